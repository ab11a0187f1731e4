using System.Runtime.InteropServices;

namespace Midline.Desktop.FrameLoop;

/// <summary>
/// The part of the desktop that windows may use, less the panels and task bars, as the desktop tells it: the
/// window manager's _NET_WORKAREA on X11, the system's work area on Windows. Null where it says nothing (a bare X
/// server without a window manager, macOS), and the whole monitor is used then.
/// </summary>
internal static partial class WorkArea
{
    /// <summary>The work area, or null when the desktop does not say.</summary>
    public static ScreenRect? Read()
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                return ReadWindows();
            }
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            {
                return ReadX11();
            }
        }
        catch (DllNotFoundException)
        {
        }
        catch (EntryPointNotFoundException)
        {
        }
        return null;
    }

    private static ScreenRect? ReadWindows()
    {
        const uint GetWorkArea = 0x0030;
        var rect = default(Rect);
        return SystemParametersInfoW(GetWorkArea, 0, ref rect, 0)
            ? new ScreenRect(rect.Left, rect.Top, rect.Right - rect.Left, rect.Bottom - rect.Top)
            : null;
    }

    private static unsafe ScreenRect? ReadX11()
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            return null;
        }
        try
        {
            var atom = XInternAtom(display, "_NET_WORKAREA", onlyIfExists: 1);
            if (atom == IntPtr.Zero)
            {
                return null;
            }
            const int Cardinal = 6;
            var status = XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 4, 0, (IntPtr)Cardinal,
                out _, out var format, out var items, out _, out var data);
            if (status != 0 || data == IntPtr.Zero)
            {
                return null;
            }
            try
            {
                // Format 32 comes as C longs: the first desktop's x, y, width and height.
                if (format != 32 || items < 4)
                {
                    return null;
                }
                var values = (nint*)data;
                var rect = new ScreenRect((int)values[0], (int)values[1], (int)values[2], (int)values[3]);
                return rect.IsEmpty ? null : rect;
            }
            finally
            {
                XFree(data);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Rect
    {
        public int Left;
        public int Top;
        public int Right;
        public int Bottom;
    }

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SystemParametersInfoW(uint action, uint param, ref Rect rect, uint winIni);

    private const string LibX11 = "libX11.so.6";

    [LibraryImport(LibX11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(LibX11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(LibX11)]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(LibX11)]
    private static partial int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, nint offset, nint length, int delete,
        IntPtr requestedType, out IntPtr actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [LibraryImport(LibX11)]
    private static partial int XFree(IntPtr data);
}
