/*
 * Starts the server's dll under dotnet, collects both outputs while it runs, and returns them with
 * the exit code. The child's environment is built in order: what the test process has, less the
 * server's own variables, plus what the caller gives. A server still running after 60 s is killed
 * and reported as a TimeoutException.
 */
using System.Diagnostics;

namespace Midline.Tests.Net.Operator;

/// <summary>The server program run once to its end, as an operator's shell runs it: its exit code and both outputs.</summary>
internal static class ServerProgram
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "midline-server.dll");

    public static (int Code, string Out, string Error) Run(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Dll);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // Settings left in the developer's shell would otherwise change the result. ToList copies
        // the names first, because the loop removes from the collection they come from.
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("MIDLINE_SERVER_", StringComparison.Ordinal)).ToList())
        {
            start.Environment.Remove(name);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        using var process = Process.Start(start)!;
        // Both reads start before the wait: a child that fills a pipe nobody reads would block and
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the server did not stop: " + string.Join(' ', args));
        }

        return (process.ExitCode, output.Result, error.Result);
    }
}
