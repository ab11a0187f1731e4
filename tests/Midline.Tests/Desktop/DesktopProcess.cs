using System.Diagnostics;

namespace Midline.Tests.Desktop;

/// <summary>Runs the built desktop program as its own process, since a window belongs to one process.</summary>
internal static class DesktopProcess
{
    /// <summary>The program built beside the tests.</summary>
    public static string ProgramPath
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "Midline.Desktop.dll");
            Assert.True(File.Exists(path), $"desktop program not built at {path}");
            return path;
        }
    }

    /// <summary>
    /// Starts the program on a display with the given arguments and extra environment. A window opens at 1280 x 720
    /// unless the arguments say <c>--window-size</c>, or <c>--fit-window</c> (taken out) to let the game fit it to the screen.
    /// </summary>
    public static Process Start(string display, IEnumerable<string> arguments, IDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ProgramPath);
        var args = arguments.ToList();
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        // The game fits its window to the screen; tests that click or measure pixels want the canvas's own size.
        if (args is not ["simulate" or "icons", ..] && !args.Intersect(["--headless", "--window-size", "--version", "--help", "--fit-window"]).Any())
        {
            start.ArgumentList.Add("--window-size");
            start.ArgumentList.Add("1280x720");
        }
        start.ArgumentList.Remove("--fit-window");
        start.Environment["DISPLAY"] = display;
        foreach (var (k, v) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[k] = v;
        }
        return Process.Start(start)!;
    }

    /// <summary>Waits for the program to end and returns its exit code and output; fails if it hangs.</summary>
    public static (int Code, string Output) Finish(Process process, TimeSpan limit)
    {
        var (code, stdout, stderr) = FinishApart(process, limit);
        return (code, stdout + stderr);
    }

    /// <summary>As <see cref="Finish"/>, with standard output and standard error kept apart.</summary>
    public static (int Code, string Stdout, string Stderr) FinishApart(Process process, TimeSpan limit)
    {
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the desktop program did not quit in time");
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
