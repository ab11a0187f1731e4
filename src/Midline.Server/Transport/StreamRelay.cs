using System.Buffers.Binary;
using System.Reflection;
using LiteNetLib;
using static Midline.Server.Transport.LibraryPacket;

namespace Midline.Server.Transport;

/// <summary>
/// The state streams a shard relays to one peer, written straight in the library's own packets
/// (<see cref="LibraryPacket"/>): each a sequenced packet of its channel (numbered as the library's sequenced channel
/// numbers it, which on the server's side of a connection never sends), all of a turn's for the peer in one merged
/// datagram, exactly as the library would put them. Through the
/// library, every relayed stream took a pooled packet, a channel queue and a channel turn: at two thousand rooms that
/// was a sixth of the server's time. The library receives them on the device as it receives its own.
/// </summary>
internal sealed class StreamRelay
{
    /// <summary>Sequences run modulo this, as the library's do.</summary>
    private const int SequenceSpace = 32768;

    private static readonly Func<LiteNetPeer, byte> ConnectionNumberOf = BindConnectionNumber();

    private readonly ushort[] _sequences = new ushort[Midline.Net.Udp.UdpChannels.Count];
    private readonly byte _connection;
    private byte[] _datagram = [];
    private int _length;
    private int _count;

    /// <summary>The relay to <paramref name="peer"/>.</summary>
    public StreamRelay(LiteNetPeer peer)
        : this(ConnectionNumberOf(peer))
    {
    }

    /// <summary>The relay to a connection the library numbers <paramref name="connectionNumber"/> (0 to 3).</summary>
    internal StreamRelay(byte connectionNumber)
    {
        _connection = (byte)((connectionNumber & 0x3) << 5);
    }

    /// <summary>Whether anything waits to be sent.</summary>
    public bool Pending => _count > 0;

    /// <summary>Whether a packet carrying <paramref name="messageBytes"/> still fits a datagram of <paramref name="mtu"/> with what waits.</summary>
    public bool Fits(int messageBytes, int mtu) => _count == 0 || 1 + _length + MergedLength + ChannelHeader + messageBytes <= mtu;

    /// <summary>Adds a sequenced packet of <paramref name="channel"/> carrying <paramref name="message"/>.</summary>
    public void Add(ReadOnlySpan<byte> message, byte channel)
    {
        var packet = ChannelHeader + message.Length;
        if (_datagram.Length < 1 + _length + MergedLength + packet)
        {
            Array.Resize(ref _datagram, Math.Max(2 * _datagram.Length, 1 + _length + MergedLength + packet));
        }

        var sequence = _sequences[channel] = (ushort)((_sequences[channel] + 1) % SequenceSpace);
        var at = _datagram.AsSpan(1 + _length);
        BinaryPrimitives.WriteUInt16LittleEndian(at, (ushort)packet);
        at[MergedLength] = (byte)(Channeled | _connection);
        BinaryPrimitives.WriteUInt16LittleEndian(at[(MergedLength + 1)..], sequence);
        at[MergedLength + 3] = ChannelId(channel, DeliveryMethod.Sequenced);
        message.CopyTo(at[(MergedLength + ChannelHeader)..]);
        _length += MergedLength + packet;
        _count++;
    }

    /// <summary>What waits, as one datagram (a lone packet as it is, several merged), and nothing waits after it.</summary>
    public ReadOnlySpan<byte> Take()
    {
        var count = _count;
        var length = _length;
        _count = 0;
        _length = 0;
        if (count <= 1)
        {
            return count == 0 ? [] : _datagram.AsSpan(1 + MergedLength, length - MergedLength);
        }

        _datagram[0] = (byte)(Merged | _connection);
        return _datagram.AsSpan(0, 1 + length);
    }

    /// <summary>The library's number of a connection, which every packet of it carries (bound by name, once).</summary>
    public static Func<LiteNetPeer, byte> BindConnectionNumber()
    {
        var property = typeof(LiteNetPeer).GetProperty("ConnectionNum", BindingFlags.Instance | BindingFlags.NonPublic);
        return property?.GetMethod is { ReturnType: var type } getter && type == typeof(byte)
            ? (Func<LiteNetPeer, byte>)Delegate.CreateDelegate(typeof(Func<LiteNetPeer, byte>), getter)
            : throw new InvalidOperationException("this LiteNetLib has no connection number of the shape the shards use");
    }
}
