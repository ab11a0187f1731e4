namespace Midline.Server.Service;

/// <summary>How many requests the service has refused, by reason.</summary>
public sealed class RefusalCounters
{
    private readonly long[] _counts = new long[Enum.GetValues<RefusalKind>().Length];

    /// <summary>Refusals of one kind so far.</summary>
    public long this[RefusalKind kind] => Interlocked.Read(ref _counts[(int)kind]);

    /// <summary>Refusals of every kind so far.</summary>
    public long Total => _counts.Sum();

    internal void Add(RefusalKind kind) => Interlocked.Increment(ref _counts[(int)kind]);
}
