using System.Diagnostics;

namespace Midline.Tests.Desktop;

/// <summary>
/// The X display window tests draw on: the session's own when DISPLAY is set, otherwise a private Xvfb
/// of a given screen size started on a free display number and stopped on dispose.
/// </summary>
internal sealed class XvfbDisplay : IDisposable
{
    private readonly Process? _server;

    private XvfbDisplay(string name, Process? server)
    {
        Name = name;
        _server = server;
    }

    /// <summary>The value for DISPLAY, such as ":99".</summary>
    public string Name { get; }

    /// <summary>The session's display, or a private screen of width × height pixels when there is none.</summary>
    public static XvfbDisplay Open(int width = 1280, int height = 720)
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            return new XvfbDisplay(existing, null);
        }
        return OpenPrivate(width, height);
    }

    /// <summary>
    /// A private screen of width × height pixels, whatever display the session has. Xvfb picks a free display number
    /// itself and says which (-displayfd), so tests starting screens at the same moment never share one.
    /// </summary>
    public static XvfbDisplay OpenPrivate(int width, int height)
    {
        var xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException("no display and no Xvfb: install xvfb");
        var server = Process.Start(new ProcessStartInfo(xvfb, $"-displayfd 1 -screen 0 {width}x{height}x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        // The number comes once the server listens.
        var line = server.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result, out var number))
        {
            return new XvfbDisplay($":{number}", server);
        }
        Stop(server);
        throw new InvalidOperationException("Xvfb did not start");
    }

    public void Dispose()
    {
        if (_server != null)
        {
            Stop(_server);
        }
    }

    public static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, program);
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }

    /// <summary>
    /// A display name no X server answers on, such as ":2412": above the numbers the tests' own screens take, so that
    /// none started by a test running beside it can take the name before it is used.
    /// </summary>
    public static string UnusedName() => $":{FreeDisplayNumber(2000)}";

    private static int FreeDisplayNumber(int from = 90)
    {
        for (var n = from + Random.Shared.Next(300); n < from + 910; n++)
        {
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                return n;
            }
        }
        throw new InvalidOperationException("no free X display number");
    }

    private static void Stop(Process server)
    {
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit(5000);
        }
        server.Dispose();
    }
}
