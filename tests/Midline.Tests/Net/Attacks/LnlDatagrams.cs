using System.Buffers.Binary;
using System.Net;

namespace Midline.Tests.Net.Attacks;

/// <summary>LiteNetLib's datagrams written by hand, as a hostile client of one's own writes them.</summary>
internal static class LnlDatagrams
{
    /// <summary>The library's protocol number in a connect request.</summary>
    private const int ProtocolId = 13;

    /// <summary>Channel id of reliable ordered messages on channel 0, the one the protocol sends large messages on.</summary>
    public const byte ReliableOrderedChannel0 = 2;

    /// <summary>Channel id of reliable unordered messages on channel 5, which the protocol never uses.</summary>
    public const byte ReliableUnorderedChannel5 = 5 * 4;

    /// <summary>The data of a sealed connect request with a fresh public key of its own, and the key's proof.</summary>
    public static byte[] SealedConnectData(string? key = "", ReadOnlySpan<byte> proof = default)
    {
        using var exchange = Midline.Net.Sealing.SealHandshake.NewExchangeKey();
        return Midline.Net.Sealing.SealHandshake.ConnectData(Midline.Net.Sealing.SealHandshake.PublicKey(exchange), key, proof);
    }

    public static byte[] ConnectRequest(byte[] connectData, IPEndPoint target, long connectTime)
    {
        var address = target.Serialize();
        var datagram = new byte[18 + address.Size + connectData.Length];
        datagram[0] = 6;
        BinaryPrimitives.WriteInt32LittleEndian(datagram.AsSpan(1), ProtocolId);
        BinaryPrimitives.WriteInt64LittleEndian(datagram.AsSpan(5), connectTime);
        BinaryPrimitives.WriteInt32LittleEndian(datagram.AsSpan(13), 0);
        datagram[17] = (byte)address.Size;
        for (var i = 0; i < address.Size; i++)
        {
            datagram[18 + i] = address[i];
        }

        connectData.CopyTo(datagram, 18 + address.Size);
        return datagram;
    }

    /// <summary>A message on a channel; with <paramref name="fragment"/>, one part of a fragmented message.</summary>
    public static byte[] Channeled(byte connection, ushort sequence, byte channelId, ReadOnlySpan<byte> payload,
        (ushort Id, ushort Part, ushort Total)? fragment = null)
    {
        var header = fragment is null ? 4 : 10;
        var datagram = new byte[header + payload.Length];
        datagram[0] = (byte)(1 | (connection << 5) | (fragment is null ? 0 : 0x80));
        BinaryPrimitives.WriteUInt16LittleEndian(datagram.AsSpan(1), sequence);
        datagram[3] = channelId;
        if (fragment is { } f)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(datagram.AsSpan(4), f.Id);
            BinaryPrimitives.WriteUInt16LittleEndian(datagram.AsSpan(6), f.Part);
            BinaryPrimitives.WriteUInt16LittleEndian(datagram.AsSpan(8), f.Total);
        }

        payload.CopyTo(datagram.AsSpan(header));
        return datagram;
    }

    public static byte[] Ping(byte connection, ushort sequence)
    {
        var datagram = new byte[3];
        datagram[0] = (byte)(4 | (connection << 5));
        BinaryPrimitives.WriteUInt16LittleEndian(datagram.AsSpan(1), sequence);
        return datagram;
    }
}
