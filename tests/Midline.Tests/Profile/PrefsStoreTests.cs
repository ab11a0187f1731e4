/*
 * Exercises the profile store on real files: each test opens a store on its own temporary folder,
 * changes values, and then checks both what the store returns and what is left on disk. Opening a
 * second store on the same folder stands in for a restart. Disk failures that are hard to provoke
 * for real come from a ProfileDisk subclass handed to PrefsStore.Open, and some tests run a
 * headless game on the store to see that play goes on and the player is told.
 */
using Midline.Engine.Profile;
using Midline.Game;

namespace Midline.Tests.Profile;

public sealed class PrefsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each theory row gets its own
    /// path. The folder is only named here, not created: a test that needs it to exist creates it,
    /// and the others show that a store opens without it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "midline-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that works in memory leaves no folder, and Directory.Delete throws on a missing
        // path.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    [Fact]
    public void Values_survive_a_restart_and_missing_keys_read_as_their_defaults()
    {
        var prefs = MidlineGame.OpenProfile(_dir);
        // Nothing has been set yet, so all five reads fall back to defaults. HasKey below stays
        // false, so a default never counts as a stored value.
        Assert.Equal(("lion", 1, "0", 0, ""), (prefs.GetString("selectedAnimalCharacter"), prefs.GetInt("BotLevel"),
            prefs.GetString("BotLeftScorePrefKey"), prefs.GetInt("EnergyLevel"), prefs.GetString("PlayerName")));
        Assert.False(prefs.HasKey("PlayerName"));
        Assert.False(File.Exists(Path.Combine(_dir, PrefsStore.FileName)), "reading must not write");

        prefs.SetString("PlayerName", "Zoë \"Z\" Ürün");
        prefs.SetInt("EnergyLevel", -50);
        prefs.SetInt("RecordEnergyLevel", int.MaxValue);
        // No save is called between the setters and this second opening, so the values can only be
        // here if each setter writes to disk by itself.
        var again = MidlineGame.OpenProfile(_dir);
        Assert.Equal("Zoë \"Z\" Ürün", again.GetString("PlayerName"));
        Assert.Equal(-50, again.GetInt("EnergyLevel"));
        Assert.Equal(int.MaxValue, again.GetInt("RecordEnergyLevel"));
        // Only the profile itself may remain: three saves must leave no temporary file beside it.
        Assert.Equal(new[] { PrefsStore.FileName }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// The rows are JSON cut off mid-value, text that is not JSON, valid JSON whose root is an
    /// array instead of an object, and a file with no content.
    /// </summary>
    [Theory]
    [InlineData("{\"PlayerName\": \"Ad")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void An_unreadable_profile_is_kept_aside_and_the_game_starts_with_defaults(string content)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, PrefsStore.FileName);
        File.WriteAllText(path, content);

        // The time is passed in so that the name of the kept file can be predicted: 18:00:00 UTC
        // ends up as T180000Z in the suffix.
        var prefs = PrefsStore.Open(_dir, Midline.Game.Frontend.ProfileKeys.Defaults, new DateTime(2026, 12, 22, 18, 0, 0, DateTimeKind.Utc));
        Assert.Empty(prefs.Values);
        Assert.Equal(1, prefs.GetInt("BotLevel"));
        Assert.Equal(Path.Combine(_dir, "profile.json.unreadable-20261222T180000Z"), prefs.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(prefs.SetAsidePath!));
        // The bad file is moved, not copied, which frees the path for the next save.
        Assert.False(File.Exists(path));
        Assert.Equal($"{path} is not a profile: it is kept as profile.json.unreadable-20261222T180000Z and the game starts afresh",
            Assert.Single(prefs.Troubles).Text);

        // The game goes on and writes a fresh profile next to the kept one.
        var game = new GameFixture("companyLogo", prefs);
        // Eleven seconds are enough for the logo scene to give way to the name entry, which comes
        // up because no player name is stored.
        game.Run(11);
        Assert.Equal("userNameScene", game.SceneName);
        prefs.SetString("PlayerName", "Ada");
        Assert.Equal("Ada", PrefsStore.Open(_dir).GetString("PlayerName"));
        // The two files are the one set aside and the fresh profile, so the new save has not
        // replaced the kept content.
        Assert.Equal(2, Directory.GetFiles(_dir).Length);
    }

    // What the disk does to a profile, and what the player then has: a line naming it, a notice on the screen,
    // the name entry working as ever, and whatever could be read kept.
    public static TheoryData<string> DiskTroubles => new()
    {
        "profile.json is a folder", "the folder's place is taken by a file", "one value is neither text nor a whole number",
        "the folder is read-only", "the disk is full", "the profile cannot be read",
    };

    [Theory]
    [MemberData(nameof(DiskTroubles))]
    public void Profile_trouble_is_told_and_never_stops_the_game(string trouble)
    {
        // The profile folder sits one level below the test's own, so that a plain file can take
        // its place in one of the cases while Dispose still removes everything.
        var folder = Path.Combine(_dir, "profile");
        var path = Path.Combine(folder, PrefsStore.FileName);
        var before = "{\"BotLevel\": 2, \"EnergyLevel\": 150.5, \"MasterVolume\": 40}";
        Directory.CreateDirectory(_dir);
        if (trouble != "the folder's place is taken by a file")
        {
            Directory.CreateDirectory(folder);
        }
        ProfileDisk disk = ProfileDisk.Real;
        // Holds the start of the expected line, not all of it: it is compared with StartsWith, so
        // the case that ends at an open bracket leaves the system's own reason unchecked.
        string told;
        switch (trouble)
        {
            case "profile.json is a folder":
                Directory.CreateDirectory(path);
                told = $"{path} is a folder, not a profile: the game starts with defaults and keeps changes only until it quits";
                break;
            case "the folder's place is taken by a file":
                File.WriteAllText(folder, "");
                told = $"the profile cannot be saved in {folder} (";
                break;
            case "one value is neither text nor a whole number":
                File.WriteAllText(path, before);
                told = "the profile's \"EnergyLevel\" (150.5) is neither text nor a whole number: it is left out, the rest is kept";
                break;
            case "the folder is read-only":
                File.WriteAllText(path, "{\"BotLevel\": 2}");
                disk = new FaultyDisk { RefuseWrites = true };
                told = $"the profile cannot be saved in {folder} (permission denied): changes are kept only until the game quits";
                break;
            case "the disk is full":
                File.WriteAllText(path, "{\"BotLevel\": 2}");
                disk = new FaultyDisk { FillsUp = true };
                told = $"the profile cannot be saved in {folder} (No space left on device): changes are kept only until the game quits";
                break;
            default:
                File.WriteAllText(path, "{\"BotLevel\": 2}");
                disk = new FaultyDisk { RefuseReads = true };
                told = $"{path} cannot be read (permission denied): the game starts with defaults and keeps changes only until it quits";
                break;
        }
        // File.Exists is false for a folder, so this is null both when a folder has the profile's
        // name and when the profile folder is itself a file. The last check then compares null
        // with null.
        var onDisk = File.Exists(path) ? File.ReadAllText(path) : null;

        var prefs = PrefsStore.Open(folder, Midline.Game.Frontend.ProfileKeys.Defaults, null, disk);
        var lines = new List<string>();
        // Registered after Open, which may already have met a trouble. The list gets that line
        // only because the callback is also given troubles from before it was added.
        prefs.OnTrouble(t => lines.Add(t.Text));
        var game = new GameFixture("userNameScene", prefs);
        game.RunFrame();
        game.Host.Input.TypeText("Ada");
        game.RunFrame();
        var notice = game.Component<Midline.Game.Frontend.ProfileNotice>();
        // Read before Enter, while nothing has been saved, to tell troubles found on opening from
        // those a save runs into. Null means that no notice is showing.
        var noticeBefore = notice.strip!.ActiveInHierarchy ? notice.label!.text : null;
        game.Host.Input.Tap(Midline.Engine.Input.Key.Enter);
        game.RunFrame();
        game.RunFrame();
        // Adds another save after the one for the name, so a store that reported each failed write
        // would put a second line in the list.
        game.Host.Prefs.SetInt("BotLevel", 3);

        // Enter moves on with the name, which the game keeps for as long as it runs.
        Assert.Equal("overViewTutorial", game.SceneName);
        Assert.Equal(("Ada", 3), (prefs.GetString("PlayerName"), prefs.GetInt("BotLevel")));
        // One line for each trouble, told once, however often the game tries to save.
        Assert.StartsWith(told, Assert.Single(lines));
        Assert.Equal(lines, prefs.Troubles.Select(t => t.Text));
        // The notice is on screen from the name entry on, or from the first save that fails.
        notice = game.Component<Midline.Game.Frontend.ProfileNotice>();
        Assert.Equal("Profile: " + lines[0], notice.label!.text);
        Assert.True(notice.strip!.ActiveInHierarchy);
        // The three write troubles are unknown until the first save, so nothing shows before
        // Enter. The other three are found while opening, and their notice must already carry the
        // same text.
        Assert.Equal(trouble.Contains("read-only") || trouble.Contains("full") || trouble.Contains("taken") ? null : notice.label.text, noticeBefore);
        // Where a file has taken the folder's place there is no folder to list, so the search
        // falls back to the parent. In the full-disk case this also proves that the half-written
        // file is removed.
        Assert.DoesNotContain(Directory.GetFiles(Directory.Exists(folder) ? folder : _dir), f => f.EndsWith(".tmp", StringComparison.Ordinal));
        var after = File.Exists(path) ? File.ReadAllText(path) : null;
        if (trouble == "one value is neither text nor a whole number")
        {
            // The rest is read and saved; the odd value stays in the file as it was, for whoever wrote it.
            Assert.Equal(40, prefs.GetInt("MasterVolume"));
            // One odd value does not stop saving, unlike the other five cases, where KeepsChanges
            // is false.
            Assert.True(prefs.KeepsChanges);
            var saved = PrefsStore.Open(folder);
            Assert.Equal(("Ada", 3), (saved.GetString("PlayerName"), saved.GetInt("BotLevel")));
            Assert.Contains("\"EnergyLevel\": 150.5", after);
        }
        else
        {
            // Nothing was written over: the file (or the folder in its place) is as it was.
            Assert.False(prefs.KeepsChanges);
            // On a full disk, half of the bytes are written before the failure, so the old text
            // survives only if the save goes to another path first and replaces the profile after
            // a complete write.
            Assert.Equal(onDisk, after);
        }
    }

    [Fact]
    public void A_save_cut_off_by_a_crash_leaves_no_temporary_file_behind_at_the_next_start()
    {
        Directory.CreateDirectory(_dir);
        var now = new DateTime(2026, 12, 22, 18, 0, 0, DateTimeKind.Utc);
        var stale = Path.Combine(_dir, "profile.json.4242.tmp");
        var fresh = Path.Combine(_dir, "profile.json.4343.tmp");
        File.WriteAllText(stale, "{\"Botl");
        File.WriteAllText(fresh, "{}");
        // Both ages are measured from the time given to Open: two hours counts as left behind, two
        // seconds as still in use. The limit lies somewhere between and is not pinned here.
        File.SetLastWriteTimeUtc(stale, now - TimeSpan.FromHours(2));
        File.SetLastWriteTimeUtc(fresh, now - TimeSpan.FromSeconds(2));

        var prefs = PrefsStore.Open(_dir, null, now);
        // The one being written this moment (another copy of the game saving) is left to its writer.
        Assert.Equal(new[] { fresh }, Directory.GetFiles(_dir));
        Assert.Empty(prefs.Troubles);
    }

    // A disk that refuses as a real one does now and then.
    private sealed class FaultyDisk : ProfileDisk
    {
        public bool RefuseReads { get; init; }

        public bool RefuseWrites { get; init; }

        public bool FillsUp { get; init; }

        /// <summary>
        /// The expected line says "permission denied", not this message, so the store must word a
        /// refused access itself.
        /// </summary>
        public override string Read(string path) => RefuseReads ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : base.Read(path);

        public override void Write(string path, byte[] bytes)
        {
            if (RefuseWrites)
            {
                throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            }
            if (FillsUp)
            {
                // Half the file reaches the disk before it is full.
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                // The expected line has the reason without the path, so the store must cut the
                // message before the quoted path.
                throw new IOException($"No space left on device : '{path}'");
            }
            base.Write(path, bytes);
        }
    }

    /// <summary>
    /// Types are not converted: the text "3" does not read as the number 3 but as the default 1,
    /// and the number 7 does not read as the text "7".
    /// </summary>
    [Fact]
    public void A_value_of_the_wrong_type_reads_as_the_default_for_the_asked_type()
    {
        var prefs = PrefsStore.InMemory(Midline.Game.Frontend.ProfileKeys.Defaults);
        prefs.SetString("BotLevel", "3");
        Assert.Equal(1, prefs.GetInt("BotLevel"));
        prefs.SetInt("PlayerName", 7);
        Assert.Equal("", prefs.GetString("PlayerName"));
    }
}
