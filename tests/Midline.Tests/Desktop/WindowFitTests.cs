using System.Text.Json;
using Midline.Desktop.Art;
using Midline.Desktop.CommandLine;

namespace Midline.Tests.Desktop;

/// <summary>
/// The window on a real screen: on a small screen the first window fits and shows the whole canvas, the next start
/// puts back the window kept in the profile, and one that no longer fits is fitted again. And the icon's files.
/// </summary>
[WindowLane]
public sealed class WindowFitTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private readonly string _folder = Directory.CreateTempSubdirectory("midline-fit-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Profile => Path.Combine(_folder, "profile");

    private (int X, int Y, int Width, int Height) Kept()
    {
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(Profile, "profile.json")));
        int Get(string key) => json.RootElement.GetProperty(key).GetInt32();
        return (Get("WindowX"), Get("WindowY"), Get("WindowWidth"), Get("WindowHeight"));
    }

    private PngImage Start(XvfbDisplay display, string shot)
    {
        var png = Path.Combine(_folder, shot);
        var process = DesktopProcess.Start(display.Name,
            ["--profile", Profile, "--scene", "characterSelection", "--quit-after", "0.5", "--screenshot", png, "--fit-window"]);
        var (code, output) = DesktopProcess.Finish(process, Limit);
        Assert.True(code == 0, $"exit code {code}: {output}");
        return PngImage.Read(png);
    }

    [Fact]
    public void On_an_800_by_600_screen_the_window_fits_is_kept_and_comes_back_and_one_too_large_is_fitted_again()
    {
        using var display = XvfbDisplay.OpenPrivate(800, 600);

        var first = Start(display, "first.png");
        Assert.Equal((720, 405), (first.Width, first.Height));
        Assert.Equal((40, 97, 720, 405), Kept());

        // A window the player left elsewhere comes back there.
        File.WriteAllText(Path.Combine(Profile, "profile.json"), File.ReadAllText(Path.Combine(Profile, "profile.json"))
            .Replace("\"WindowX\": 40", "\"WindowX\": 12").Replace("\"WindowWidth\": 720", "\"WindowWidth\": 640")
            .Replace("\"WindowHeight\": 405", "\"WindowHeight\": 480"));
        var second = Start(display, "second.png");
        Assert.Equal((640, 480), (second.Width, second.Height));
        Assert.Equal((12, 97, 640, 480), Kept());

        // One kept from a larger screen does not fit this one: the first start's window again.
        File.WriteAllText(Path.Combine(Profile, "profile.json"), File.ReadAllText(Path.Combine(Profile, "profile.json"))
            .Replace("\"WindowWidth\": 640", "\"WindowWidth\": 1280").Replace("\"WindowHeight\": 480", "\"WindowHeight\": 720"));
        var third = Start(display, "third.png");
        Assert.Equal((720, 405), (third.Width, third.Height));
    }

    [Fact]
    public void The_icons_command_draws_every_size_with_a_clear_corner_and_writes_the_windows_and_macos_files()
    {
        using var display = XvfbDisplay.Open();
        var icons = Path.Combine(_folder, "icons");

        var process = DesktopProcess.Start(display.Name, ["icons", icons]);
        var (code, output) = DesktopProcess.Finish(process, Limit);

        Assert.True(code == 0, $"exit code {code}: {output}");
        foreach (var size in IconCommand.PngSizes)
        {
            var png = PngImage.Read(Path.Combine(icons, $"midline-{size}.png"));
            Assert.Equal((size, size), (png.Width, png.Height));
            // Rounded corners stay see-through; the middle (the lion on the line) is solid.
            Assert.Equal(0u, png.Pixels[0] & 0xFF);
            Assert.Equal(0xFFu, png.Pixels[size / 2 * size + size / 2] & 0xFF);
        }
        var ico = File.ReadAllBytes(Path.Combine(icons, "midline.ico"));
        Assert.Equal(IconFiles.IcoSizes.Count, BitConverter.ToUInt16(ico, 4));
        var icns = File.ReadAllBytes(Path.Combine(icons, "midline.icns"));
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
    }
}
