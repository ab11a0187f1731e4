using System.Diagnostics;

namespace Midline.NetBench;

/// <summary>
/// Relay latencies of one driver thread's devices, counted in 10 µs steps up to a second, so that millions of samples
/// take no memory that grows: kept as lists, they were hundreds of megabytes that the devices' collector copied
/// from generation to generation, and its pauses were in the measured tail.
/// </summary>
internal sealed class LatencyHistogram
{
    private const double StepMs = 0.01;
    private const int Steps = 100_000;
    private readonly long[] _counts = new long[Steps];
    private long _over;

    public long Count { get; private set; }

    /// <summary>Counts one latency of <paramref name="ticks"/> stopwatch ticks.</summary>
    public void Add(long ticks)
    {
        var step = (long)(ticks * 1000.0 / Stopwatch.Frequency / StepMs);
        if (step < Steps)
        {
            _counts[Math.Max(0, step)]++;
        }
        else
        {
            _over++;
        }

        Count++;
    }

    /// <summary>The latency in ms below which a share <paramref name="p"/> of all the samples of <paramref name="histograms"/> lie.</summary>
    public static double Percentile(IReadOnlyList<LatencyHistogram> histograms, double p)
    {
        var total = histograms.Sum(h => h.Count);
        if (total == 0)
        {
            return double.NaN;
        }

        var rank = (long)Math.Min(total - 1, p * total);
        long seen = 0;
        for (var step = 0; step < Steps; step++)
        {
            seen += histograms.Sum(h => h._counts[step]);
            if (seen > rank)
            {
                return (step + 1) * StepMs;
            }
        }

        return double.PositiveInfinity;
    }
}
