using System.Runtime.InteropServices;

namespace Midline.Desktop.CommandLine;

/// <summary>
/// The Windows release is a windowed program, so double-clicking it opens no console. Started from a console, its
/// lines (--version, --help, simulate) go to that console all the same; output sent to a file or a pipe is left as it is.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;
    private const int StandardOutput = -11;

    /// <summary>On Windows, with no output of its own, writes to the console the program was started from, if any.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }
        try
        {
            if (GetStdHandle(StandardOutput) == IntPtr.Zero)
            {
                AttachConsole(ParentProcess);
            }
        }
        catch (DllNotFoundException)
        {
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int handle);
}
