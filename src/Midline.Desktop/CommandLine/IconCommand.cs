using System.Globalization;
using Midline.Desktop.Art;
using Midline.Desktop.Drawing;
using Midline.Desktop.FrameLoop;
using Raylib_cs;

namespace Midline.Desktop.CommandLine;

/// <summary>
/// <c>icons FOLDER</c>: writes the game's icon, drawn by its own art, as the files the release packages carry:
/// midline-SIZE.png for every size desktops use, midline.ico for Windows and midline.icns for macOS. The art needs
/// a GL context, so a hidden window opens (under Xvfb where there is no desktop).
/// </summary>
public static class IconCommand
{
    /// <summary>The sizes of the PNG pictures: the hicolor theme's, up to the 1024 of a macOS icon.</summary>
    public static readonly IReadOnlyList<int> PngSizes = [16, 24, 32, 48, 64, 128, 256, 512, 1024];

    /// <summary>Writes the files into the folder and names each on the writer; returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout)
    {
        if (args.Count != 1 || args[0].StartsWith("--", StringComparison.Ordinal))
        {
            throw new UsageException("icons needs one folder to write into");
        }
        if (DisplayProbe.Problem() is string problem)
        {
            throw new NoDisplayException(problem);
        }
        var folder = Directory.CreateDirectory(args[0]).FullName;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "Midline icons");
        var fonts = FontSet.FromAssets(Path.Combine(AppContext.BaseDirectory, "Assets"));
        try
        {
            var painter = new Painter(fonts, SpriteArt.CreateDefault());
            var drawn = IconPictures.Draw(painter);
            var pngs = new Dictionary<int, byte[]>();
            foreach (var size in PngSizes)
            {
                var picture = IconPictures.Scaled(drawn, size);
                var path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"midline-{size}.png"));
                var saved = Raylib.ExportImage(picture, path);
                Raylib.UnloadImage(picture);
                if (!saved)
                {
                    throw new IOException($"could not write {path}");
                }
                pngs[size] = File.ReadAllBytes(path);
                stdout.WriteLine(path);
            }
            Raylib.UnloadImage(drawn);
            Write(folder, "midline.ico", IconFiles.Ico(IconFiles.IcoSizes.Select(s => (s, pngs[s])).ToList()), stdout);
            Write(folder, "midline.icns", IconFiles.Icns(IconFiles.IcnsTypes.Keys.Order().Select(s => (s, pngs[s])).ToList()), stdout);
        }
        finally
        {
            fonts.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    private static void Write(string folder, string name, byte[] bytes, TextWriter stdout)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        stdout.WriteLine(path);
    }
}
