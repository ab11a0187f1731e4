namespace Midline.Server.Testing;

/// <summary>Where and how hard the fuzzer hits a running server.</summary>
public sealed record FuzzSettings
{
    public required string Host { get; init; }

    public required int Port { get; init; }

    public string? Key { get; init; }

    /// <summary>The game version the fuzzing connections present, so that they join the room in play.</summary>
    public string GameVersion { get; init; } = Midline.Net.Protocol.BuildVersion.Text;

    /// <summary>Messages to send in all.</summary>
    public long Messages { get; init; } = 10_000;

    public int Seed { get; init; } = 1;

    /// <summary>Connections sending at once; each reconnects when the server drops it.</summary>
    public int Connections { get; init; } = 16;

    /// <summary>Messages per second per connection, kept under the server's rate so that most reach the room.</summary>
    public double MessagesPerSecond { get; init; } = 150;
}

/// <summary>What a fuzzing run did.</summary>
public sealed record FuzzReport(long Sent, long Connects, long DroppedByServer, TimeSpan Elapsed);
