using System.Runtime.InteropServices;

namespace Midline.Desktop.FrameLoop;

/// <summary>The name of the GL renderer behind the window's context, read straight from the system's GL library.</summary>
internal static unsafe class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    /// <summary>The renderer of the current context ("llvmpipe (LLVM 19.1.7, 256 bits)"), or null when it cannot be read.</summary>
    public static string? Read()
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle) || !NativeLibrary.TryGetExport(handle, "glGetString", out var export))
        {
            return null;
        }
        // The window's context is current on this thread, so the dispatching library answers for it.
        var glGetString = (delegate* unmanaged<uint, byte*>)export;
        var name = glGetString(GlRendererName);
        return name == null ? null : Marshal.PtrToStringUTF8((nint)name);
    }
}
