using System.Text.Json;

namespace Midline.Tests.Desktop;

/// <summary>
/// The desktop program in a real window: what it draws, with and without a sound device, fast input, and what
/// it does when there is no display to open a window on.
/// </summary>
[WindowLane]
public sealed class WindowTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private readonly string _folder = Directory.CreateTempSubdirectory("midline-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // A null sound device opens like a real one; a configuration with no device leaves the game silent.
    [Theory]
    [InlineData("pcm.!default { type null }\nctl.!default { type hw card 0 }\n")]
    [InlineData("")]
    public void The_title_screen_is_drawn_and_saved_with_or_without_a_sound_device(string alsaConfig)
    {
        using var display = XvfbDisplay.Open();
        var alsa = Path.Combine(_folder, "asound.conf");
        File.WriteAllText(alsa, alsaConfig);
        var png = Path.Combine(_folder, "logo.png");

        var process = DesktopProcess.Start(display.Name,
            ["--profile", Path.Combine(_folder, "profile"), "--scene", "companyLogo", "--quit-after", "1", "--screenshot", png],
            new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = alsa });
        var (code, stdout, stderr) = DesktopProcess.FinishApart(process, Limit);
        var output = stdout + stderr;

        Assert.True(code == 0, $"exit code {code}: {output}");
        Assert.True(File.Exists(png), "no screenshot written: " + output);
        // Without a device the player reads one line, not ALSA's and raylib's dozens; with one, nothing.
        Assert.Equal("", stdout);
        var said = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(alsaConfig == "" ? ["midline: no sound device: playing without sound"] : [], said);
        var image = PngImage.Read(png);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // Text and shapes drawn smoothly give many colours; a blank or one-colour frame gives one or two.
        Assert.True(image.DistinctColours() > 30, $"only {image.DistinctColours()} colours");
        Assert.True(image.CommonestColourShare() < 0.97, $"one colour covers {image.CommonestColourShare():P0}");
    }

    // Scripted typing, a tap of Backspace and a click each go down and up within one frame, as fast fingers do.
    // The screen is larger than the window, so the window does not sit at the screen's origin.
    [Fact]
    public void Quick_key_taps_typing_and_a_quick_click_all_reach_the_name_entry()
    {
        var xdotool = XvfbDisplay.FindOnPath("xdotool");
        Assert.True(xdotool != null, "xdotool is needed to drive the window: install xdotool");
        using var display = XvfbDisplay.Open(1920, 1080);
        var dump = Path.Combine(_folder, "state.json");
        var alsa = Path.Combine(_folder, "asound.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\n");

        var process = DesktopProcess.Start(display.Name,
            ["--profile", Path.Combine(_folder, "profile"), "--scene", "userNameScene", "--quit-after", "6", "--dump-state", dump],
            new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = alsa });
        string Xdo(params string[] args)
        {
            var run = new System.Diagnostics.ProcessStartInfo(xdotool!) { UseShellExecute = false, RedirectStandardOutput = true };
            run.Environment["DISPLAY"] = display.Name;
            foreach (var a in args)
            {
                run.ArgumentList.Add(a);
            }
            using var p = System.Diagnostics.Process.Start(run)!;
            var said = p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(20_000), "xdotool hung");
            return said;
        }
        var window = Xdo("search", "--sync", "--name", "^Midline$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Xdo("windowfocus", "--sync", window);
        Thread.Sleep(1500);
        Xdo("type", "--delay", "1", "Anna");
        Xdo("key", "--delay", "0", "BackSpace");
        Thread.Sleep(300);
        // The continue button sits 90 canvas pixels below the centre of a 1280×720 window: a point in the
        // window's own coordinates, wherever on the screen the window was placed.
        Xdo("mousemove", "--window", window, "640", "450", "click", "1");
        var (code, output) = DesktopProcess.Finish(process, Limit);

        Assert.True(code == 0, $"exit code {code}: {output}");
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("Ann", state.RootElement.GetProperty("prefs").GetProperty("PlayerName").GetString());
        Assert.NotEqual("userNameScene", state.RootElement.GetProperty("scene").GetString());
    }

    // Raylib crashes the process when its window library cannot reach the display, so the program must look first.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_no_display_the_program_says_so_in_one_line_and_exits_1(bool displaySet)
    {
        var name = displaySet ? XvfbDisplay.UnusedName() : "";
        var profile = Path.Combine(_folder, "profile");

        var process = DesktopProcess.Start(name, ["--profile", profile]);
        var (code, stdout, stderr) = DesktopProcess.FinishApart(process, Limit);

        Assert.True(code == 1, $"exit code {code}: {stdout}{stderr}");
        Assert.Equal("", stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("midline: ", line);
        Assert.Contains(displaySet ? name : "DISPLAY", line);
        Assert.False(Directory.Exists(profile), "the profile was touched");
    }
}
