using System.Text.Json;

namespace Midline.Tests.Desktop;

/// <summary>The settings in a real window: a change made with the keys applies at once and again at the next start.</summary>
[WindowLane]
public sealed class SettingsWindowTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private readonly string _folder = Directory.CreateTempSubdirectory("midline-settings-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Full_screen_and_the_volume_set_with_the_keys_hold_at_once_and_after_a_restart()
    {
        using var display = XvfbDisplay.Open(1600, 900);
        var profile = Path.Combine(_folder, "profile");
        var script = Path.Combine(_folder, "keys.txt");
        // Once the screen has been up its first moment, Down shows the focus on the master volume, Left lowers it,
        // then down to Mute and Window, each switched on.
        File.WriteAllLines(script, ["0.8 key Down", "0.9 key Left", "1.0 key Down", "1.1 key Down", "1.2 key Enter", "1.3 key Down", "1.4 key Enter"]);
        var first = Path.Combine(_folder, "first.png");
        var (code, output) = DesktopProcess.Finish(DesktopProcess.Start(display.Name,
            ["--profile", profile, "--scene", "settingsScene", "--input", script, "--quit-after", "2.6", "--screenshot", first]), Limit);
        Assert.True(code == 0, $"exit code {code}: {output}");
        // The window fills the screen as soon as the switch is pressed.
        var shot = PngImage.Read(first);
        Assert.Equal((1600, 900), (shot.Width, shot.Height));

        var second = Path.Combine(_folder, "second.png");
        var dump = Path.Combine(_folder, "state.json");
        (code, output) = DesktopProcess.Finish(DesktopProcess.Start(display.Name,
            ["--profile", profile, "--scene", "settingsScene", "--quit-after", "1", "--screenshot", second, "--dump-state", dump]), Limit);
        Assert.True(code == 0, $"exit code {code}: {output}");
        shot = PngImage.Read(second);
        Assert.Equal((1600, 900), (shot.Width, shot.Height));
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        var prefs = state.RootElement.GetProperty("prefs");
        Assert.Equal((90, 1, 1), (prefs.GetProperty("MasterVolume").GetInt32(), prefs.GetProperty("Muted").GetInt32(), prefs.GetProperty("Fullscreen").GetInt32()));
        var master = state.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("name").GetString() == "MasterValue");
        Assert.Equal("90%", master.GetProperty("text").GetString());
    }
}
