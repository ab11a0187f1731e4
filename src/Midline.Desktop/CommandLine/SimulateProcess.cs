using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Midline.Desktop.CommandLine;

/// <summary>
/// The runtime settings a batch of simulated matches needs, for that command only. The collector and the compiler
/// are chosen once per process, before any code runs, and the window's frame loop wants the opposite of what a batch
/// of workers wants: one small heap whose short pauses fit between frames, and a quick first compile. A batch of
/// workers on the workstation collector all stop at every young-generation collection, and under tiered compilation
/// they spend much of a short run in unoptimised code, since hot methods wait out a quiet spell after start-up before
/// they are counted. So simulate starts the same program again with the collector's heap per worker and hot code
/// compiled optimised at once, and passes its output and exit code through. Settings already in the environment are
/// the user's and are kept.
/// </summary>
public static class SimulateProcess
{
    /// <summary>Set in the environment of the process that plays the batch, so that it does not start another.</summary>
    public const string BatchVariable = "MIDLINE_SIMULATE_BATCH";

    /// <summary>The settings given to the process that plays the batch, unless the environment has its own.</summary>
    public static IReadOnlyList<(string Name, string Value)> BatchSettings(int workers) =>
    [
        ("DOTNET_gcServer", "1"),
        // A heap and a collector thread per worker, not per core of the machine (the value is hexadecimal).
        ("DOTNET_GCHeapCount", Math.Max(1, workers).ToString("x", System.Globalization.CultureInfo.InvariantCulture)),
        // Collector threads not tied one to a core: on a machine that other programs share, a collection waited for the
        // one whose core was busy elsewhere (8 workers: 2.2 to 2.7 s tied, 1.6 s untied, at a load of 36 on 15 cores).
        ("DOTNET_GCNoAffinitize", "1"),
        // Hot methods are compiled optimised as soon as they are found hot, not after the start-up's quiet spell that
        // the window's frame loop wants. (Compiling every method optimised at its first call instead made the first
        // round of matches wait on one compile at a time: 8 matches on 8 threads 0.49 to 0.55 s against 0.39 to 0.43.)
        ("DOTNET_TC_CallCountingDelayMs", "0"),
        // Only code called a thousand times (hexadecimal 3e8) is compiled again optimised; the rest keeps the Release
        // build's precompiled code. The one background compiler then reaches the truly hot code sooner, while all the
        // workers wait on it: 200 matches on 8 threads 0.93 to 1.06 s against 0.99 to 1.30 s at the default 30, and
        // one thread the same (5.5 to 5.8 s).
        ("DOTNET_TC_CallCountThreshold", "3e8"),
    ];

    /// <summary>
    /// Plays the batch in a process with the batch's settings; returns its exit code. Where that process cannot be
    /// started, or this one already is it, the batch is played here. On Linux and macOS this process becomes the batch's
    /// (the same process id, its output and exit code the program's) instead of starting a second one and waiting on it.
    /// </summary>
    public static int Run(SimulateOptions options, IReadOnlyList<string> args, TextWriter stdout)
    {
        if (Environment.GetEnvironmentVariable(BatchVariable) != null || BatchStart(options, args, Environment.GetEnvironmentVariable) is not { } start)
        {
            return SimulateCommand.Run(options, stdout);
        }
        stdout.Flush();
        if (!OperatingSystem.IsWindows())
        {
            // Returns only where the program could not be replaced.
            ReplaceProcess(start);
        }
        try
        {
            using var child = Process.Start(start);
            if (child == null)
            {
                return SimulateCommand.Run(options, stdout);
            }
            child.WaitForExit();
            return child.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return SimulateCommand.Run(options, stdout);
        }
    }

    // Replaces this process's program by the batch's (execve): the process, its standard streams and its parent stay,
    // so nothing waits on a child and nothing is passed through. Returns only if the program could not be replaced.
    private static unsafe void ReplaceProcess(ProcessStartInfo start)
    {
        var argv = new List<string> { start.FileName };
        argv.AddRange(start.ArgumentList);
        var envp = start.Environment.Where(e => e.Value != null).Select(e => $"{e.Key}={e.Value}").ToList();
        var path = Marshal.StringToCoTaskMemUTF8(start.FileName);
        var a = Strings(argv);
        var e = Strings(envp);
        try
        {
            Execve((byte*)path, a, e);
        }
        catch (Exception x) when (x is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        finally
        {
            Marshal.FreeCoTaskMem(path);
            Free(a, argv.Count);
            Free(e, envp.Count);
        }
    }

    // A null-terminated array of UTF-8 strings, as execve takes them.
    private static unsafe nint* Strings(List<string> texts)
    {
        var block = (nint*)NativeMemory.AllocZeroed((nuint)(texts.Count + 1), (nuint)sizeof(nint));
        for (var i = 0; i < texts.Count; i++)
        {
            block[i] = Marshal.StringToCoTaskMemUTF8(texts[i]);
        }
        return block;
    }

    private static unsafe void Free(nint* block, int count)
    {
        for (var i = 0; i < count; i++)
        {
            Marshal.FreeCoTaskMem(block[i]);
        }
        NativeMemory.Free(block);
    }

    [DllImport("libc", EntryPoint = "execve")]
    private static extern unsafe int Execve(byte* path, nint* argv, nint* envp);

    /// <summary>
    /// How the batch's process is started: the same program with the same arguments (the host program and its assembly
    /// when started through <c>dotnet</c>), with the batch's settings where <paramref name="environment"/> has none of its
    /// own. Null when this program cannot be started again.
    /// </summary>
    public static ProcessStartInfo? BatchStart(SimulateOptions options, IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var program = Environment.ProcessPath;
        if (program == null)
        {
            return null;
        }
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(program) == "dotnet")
        {
            var assembly = Environment.GetCommandLineArgs().FirstOrDefault();
            if (assembly == null || !assembly.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) || !File.Exists(assembly))
            {
                return null;
            }
            start.ArgumentList.Add(assembly);
        }
        start.ArgumentList.Add("simulate");
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment[BatchVariable] = "1";
        foreach (var (name, value) in BatchSettings(Math.Min(options.Threads, options.Matches)))
        {
            if (environment(name) == null)
            {
                start.Environment[name] = value;
            }
        }
        return start;
    }
}
