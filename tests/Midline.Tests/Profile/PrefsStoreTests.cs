/*
 * Checks how the profile store keeps values on disk, what it does with a file it cannot read, and
 * what it answers for missing or mistyped values. Opening a second store over the same folder
 * plays the part of a restart. The last test uses an in-memory store and leaves the folder
 * uncreated.
 */
using Midline.Engine.Profile;
using Midline.Game;

namespace Midline.Tests.Profile;

public sealed class PrefsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each data row, so no two runs share this
    /// folder. The field only names it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "midline-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never touches the disk leaves no folder, and Directory.Delete would throw on
        // a missing one.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    [Fact]
    public void Values_survive_a_restart_and_missing_keys_read_as_their_defaults()
    {
        var prefs = MidlineGame.OpenProfile(_dir);
        Assert.Equal(("lion", 1, "0", 0, ""), (prefs.GetString("selectedAnimalCharacter"), prefs.GetInt("BotLevel"),
            prefs.GetString("BotLeftScorePrefKey"), prefs.GetInt("EnergyLevel"), prefs.GetString("PlayerName")));
        Assert.False(prefs.HasKey("PlayerName"));
        Assert.False(File.Exists(Path.Combine(_dir, PrefsStore.FileName)), "reading must not write");

        prefs.SetString("PlayerName", "Zoë \"Z\" Ürün");
        prefs.SetInt("EnergyLevel", -50);
        prefs.SetInt("RecordEnergyLevel", int.MaxValue);
        // No save call comes between the sets and this reopening, so each set must reach the file
        // by itself.
        var again = MidlineGame.OpenProfile(_dir);
        Assert.Equal("Zoë \"Z\" Ürün", again.GetString("PlayerName"));
        Assert.Equal(-50, again.GetInt("EnergyLevel"));
        Assert.Equal(int.MaxValue, again.GetInt("RecordEnergyLevel"));
        Assert.Equal(new[] { PrefsStore.FileName }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("{\"PlayerName\": \"Ad")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"BotLevel\": 1.5}")]
    [InlineData("{\"isTutorialDone\": true}")]
    [InlineData("{\"PlayerName\": {\"first\": \"Ada\"}}")]
    [InlineData("")]
    public void An_unreadable_profile_is_kept_aside_and_the_game_starts_with_defaults(string content)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, PrefsStore.FileName);
        File.WriteAllText(path, content);

        // Passing the time in makes the kept file's name predictable: 18:00:00 UTC gives the
        // ending T180000Z.
        var prefs = PrefsStore.Open(_dir, Midline.Game.Frontend.ProfileKeys.Defaults, new DateTime(2026, 12, 22, 18, 0, 0, DateTimeKind.Utc));
        Assert.Empty(prefs.Values);
        Assert.Equal(1, prefs.GetInt("BotLevel"));
        Assert.Equal(Path.Combine(_dir, "profile.json.unreadable-20261222T180000Z"), prefs.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(prefs.SetAsidePath!));
        Assert.False(File.Exists(path));

        // The game goes on and writes a fresh profile next to the kept one.
        var game = new GameFixture("companyLogo", prefs);
        game.Run(11);
        Assert.Equal("userNameScene", game.SceneName);
        prefs.SetString("PlayerName", "Ada");
        // Opened without defaults, so Ada can only come from the file.
        Assert.Equal("Ada", PrefsStore.Open(_dir).GetString("PlayerName"));
        Assert.Equal(2, Directory.GetFiles(_dir).Length);
    }

    [Fact]
    public void A_value_of_the_wrong_type_reads_as_the_default_for_the_asked_type()
    {
        var prefs = PrefsStore.InMemory(Midline.Game.Frontend.ProfileKeys.Defaults);
        prefs.SetString("BotLevel", "3");
        // The text 3 is not parsed into a number; the default 1 comes back.
        Assert.Equal(1, prefs.GetInt("BotLevel"));
        prefs.SetInt("PlayerName", 7);
        Assert.Equal("", prefs.GetString("PlayerName"));
    }
}
