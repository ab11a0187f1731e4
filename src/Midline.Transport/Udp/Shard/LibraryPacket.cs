using LiteNetLib;
using Midline.Net.Sealing;
using Midline.Net.Udp;

namespace Midline.Net.Door;

/// <summary>
/// The pinned LiteNetLib's datagram layout, as far as the shards read it (the packet filter) and write it (the stream
/// relay). A packet's first byte holds its kind in the low five bits, the connection's number in the next two and the
/// fragment flag in the top one; a channelled packet has its sequence (two bytes, little-endian) and its channel (the
/// channel number times four plus the delivery) after it; a merged datagram is its kind byte, with the connection's
/// number, followed by each packet with its length (two bytes, little-endian) in front.
/// </summary>
internal static class LibraryPacket
{
    public const byte Unreliable = 0, Channeled = 1, ReliableMerged = 2, Ack = 3, Ping = 4, Pong = 5, ConnectRequest = 6,
        ConnectAccept = 7, Disconnect = 8, UnconnectedMessage = 9, MtuCheck = 10, MtuOk = 11, Merged = 13, ShutdownOk = 14, PeerNotFound = 15,
        InvalidProtocol = 16;

    /// <summary>The bits of the first byte that give the packet's kind.</summary>
    public const int KindMask = 0x1F;

    /// <summary>The bit of the first byte that marks a part of a fragmented message.</summary>
    public const int FragmentFlag = 0x80;

    /// <summary>Bytes of a channelled packet before its message: kind, sequence, channel.</summary>
    public const int ChannelHeader = 4;

    /// <summary>Bytes of the length in front of each packet of a merged datagram.</summary>
    public const int MergedLength = 2;

    /// <summary>The channel byte of a packet on channel <paramref name="channel"/> with <paramref name="delivery"/>.</summary>
    public static byte ChannelId(int channel, DeliveryMethod delivery) => (byte)((channel * 4) + (int)delivery);

    /// <summary>Channel 0, reliable and ordered: where the protocol's reliable messages and its fragments travel.</summary>
    public const byte ReliableOrderedOnZero = (0 * 4) + (byte)DeliveryMethod.ReliableOrdered;
}
