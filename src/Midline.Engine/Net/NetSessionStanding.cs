using Midline.Net.Transport;

namespace Midline.Engine.Net;

/// <summary>
/// Where a session stands between rooms (never connected, or connected and in no room): its settings, the service's
/// clock as measured so far and what it has still to tell the game. A replay of an online match starts its session
/// from it; a session in a room, on its way in or out, or taking a seat back has no standing.
/// </summary>
public sealed record NetSessionStanding
{
    /// <summary>The most clock samples a session keeps.</summary>
    public const int ClockSampleCount = 8;

    /// <summary>Connected to the service (and in no room); else not connected at all.</summary>
    public bool Connected { get; init; }

    /// <summary>The user id the service gave.</summary>
    public string UserId { get; init; } = "";

    /// <summary>The nick name.</summary>
    public string NickName { get; init; } = "";

    /// <summary>The game version sent when connecting.</summary>
    public string GameVersion { get; init; } = "";

    /// <summary>Whether the room's scene loads are followed.</summary>
    public bool AutomaticallySyncScene { get; init; }

    /// <summary>The session's intervals and limits, in the order ping, move limit, stream, silence, reconnect, seat hold.</summary>
    public IReadOnlyList<TimeSpan> Intervals { get; init; } = [];

    /// <summary>The round-trip and offset samples of the service's clock (<see cref="ClockSampleCount"/> of them).</summary>
    public IReadOnlyList<(double Rtt, double Offset)> ClockSamples { get; init; } = [];

    /// <summary>How many samples are filled.</summary>
    public int SampleCount { get; init; }

    /// <summary>Where the next sample goes.</summary>
    public int SampleIndex { get; init; }

    /// <summary>The service clock's offset from the session's.</summary>
    public double ClockOffset { get; init; }

    /// <summary>The last round trip, milliseconds.</summary>
    public int RoundTripTime { get; init; }

    /// <summary>When the next ping goes, on the session's clock.</summary>
    public double NextPingTime { get; init; }

    /// <summary>When the service was last heard, on the session's clock.</summary>
    public double LastHeard { get; init; }

    /// <summary>When the next state streams are due, on the session's clock.</summary>
    public double NextStreamTime { get; init; }

    /// <summary>The serial of the last room object this device made.</summary>
    public int ObjectSerial { get; init; }

    /// <summary>The id of the last property request.</summary>
    public int RequestId { get; init; }

    /// <summary>The server the session was sent to, if not the connector's own.</summary>
    public string? MovedHost { get; init; }

    /// <summary>The last seat request, as sent, asked again after a failed move; empty for none.</summary>
    public byte[] SeatAsk { get; init; } = [];

    /// <summary>Failed moves come back from for the last request.</summary>
    public int Comebacks { get; init; }

    /// <summary>The room lost without asking, not yet told.</summary>
    public NetDisconnectReason? LostRoomReason { get; init; }

    /// <summary>The last room was not played, not yet told.</summary>
    public bool RoomNotPlayed { get; init; }

    /// <summary>The protocol a service said it speaks when it refused this device's.</summary>
    public int? RefusingServiceProtocol { get; init; }

    /// <summary>On the way from a match's room to the new room of "Play again together".</summary>
    public bool PlayingAgain { get; init; }

    /// <summary>The last news of the group that plays again, as a message; empty for none.</summary>
    public byte[] AgainGroup { get; init; } = [];

    /// <summary>When the new room stops keeping the group's seats, on the session's clock.</summary>
    public double AgainEndsAt { get; init; }
}
