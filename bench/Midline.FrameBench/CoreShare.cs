using System.Globalization;
using System.Runtime.InteropServices;

namespace Midline.FrameBench;

/// <summary>
/// How much of one core other programs took while a child ran: the core's busy time from /proc/stat less the CPU
/// the bench's children used. The machine is shared, and a frame rate below 60 means little when others took the core.
/// </summary>
internal static partial class CoreShare
{
    private const int Children = -1;

    [StructLayout(LayoutKind.Sequential)]
    private struct Usage
    {
        public long UserSeconds, UserMicroseconds, SystemSeconds, SystemMicroseconds;
        public long Rest0, Rest1, Rest2, Rest3, Rest4, Rest5, Rest6, Rest7, Rest8, Rest9, Rest10, Rest11, Rest12, Rest13;
    }

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int GetUsage(int who, out Usage usage);

    /// <summary>A reading to measure from: the core's busy seconds, the finished children's CPU seconds and the wall clock.</summary>
    public readonly record struct Mark(double CoreBusy, double ChildrenCpu, double Wall);

    public static Mark Read(int core)
    {
        GetUsage(Children, out var u);
        var children = u.UserSeconds + u.SystemSeconds + (u.UserMicroseconds + u.SystemMicroseconds) * 1e-6;
        return new Mark(CoreBusy(core), children, System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency);
    }

    /// <summary>The share of the core others used between two readings, from 0 to 1.</summary>
    public static double OthersBetween(Mark from, Mark to)
    {
        var others = to.CoreBusy - from.CoreBusy - (to.ChildrenCpu - from.ChildrenCpu);
        return Math.Clamp(others / (to.Wall - from.Wall), 0, 1);
    }

    // Busy time of one core since boot: everything but idle and waiting for disks, in seconds.
    private static double CoreBusy(int core)
    {
        var name = "cpu" + core.ToString(CultureInfo.InvariantCulture);
        foreach (var line in File.ReadLines("/proc/stat"))
        {
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f[0] == name)
            {
                long Field(int i) => long.Parse(f[i], CultureInfo.InvariantCulture);
                // user nice system idle iowait irq softirq steal, in hundredths of a second.
                return (Field(1) + Field(2) + Field(3) + Field(6) + Field(7) + Field(8)) / 100.0;
            }
        }
        return 0;
    }
}
