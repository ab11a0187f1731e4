using System.Runtime.InteropServices;
using Midline.Net.Door;
using Midline.Net.Sealing;

namespace Midline.Net.Udp;

/// <summary>
/// How an idle shard waits for its next datagram. The library gives no way to wait on its socket in manual mode, so
/// the shard naps a tenth of a millisecond and looks again: a datagram waits at most that long, and an idle shard
/// looks some eight thousand times a second, each look two system calls. .NET sleeps whole milliseconds only; on
/// Windows, where a nap is the system's timer tick, the shard sleeps one.
/// </summary>
internal static partial class ShardNap
{
    /// <summary>How long one nap is, microseconds.</summary>
    public const int Microseconds = 100;

    private static readonly bool Native = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    /// <summary>Naps once.</summary>
    public static void Take()
    {
        if (Native)
        {
            _ = Sleep(Microseconds);
        }
        else
        {
            Thread.Sleep(1);
        }
    }

    [LibraryImport("libc", EntryPoint = "usleep")]
    private static partial int Sleep(uint microseconds);
}
