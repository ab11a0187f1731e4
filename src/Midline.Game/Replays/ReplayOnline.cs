using System.Security.Cryptography;
using System.Text;
using Midline.Engine.Net;
using Midline.Net.Protocol;
using Midline.Net.Transport;

namespace Midline.Game.Replays;

/// <summary>What passed between the service and the device in one frame: a message as it arrived, the connection coming up, or going.</summary>
public enum ReplayArrivalKind : byte
{
    /// <summary>A message from the room service.</summary>
    Message = 0,

    /// <summary>The transport connection came up.</summary>
    Connected = 1,

    /// <summary>The connection went.</summary>
    Disconnected = 2,
}

/// <summary>One arrival from the room, at the frame (the host's frame number) whose dispatch took it.</summary>
public sealed record ReplayArrival(long Frame, ReplayArrivalKind Kind, byte[] Message, NetDisconnectReason Reason = NetDisconnectReason.ClientDisconnect);

/// <summary>One message this device sent, at the frame (the host's frame number) it left in.</summary>
public sealed record ReplaySent(long Frame, NetDelivery Delivery, int Sequence, byte[] Message)
{
    /// <summary>True when both are the same message sent the same way in the same frame.</summary>
    public bool Same(ReplaySent other) =>
        Frame == other.Frame && Delivery == other.Delivery && Sequence == other.Sequence && Message.AsSpan().SequenceEqual(other.Message);
}

/// <summary>
/// The online part of a replay: an online match as this device saw it, from the menu or lobby where it began. The
/// session's standing then, every arrival from the room with its frame, every reading of the session's clock in
/// order, and what the device sent; and for the list, the room's code, the four names by seat and this device's seat.
/// </summary>
public sealed class ReplayOnline
{
    /// <summary>What stands in a replay where the device held a seat's secret.</summary>
    public const string SecretMark = "replay-";

    /// <summary>The scene the recording began in (the menu or the lobby).</summary>
    public string StartScene { get; init; } = "";

    /// <summary>The room's code, or empty for a random room.</summary>
    public string RoomCode { get; init; } = "";

    /// <summary>The four names by seat, as the line-up showed them.</summary>
    public IReadOnlyList<string> Names { get; init; } = [];

    /// <summary>This device's seat, 0 (first) to 3; -1 when it had none.</summary>
    public int Seat { get; init; } = -1;

    /// <summary>Where the session stood when the recording began.</summary>
    public NetSessionStanding Standing { get; init; } = new();

    /// <summary>What arrived from the room, in order.</summary>
    public IReadOnlyList<ReplayArrival> Arrivals { get; init; } = [];

    /// <summary>Every reading of the session's clock, in order (ticks since the session was made).</summary>
    public IReadOnlyList<long> TimeReads { get; init; } = [];

    /// <summary>What the device sent, in order.</summary>
    public IReadOnlyList<ReplaySent> Sent { get; init; } = [];

    /// <summary>True when this device sat in the Blue team (the first two seats), which is the Right.</summary>
    public bool Blue => Seat is 0 or 1;

    /// <summary>
    /// A seat's secret as a replay keeps it: a mark and a short digest, the same for the same secret, so that what the
    /// game compares compares alike, and a file that is shared gives no seat away.
    /// </summary>
    public static string Mask(string secret) =>
        secret.Length == 0 || secret.StartsWith(SecretMark, StringComparison.Ordinal)
            ? secret
            : SecretMark + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)), 0, 8).ToLowerInvariant();

    /// <summary>A message from the service with the seat's secret it carries masked; any other message as it is.</summary>
    public static byte[] MaskArrival(ReadOnlySpan<byte> message)
    {
        if (message.Length > 0 && message[0] == (byte)MessageType.JoinedRoom)
        {
            try
            {
                if (NetMessageCodec.Read(message) is JoinedRoomMessage joined && joined.RejoinSecret.Length > 0)
                {
                    return NetMessageCodec.Encode(joined with { RejoinSecret = Mask(joined.RejoinSecret) });
                }
            }
            catch (NetProtocolException)
            {
                // Kept as it came: the session drops it as it did.
            }
        }
        return message.ToArray();
    }

    /// <summary>A message to the service with the seat's secret it carries masked; any other message as it is.</summary>
    public static byte[] MaskSent(ReadOnlySpan<byte> message)
    {
        if (message.Length > 0 && message[0] == (byte)MessageType.Rejoin && NetMessageCodec.Read(message) is RejoinMessage rejoin)
        {
            return NetMessageCodec.Encode(rejoin with { Secret = Mask(rejoin.Secret) });
        }
        return message.ToArray();
    }
}
