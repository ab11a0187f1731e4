using System.Diagnostics;
using System.Numerics;

namespace Midline.FrameBench;

/// <summary>The cores this process may run on, and pinning it (and the processes it starts later) to some of them.</summary>
internal readonly record struct CoreAffinity(long Mask)
{
    public int Lowest => BitOperations.TrailingZeroCount(Mask);

    /// <summary>Every core of the machine but one; that one alone when the machine has no other.</summary>
    public long Others(int core)
    {
        // The machine's cores, not the runtime's count, which shrinks to the one core a taskset leaves.
        var cores = File.ReadLines("/proc/stat").Count(l => l.StartsWith("cpu", StringComparison.Ordinal) && char.IsDigit(l[3]));
        var all = cores >= 63 ? -1L : (1L << cores) - 1;
        var others = all & ~(1L << core);
        return others == 0 ? 1L << core : others;
    }

    public static CoreAffinity Current() => new((long)Process.GetCurrentProcess().ProcessorAffinity);

    public static void Set(long mask) => Process.GetCurrentProcess().ProcessorAffinity = (nint)mask;
}
