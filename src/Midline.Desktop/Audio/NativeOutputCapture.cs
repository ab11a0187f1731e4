using System.Runtime.InteropServices;

namespace Midline.Desktop.Audio;

/// <summary>
/// Runs native code with the process's standard output and error going to a file instead of the terminal, and
/// gives back what it wrote. Opening the sound device on a machine without one makes ALSA and raylib print dozens
/// of lines straight to the terminal from C, past .NET's console; the caller decides what to show of them.
/// Only on Linux, where that noise comes from; elsewhere the action runs as it is.
/// </summary>
internal static partial class NativeOutputCapture
{
    private const int StandardOutput = 1;
    private const int StandardError = 2;

    /// <summary>Runs the action and returns what native code printed meanwhile (empty where nothing is captured).</summary>
    public static string Run(Action action)
    {
        if (!OperatingSystem.IsLinux())
        {
            action();
            return "";
        }
        var path = Path.Combine(Path.GetTempPath(), $"midline-native-{Environment.ProcessId}-{Guid.NewGuid():N}.log");
        Console.Out.Flush();
        Console.Error.Flush();
        int file;
        int savedOut;
        int savedError;
        try
        {
            // Owner-only, as anything a library prints may name the user's files.
            file = open(path, OpenFlags, 0x180);
            savedOut = file < 0 ? -1 : dup(StandardOutput);
            savedError = file < 0 ? -1 : dup(StandardError);
        }
        catch (DllNotFoundException)
        {
            action();
            return "";
        }
        if (file < 0 || savedOut < 0 || savedError < 0)
        {
            CloseAll(file, savedOut, savedError);
            action();
            return "";
        }
        try
        {
            fflush(IntPtr.Zero);
            dup2(file, StandardOutput);
            dup2(file, StandardError);
            action();
        }
        finally
        {
            // C's buffered output goes to the file before the terminal comes back.
            fflush(IntPtr.Zero);
            dup2(savedOut, StandardOutput);
            dup2(savedError, StandardError);
            CloseAll(file, savedOut, savedError);
        }
        try
        {
            return File.ReadAllText(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    // O_WRONLY | O_CREAT | O_TRUNC | O_CLOEXEC on Linux.
    private const int OpenFlags = 0x1 | 0x40 | 0x200 | 0x80000;

    private static void CloseAll(params int[] fds)
    {
        foreach (var fd in fds)
        {
            if (fd >= 0)
            {
                close(fd);
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int close(int fd);

    [LibraryImport("libc", EntryPoint = "fflush")]
    private static partial int fflush(IntPtr stream);
}
