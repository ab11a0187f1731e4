using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Midline.Tests.Net.Attacks;

/// <summary>
/// Sends UDP datagrams with any source address written on them, through a raw socket (root only): what an attacker
/// does to make a server answer someone else. Used on 127.0.0.0/8 only.
/// </summary>
internal sealed class ForgedSender : IDisposable
{
    private readonly Socket _socket;

    public ForgedSender()
    {
        _socket = new Socket(AddressFamily.InterNetwork, SocketType.Raw, ProtocolType.Udp);
        _socket.SetSocketOption(SocketOptionLevel.IP, SocketOptionName.HeaderIncluded, true);
    }

    /// <summary>Bytes of payload sent so far.</summary>
    public long Sent { get; private set; }

    public void Send(IPEndPoint from, IPEndPoint to, ReadOnlySpan<byte> payload)
    {
        Assert.True(IPAddress.IsLoopback(from.Address) && IPAddress.IsLoopback(to.Address), "forged traffic stays on 127.0.0.0/8");
        var datagram = new byte[28 + payload.Length];
        datagram[0] = 0x45;
        BinaryPrimitives.WriteUInt16BigEndian(datagram.AsSpan(2), (ushort)datagram.Length);
        datagram[8] = 64;
        datagram[9] = 17;
        from.Address.GetAddressBytes().CopyTo(datagram, 12);
        to.Address.GetAddressBytes().CopyTo(datagram, 16);

        // The kernel fills in the header's checksum; a UDP checksum of zero means none.
        BinaryPrimitives.WriteUInt16BigEndian(datagram.AsSpan(20), (ushort)from.Port);
        BinaryPrimitives.WriteUInt16BigEndian(datagram.AsSpan(22), (ushort)to.Port);
        BinaryPrimitives.WriteUInt16BigEndian(datagram.AsSpan(24), (ushort)(8 + payload.Length));
        payload.CopyTo(datagram.AsSpan(28));
        _socket.SendTo(datagram, new IPEndPoint(to.Address, 0));
        Sent += payload.Length;
    }

    public void Dispose() => _socket.Dispose();
}
