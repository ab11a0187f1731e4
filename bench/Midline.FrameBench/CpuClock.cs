using System.Runtime.InteropServices;

namespace Midline.FrameBench;

/// <summary>CPU time used so far, by the calling thread or by the whole process (every thread, the renderer's too).</summary>
internal static partial class CpuClock
{
    private const int ProcessClock = 2;
    private const int ThreadClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Seconds of CPU the calling thread has used.</summary>
    public static double Thread() => Read(ThreadClock);

    /// <summary>Seconds of CPU the process has used.</summary>
    public static double Process() => Read(ProcessClock);

    private static double Read(int clock) =>
        ClockGetTime(clock, out var t) == 0 ? t.Seconds + t.Nanoseconds * 1e-9 : throw new InvalidOperationException("clock_gettime failed");
}
