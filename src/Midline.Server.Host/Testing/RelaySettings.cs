namespace Midline.Server.Testing;

/// <summary>What the loopback relay does to each datagram: a seeded share dropped, duplicated or held back, all delayed.</summary>
public sealed record RelaySettings
{
    /// <summary>Seed of the relay's random choices.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>One-way delay of every datagram.</summary>
    public TimeSpan Delay { get; init; }

    /// <summary>Each delay varies uniformly by up to this much either way.</summary>
    public TimeSpan Jitter { get; init; }

    /// <summary>Share of datagrams dropped, 0 to 1.</summary>
    public double Loss { get; init; }

    /// <summary>Share of datagrams sent twice.</summary>
    public double Duplicate { get; init; }

    /// <summary>Share of datagrams held back long enough to arrive after later ones.</summary>
    public double Reorder { get; init; }
}
