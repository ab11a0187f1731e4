using System.Buffers.Binary;
using System.Net;
using System.Security.Cryptography;
using Midline.Net.Sealing;
using Midline.Net.Udp;

namespace Midline.Net.Door;

/// <summary>
/// The proof a device shows that it receives at its address and port: a time slot and a signature of both under a
/// secret that never leaves this process. Nothing is kept per address, so a flood of forged requests costs the server
/// one signature each and no memory. A proof lasts one to two slots.
/// </summary>
internal sealed class RoutingProof
{
    private const double SlotSeconds = 10;

    private readonly byte[] _secret = RandomNumberGenerator.GetBytes(32);
    private readonly Func<double> _now;

    public RoutingProof(Func<double> now) => _now = now;

    /// <summary>A fresh proof for <paramref name="endPoint"/>.</summary>
    public byte[] Issue(IPEndPoint endPoint)
    {
        var proof = new byte[UdpHandshake.ProofBytes];
        var slot = (uint)(_now() / SlotSeconds);
        BinaryPrimitives.WriteUInt32LittleEndian(proof, slot);
        Sign(endPoint, slot, proof.AsSpan(4));
        return proof;
    }

    /// <summary>True if <paramref name="proof"/> was issued to <paramref name="endPoint"/> in this slot or the last.</summary>
    public bool Check(IPEndPoint endPoint, ReadOnlySpan<byte> proof)
    {
        if (proof.Length != UdpHandshake.ProofBytes)
        {
            return false;
        }

        var slot = BinaryPrimitives.ReadUInt32LittleEndian(proof);
        var now = (uint)(_now() / SlotSeconds);
        if (slot != now && slot + 1 != now)
        {
            return false;
        }

        Span<byte> expected = stackalloc byte[UdpHandshake.ProofBytes - 4];
        Sign(endPoint, slot, expected);
        return CryptographicOperations.FixedTimeEquals(expected, proof[4..]);
    }

    private void Sign(IPEndPoint endPoint, uint slot, Span<byte> into)
    {
        Span<byte> message = stackalloc byte[4 + 16 + 2];
        BinaryPrimitives.WriteUInt32LittleEndian(message, slot);
        endPoint.Address.TryWriteBytes(message[4..20], out var written);
        BinaryPrimitives.WriteUInt16LittleEndian(message[(4 + written)..], (ushort)endPoint.Port);
        Span<byte> signature = stackalloc byte[32];
        HMACSHA256.HashData(_secret, message[..(4 + written + 2)], signature);
        signature[..into.Length].CopyTo(into);
    }
}
