using Midline.Server.Service;

namespace Midline.Server.Operations;

/// <summary>
/// Gives memory back once a load has ended. The server collector keeps what a peak made it take, and an idle server
/// allocates too little to collect again; so when the load (connections and rooms, which outlive their players while
/// they keep seats) has fallen to a quarter of its peak and stays there, the heap is collected once, compacted and
/// decommitted (an aggressive collection), at a moment when few are playing and a pause matters least.
/// </summary>
internal sealed class MemoryTrim(Func<int> load, IServiceLog log)
{
    /// <summary>How often the load is looked at.</summary>
    public static readonly TimeSpan Period = TimeSpan.FromSeconds(5);

    /// <summary>A peak below this load is none worth trimming after.</summary>
    private const int LeastPeak = 64;

    private int _peak;
    private int _lowChecks;

    public void Check()
    {
        var now = load();
        _peak = Math.Max(_peak, now);
        _lowChecks = _peak >= LeastPeak && now <= _peak / 4 ? _lowChecks + 1 : 0;

        // Low for two looks in a row: the load has ended, not paused.
        if (_lowChecks < 2)
        {
            return;
        }

        var before = Environment.WorkingSet;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        log.Write($"load ended (connections and rooms: {_peak} at the peak, {now} now): memory given back, {before >> 20} MB to {Environment.WorkingSet >> 20} MB resident");
        _peak = now;
        _lowChecks = 0;
    }
}
