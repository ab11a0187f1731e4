using System.Runtime.InteropServices;

namespace Midline.Desktop.FrameLoop;

/// <summary>
/// Whether the window can open at all. On Linux raylib's window library speaks X11 only, and when it cannot
/// reach the display raylib carries on and crashes the process, so the display is tried first on a connection
/// of its own. Elsewhere the system always has a desktop to open on.
/// </summary>
internal static partial class DisplayProbe
{
    private const string LibX11 = "libX11.so.6";

    /// <summary>Null when a window can open; otherwise one line saying why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return "no display to open a window on: DISPLAY is not set";
        }
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return $"cannot open display {name}: no window can be shown";
            }
            XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            return $"cannot open display {name}: the X11 library ({LibX11}) is not installed";
        }
    }

    [LibraryImport(LibX11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(LibX11)]
    private static partial int XCloseDisplay(IntPtr display);
}
