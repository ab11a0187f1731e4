using LiteNetLib;
using Midline.Net.Door;
using Midline.Net.Sealing;

namespace Midline.Net.Udp;

/// <summary>
/// The door of a room server over UDP. A server on the open internet answers a first connect request only with a
/// small challenge, no larger than the request: a proof bound to the address and port it came from. The device asks
/// again with the proof, and only then is a connection made. A forger who cannot receive at the address he writes
/// on his datagrams never learns the proof, so the server never serves anyone at an address that has not shown that
/// it receives there. The request carries the device's half of the connection's key exchange
/// (<see cref="SealHandshake"/>) and a proof that it knows the server's key, never the key itself.
/// </summary>
public static class UdpHandshake
{
    /// <summary>Bytes of a proof: four of its time slot and sixteen of its signature.</summary>
    public const int ProofBytes = 20;

    /// <summary>First byte of a challenge in a refusal's data.</summary>
    public const byte ProofTag = (byte)'P';

    /// <summary>What a device with the wrong key is told.</summary>
    public static ReadOnlySpan<byte> WrongKeyReply => "key"u8;

    /// <summary>What a device is told when the server holds as many connections as it takes.</summary>
    public static ReadOnlySpan<byte> FullReply => "full"u8;

    /// <summary>The data of a challenge: the tag and the proof.</summary>
    public static byte[] Challenge(ReadOnlySpan<byte> proof)
    {
        var data = new byte[ProofBytes + 1];
        data[0] = ProofTag;
        proof.CopyTo(data.AsSpan(1));
        return data;
    }

    /// <summary>The proof of a refusal that is a challenge; false for any other refusal or disconnect.</summary>
    public static bool TryReadChallenge(DisconnectInfo info, out byte[] proof)
    {
        proof = [];
        if (info.Reason != DisconnectReason.ConnectionRejected || info.AdditionalData is not { AvailableBytes: ProofBytes + 1 } data
            || data.PeekByte() != ProofTag)
        {
            return false;
        }

        proof = data.RawData.AsSpan(data.Position + 1, ProofBytes).ToArray();
        return true;
    }

    /// <summary>True if a refusal's data says the key was wrong.</summary>
    public static bool IsWrongKey(DisconnectInfo info) => Says(info, WrongKeyReply);

    /// <summary>True if a refusal's data says the server is full.</summary>
    public static bool IsFull(DisconnectInfo info) => Says(info, FullReply);

    private static bool Says(DisconnectInfo info, ReadOnlySpan<byte> reply) =>
        info.Reason == DisconnectReason.ConnectionRejected && info.AdditionalData is { } data
        && data.RawData is not null && data.RawData.AsSpan(data.Position, data.AvailableBytes).SequenceEqual(reply);
}
