using System.Runtime.InteropServices;

namespace Midline.Net.Door;

/// <summary>
/// How an idle shard waits for its next datagram where it cannot wait on the socket itself (<see cref="ShardWait"/>:
/// anything but Linux). The library gives no way to wait on its socket in manual mode, so the shard naps and looks
/// again. While datagrams keep coming (a match streams every 50 ms from each device) a nap is
/// a tenth of a millisecond, so a datagram waits at most that long; a socket that has heard nothing for a while naps
/// longer, so that a quiet server costs its host next to nothing: a first datagram after a second of silence (a
/// connect, a new match) waits at most <see cref="QuietMicroseconds"/>. .NET sleeps whole milliseconds only; on
/// Windows, where a nap is the system's timer tick, the shard sleeps one, or the quiet nap.
/// </summary>
internal static partial class ShardNap
{
    /// <summary>A nap while datagrams keep coming, microseconds.</summary>
    public const int BusyMicroseconds = 100;

    /// <summary>A nap after <see cref="IdleAfter"/> without a datagram, microseconds.</summary>
    public const int IdleMicroseconds = 1_000;

    /// <summary>A nap after <see cref="QuietAfter"/> without a datagram, microseconds.</summary>
    public const int QuietMicroseconds = 5_000;

    /// <summary>Silence after which a shard naps <see cref="IdleMicroseconds"/>.</summary>
    public static readonly TimeSpan IdleAfter = TimeSpan.FromMilliseconds(50);

    /// <summary>Silence after which a shard naps <see cref="QuietMicroseconds"/>.</summary>
    public static readonly TimeSpan QuietAfter = TimeSpan.FromSeconds(1);

    private static readonly bool Native = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    /// <summary>How long a shard that has heard nothing for <paramref name="silence"/> naps, microseconds.</summary>
    public static int For(TimeSpan silence) =>
        silence >= QuietAfter ? QuietMicroseconds : silence >= IdleAfter ? IdleMicroseconds : BusyMicroseconds;

    /// <summary>Naps once, as long as <paramref name="silence"/> calls for.</summary>
    public static void Take(TimeSpan silence)
    {
        var microseconds = For(silence);
        if (Native)
        {
            _ = Sleep((uint)microseconds);
        }
        else
        {
            Thread.Sleep(Math.Max(1, microseconds / 1000));
        }
    }

    [LibraryImport("libc", EntryPoint = "usleep")]
    private static partial int Sleep(uint microseconds);
}
