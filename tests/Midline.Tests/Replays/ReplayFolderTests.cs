/*
 * Checks how finished matches are kept on disk and how the command line reads them back. Every
 * test works in a temporary profile folder of its own, made by the constructor and deleted by
 * Dispose, with the replays in the place that ReplayFolder.In names inside it. Some tests call
 * ReplayFolder directly, and one plays a headless match through GameLauncher and then verifies the
 * file it left. The Replay helper runs the command and returns both outputs and the exit code, so
 * a test can check that a message went to the right one.
 */
using System.Globalization;
using Midline.Desktop.CommandLine;
using Midline.Game.Frontend;
using Midline.Game.Replays;
using Xunit;

namespace Midline.Tests.Replays;

public sealed class ReplayFolderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name keeps tests and parallel runs
    /// out of each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "midline-replays-" + Guid.NewGuid().ToString("N"));

    public ReplayFolderTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void The_folder_keeps_the_newest_fifty_and_removes_the_oldest_first()
    {
        var told = new List<string>();
        var folder = new ReplayFolder(ReplayFolder.In(_dir), told.Add);
        File.WriteAllText(Path.Combine(_dir, "profile.json"), "{}");

        for (var i = 0; i < 53; i++)
        {
            // The padded number makes name order the same as time order. Of 53 files numbered 0 to
            // 52, fifty stay, so 0, 1 and 2 go and the oldest left is 000003. One byte is enough
            // as content, since keeping a file does not decode it.
            folder.Keep(string.Create(CultureInfo.InvariantCulture, $"20270104-{i:000000}-bot-1{ReplayFile.Extension}"), new byte[] { (byte)i });
        }

        var kept = ReplayFolder.Replays(folder.Folder);
        Assert.Equal(ReplayFolder.Kept, kept.Count);
        Assert.EndsWith("20270104-000003-bot-1" + ReplayFile.Extension, kept[0]);
        Assert.Empty(told);
        // No half-written file may be left behind, and the profile beside the folder must survive
        // the clearing out.
        Assert.Empty(Directory.GetFiles(folder.Folder, "*.tmp"));
        Assert.True(File.Exists(Path.Combine(_dir, "profile.json")));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_told_once_and_the_matches_play_on()
    {
        // A file stands where the folder should be.
        File.WriteAllText(ReplayFolder.In(_dir), "not a folder");
        var told = new List<string>();
        var folder = new ReplayFolder(ReplayFolder.In(_dir), told.Add);

        // Both calls fail for the same reason, and neither may throw; only the first adds a line.
        folder.Keep("a" + ReplayFile.Extension, new byte[] { 1 });
        folder.Keep("b" + ReplayFile.Extension, new byte[] { 2 });

        var line = Assert.Single(told);
        // The text between the brackets is the system's own reason and differs by platform, so
        // only the start and end are compared.
        Assert.StartsWith($"replays: cannot keep replays in {ReplayFolder.In(_dir)} (", line);
        Assert.EndsWith("); this session's matches are not recorded", line);
        Assert.Equal("not a folder", File.ReadAllText(ReplayFolder.In(_dir)));
    }

    [Fact]
    public void A_match_played_headless_is_kept_in_the_profile_and_verifies_from_the_command_line()
    {
        File.WriteAllText(Path.Combine(_dir, "profile.json"), "{\"BotLevel\": 2}");
        var script = Path.Combine(_dir, "input.txt");
        File.WriteAllLines(script, Enumerable.Range(0, 600).Select(i =>
            string.Create(CultureInfo.InvariantCulture, $"{0.5 + i * 0.4:0.000} hold {(i % 5) switch { 0 => "Left", 1 => "Space", 2 => "Right", 3 => "Enter", _ => "Q" }} {0.1 + (i % 3) * 0.15:0.00}")));

        var code = GameLauncher.Run(LaunchOptions.Parse(new[] { "--headless", "--seed", "4", "--profile", _dir, "--scene", SceneNames.PreBotMatchScene,
            "--input", script, "--quit-after", "260" }), TextWriter.Null, TextWriter.Null);

        Assert.Equal(0, code);
        // The script's keys may start another match from the results screen: the first is the one at level 2.
        var file = ReplayFolder.Replays(ReplayFolder.In(_dir)).First(f => f.Contains("-bot-2-", StringComparison.Ordinal));
        var (outText, errText, verified) = Replay(file, "--verify");
        Assert.Equal(0, verified);
        Assert.Equal("", errText);
        Assert.Matches(@"^\S+: bot match, level 2, seed -?\d+, \d+ frames, score \d+:\d+ \(recorded \d+:\d+\): every frame and the score agree\n$", outText.Replace("\r", ""));
    }

    [Fact]
    public void The_command_refuses_what_it_cannot_play_in_one_line_and_touches_nothing()
    {
        var other = Path.Combine(_dir, "other" + ReplayFile.Extension);
        // The file is empty apart from its version and date, so the refusal must come from the
        // version, not from the content.
        File.WriteAllBytes(other, new ReplayFile { GameVersion = "0.0.1", Date = new DateTime(2027, 1, 4, 0, 0, 0, DateTimeKind.Utc) }.Encode());
        var text = Path.Combine(_dir, "notes.txt");
        File.WriteAllText(text, "hello");
        // Names and bytes are noted before any command runs, to show afterwards that a refusal
        // neither wrote nor changed a file.
        var before = Directory.GetFiles(_dir).ToDictionary(f => f, File.ReadAllBytes);

        foreach (var (path, line) in new[]
        {
            (other, $"this replay was recorded by Midline 0.0.1; this is Midline {ReleaseVersion.Text}, which plays only its own"),
            (text, "this is not a Midline replay"),
            (Path.Combine(_dir, "missing" + ReplayFile.Extension), "no such file"),
            (_dir, "this is a folder, not a replay"),
        })
        {
            var (outText, errText, code) = Replay(path, "--verify");
            Assert.Equal(1, code);
            Assert.Equal("", outText);
            Assert.Equal($"midline: {path}: {line}\n", errText.Replace("\r", ""));
        }
        // The system lists files in no promised order, so both sides are sorted.
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(_dir).Order());
        Assert.All(before, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
        // No argument at all is a usage error, thrown to the caller instead of reported with exit
        // code 1.
        Assert.Throws<UsageException>(() => ReplayCommand.Run(Array.Empty<string>(), TextWriter.Null, TextWriter.Null));
    }

    private static (string Out, string Err, int Code) Replay(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = ReplayCommand.Run(args, stdout, stderr);
        return (stdout.ToString(), stderr.ToString(), code);
    }
}
