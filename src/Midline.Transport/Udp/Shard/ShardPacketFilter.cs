using System.Buffers.Binary;
using System.Net;
using LiteNetLib;
using LiteNetLib.Layers;
using static Midline.Net.Door.LibraryPacket;
using Midline.Net.Sealing;
using Midline.Net.Udp;

namespace Midline.Net.Door;

/// <summary>
/// Sits between a shard's socket and the library. First it opens what a connection sends: a connected peer's datagram
/// must open under its connection's key with a counter not seen before (<see cref="SealSession"/>), and an address with
/// no connection may send only a connect request; whatever does not open is dropped before anything reads it, and
/// everything to a connection leaves sealed. Then, inbound, it lets through only the datagrams this protocol sends:
/// its channels, each with its one delivery, fragments only where large messages travel and only as many as
/// <see cref="FragmentLedger"/> allows; everything else is dropped before the library holds or logs any of it.
/// Outbound, an address with no connection (one that has not shown that it receives) gets no more bytes than it sent,
/// and a peer that stops acknowledging stops getting reliable data once it owes acknowledgements for
/// <see cref="MostUnacknowledgedBytes"/>. The shard's thread is the only one that runs it.
/// </summary>
internal sealed class ShardPacketFilter(FragmentBudget fragments, Func<double> now) : PacketLayerBase(SealSession.Overhead)
{
    /// <summary>
    /// Reliable bytes a peer may owe acknowledgements for: the library sends at most a window of 64 packets ahead,
    /// so an honest peer owes at most that and its resends; one that owes this much is not acknowledging.
    /// </summary>
    public const long MostUnacknowledgedBytes = 512 * 1024;

    /// <summary>How long an unconnected address's credit lasts: the answer to a request follows it at once.</summary>
    private const double CreditSeconds = 2;

    /// <summary>Addresses whose credit is followed at once; past that, unconnected addresses are answered nothing.</summary>
    private const int MostCredited = 100_000;

    private const int FragmentHeader = 10;

    /// <summary>
    /// Connect requests from addresses with no connection that the library is given in a second before only repeats
    /// get through: far more than honest devices ever send, and far fewer than a shard can answer (it answers about
    /// 150,000 a second on this machine's cores), so that a flood of them leaves the socket drained.
    /// </summary>
    public const int FreeRequestsPerSecond = 20_000;

    /// <summary>
    /// Repeated requests (an endpoint that asked lately) let through in a second besides: a forger who sends from
    /// each endpoint twice gets no further than this, and honest devices trying again share it with him.
    /// </summary>
    public const int RepeatedRequestsPerSecond = 30_000;

    /// <summary>Slots of the table of endpoints that asked lately: 8 MB, whatever comes.</summary>
    private const int SeenSlots = 1 << 20;

    /// <summary>How long an endpoint's request counts as lately: an honest device asks again after half a second.</summary>
    private const double SeenSeconds = 2;

    /// <summary>
    /// The soonest a request counts as asked again: a device waits half a second before it does, a sender that
    /// repeats each forged datagram at once does not.
    /// </summary>
    private const double SoonestRepeatSeconds = 0.25;

    /// <summary>Where a datagram the filter holds back is sent: the library finds no socket for it and sends nothing.</summary>
    private static readonly IPEndPoint Nowhere = new(IPAddress.IPv6None, 0);

    private readonly Dictionary<(IPAddress, int), ShardSeal> _accepting = [];
    private readonly HashSet<(IPAddress, int)> _outdated = [];
    private Dictionary<IPEndPoint, long> _credit = [];
    private Dictionary<IPEndPoint, long> _oldCredit = [];
    private double _creditSince = now();
    private readonly ulong[] _seen = new ulong[SeenSlots];
    private long _budgetSecond = -1;
    private int _budgetLeft;
    private int _repeatsLeft;

    /// <summary>Datagrams dropped on the way in.</summary>
    public long DroppedIn { get; private set; }

    /// <summary>Datagrams held back on the way out.</summary>
    public long HeldBackOut { get; private set; }

    /// <summary>Bytes of datagrams received.</summary>
    public long BytesIn { get; private set; }

    /// <summary>Bytes of datagrams sent.</summary>
    public long BytesOut { get; private set; }

    /// <summary>Connect requests dropped because more came from new endpoints than a second's share (<see cref="FreeRequestsPerSecond"/>).</summary>
    public long Shed { get; private set; }

    /// <summary>Datagrams from a connection that did not open (forged, changed or replayed).</summary>
    public long Unopened { get; private set; }

    /// <summary>
    /// The sealing of a connection the shard is about to accept from <paramref name="endPoint"/>: its accept carries
    /// the reply, and until the device's first sealed datagram a repeat of its request still comes through.
    /// </summary>
    public void Accepting(IPEndPoint endPoint, ShardSeal seal) => _accepting[Key(endPoint)] = seal;

    /// <summary>The sealing of the connection just accepted from <paramref name="endPoint"/>, for its peer to keep.</summary>
    public ShardSeal? Accepted(IPEndPoint endPoint) => _accepting.Remove(Key(endPoint), out var seal) ? seal : null;

    /// <summary>
    /// Marks an older game's request: the refusal the shard sends it leaves as the library's "invalid protocol",
    /// which such a game shows as being out of date.
    /// </summary>
    public void Outdated(IPEndPoint endPoint) => _outdated.Add(Key(endPoint));

    /// <inheritdoc />
    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        BytesIn += length;
        var peer = (endPoint as NetPeer)?.Tag as ShardPeer;
        var seal = peer?.Seal ?? (endPoint is LiteNetPeer && _accepting.Count > 0 ? _accepting.GetValueOrDefault(Key(endPoint)) : null);
        if (seal is not null)
        {
            var opened = length > 0 ? seal.Session.Open(data, 0, length) : -1;
            if (opened >= 0)
            {
                length = opened;
            }
            else if (seal.Session.Confirmed || !seal.IsRequest(data.AsSpan(0, length)))
            {
                // Not of this connection: forged, changed or replayed. Only the device's own request, sent again
                // before it has its keys, comes through unsealed (so that the library answers it with the accept).
                Unopened++;
                length = 0;
                DroppedIn++;
                return;
            }
            else
            {
                return;
            }
        }
        else if (endPoint is LiteNetPeer || length == 0 || (data[0] & KindMask) != ConnectRequest)
        {
            // An address without a sealed connection may only ask for one.
            length = 0;
            DroppedIn++;
            return;
        }

        if (!Allowed(data.AsSpan(0, length), peer, nested: false))
        {
            length = 0;
            DroppedIn++;
            return;
        }

        if (seal is null)
        {
            if (!Answerable(endPoint))
            {
                length = 0;
                DroppedIn++;
                Shed++;
                return;
            }

            Credit(endPoint, length);
        }
    }

    /// <inheritdoc />
    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
        var shardPeer = (endPoint as NetPeer)?.Tag as ShardPeer;
        var seal = shardPeer?.Seal ?? (endPoint is LiteNetPeer && _accepting.Count > 0 ? _accepting.GetValueOrDefault(Key(endPoint)) : null);
        if (seal is not null)
        {
            var property = data[offset] & KindMask;
            if (property == ConnectAccept && !seal.Session.Confirmed)
            {
                // The accept carries the server's half of the exchange, in clear: the device has no keys before it.
                // The buffer is the library's packet's own, so a larger one takes its place.
                var grown = new byte[length + seal.Reply.Length];
                data.AsSpan(offset, length).CopyTo(grown);
                seal.Reply.CopyTo(grown, length);
                data = grown;
                offset = 0;
                length = grown.Length;
                BytesOut += length;
                return;
            }

            if (shardPeer is { } peer && (property is Channeled or ReliableMerged) && length >= 4 && data[offset + 3] == ReliableOrderedOnZero)
            {
                peer.Unacknowledged += length;
                if (peer.Unacknowledged > MostUnacknowledgedBytes)
                {
                    peer.Misbehaved ??= $"owes acknowledgements for {peer.Unacknowledged / 1024} KB";
                    endPoint = Nowhere;
                    HeldBackOut++;
                    return;
                }
            }

            length = seal.Session.Seal(data, offset, length);
            BytesOut += length;
            return;
        }

        if (_outdated.Count > 0 && _outdated.Remove(Key(endPoint)) && (data[offset] & KindMask) == Disconnect)
        {
            // An older game's refusal: one byte it understands.
            data[offset] = InvalidProtocol;
            length = 1;
        }

        BytesOut += length;
        if (endPoint is LiteNetPeer)
        {
            return;
        }

        // An address with no connection has shown nothing: it is answered with at most what it sent.
        if (!Spend(endPoint, length))
        {
            endPoint = Nowhere;
            HeldBackOut++;
        }
    }

    /// <summary>Whether an opened datagram of <paramref name="peer"/> (none: an address with no connection) is one this protocol sends.</summary>
    internal bool Passes(ReadOnlySpan<byte> datagram, ShardPeer? peer) => Allowed(datagram, peer, nested: false);

    /// <summary>Lets old credit go; the shard calls it every turn of its timers.</summary>
    public void Tick()
    {
        var t = now();
        if (t - _creditSince < CreditSeconds)
        {
            return;
        }

        (_oldCredit, _credit) = (_credit, _oldCredit);
        _credit.Clear();
        _outdated.Clear();
        _creditSince = t;
    }

    private bool Allowed(ReadOnlySpan<byte> datagram, ShardPeer? peer, bool nested)
    {
        if (datagram.Length == 0)
        {
            return false;
        }

        var property = datagram[0] & KindMask;
        var fragmented = (datagram[0] & FragmentFlag) != 0;
        if (fragmented && property != Channeled)
        {
            return false;
        }

        switch (property)
        {
            case Channeled:
                if (datagram.Length < 4)
                {
                    return false;
                }

                var channel = datagram[3];
                if (fragmented)
                {
                    // Large messages travel reliably and in order on channel 0, and only there.
                    return channel == ReliableOrderedOnZero && datagram.Length >= FragmentHeader && peer is not null
                        && (peer.Fragments ??= new FragmentLedger(fragments)).Admit(
                            BinaryPrimitives.ReadUInt16LittleEndian(datagram[1..]),
                            BinaryPrimitives.ReadUInt16LittleEndian(datagram[4..]),
                            BinaryPrimitives.ReadUInt16LittleEndian(datagram[6..]),
                            BinaryPrimitives.ReadUInt16LittleEndian(datagram[8..]),
                            now());
                }

                // Reliable ordered on channel 0; sequenced on the others.
                return channel == ReliableOrderedOnZero || (channel % 4 == (int)DeliveryMethod.Sequenced && channel / 4 is >= 1 and < UdpChannels.Count);
            case ReliableMerged:
                return datagram.Length >= 4 && datagram[3] == ReliableOrderedOnZero;
            case Ack:
                if (datagram.Length < 4 || datagram[3] != ReliableOrderedOnZero)
                {
                    return false;
                }

                if (peer is not null)
                {
                    peer.Unacknowledged = 0;
                }

                return true;
            case Ping:
                return datagram.Length >= 3;
            case Pong:
                return datagram.Length >= 11;
            case ConnectRequest:
                return !nested && datagram.Length >= 18 + 16;
            case Disconnect:
                return datagram.Length >= 9;
            case Unreliable or MtuCheck or MtuOk or ShutdownOk or PeerNotFound:
                return true;
            case Merged:
                return !nested && MergedAllowed(datagram, peer);
            default:
                return false;
        }
    }

    private bool MergedAllowed(ReadOnlySpan<byte> datagram, ShardPeer? peer)
    {
        var at = 1;
        while (at + 2 <= datagram.Length)
        {
            var size = BinaryPrimitives.ReadUInt16LittleEndian(datagram[at..]);
            if (size == 0)
            {
                break;
            }

            at += 2;
            if (datagram.Length - at < size || !Allowed(datagram.Slice(at, size), peer, nested: true))
            {
                return false;
            }

            at += size;
        }

        return true;
    }

    private static (IPAddress, int) Key(IPEndPoint endPoint) => (endPoint.Address, endPoint.Port);

    private void Credit(IPEndPoint endPoint, int bytes)
    {
        if (_credit.TryGetValue(endPoint, out var credit))
        {
            _credit[endPoint] = Math.Min(credit + bytes, 64 * 1024);
        }
        else if (_credit.Count < MostCredited)
        {
            _credit[endPoint] = bytes;
        }
    }

    /// <summary>
    /// Whether a connect request from an address with no connection goes on to the library and the door. Within a
    /// second's share every one does; past it, only an endpoint that asked within the last seconds (up to a share of
    /// its own), as a device trying again does and a forged source (a new endpoint a datagram) does not. The
    /// endpoints are kept in a table
    /// of fixed size, a newer one in a slot taking the older one's place, so a flood from any number of endpoints
    /// costs the server a look and a write each and nothing more.
    /// </summary>
    private bool Answerable(IPEndPoint endPoint)
    {
        var t = now();
        var second = (long)t;
        if (second != _budgetSecond)
        {
            _budgetSecond = second;
            _budgetLeft = FreeRequestsPerSecond;
            _repeatsLeft = RepeatedRequestsPerSecond;
        }

        // Hashed with the process's own random seed, so that nobody outside can aim endpoints at one slot. A slot
        // holds the endpoint's hash and when it asked, in sixteenths of a second.
        var hash = ((ulong)(uint)HashCode.Combine(endPoint.Address, endPoint.Port) << 32) | (uint)HashCode.Combine(endPoint.Port, endPoint.Address, 1);
        var slot = (int)(hash & (SeenSlots - 1));
        var stamp = (ulong)(t * 16) & 0xFFFF;
        var entry = _seen[slot];
        var age = ((stamp - (entry & 0xFFFF)) & 0xFFFF) / 16.0;
        var asked = entry != 0 && (entry >> 16) == (hash >> 16) && age is >= SoonestRepeatSeconds and <= SeenSeconds;
        _seen[slot] = (hash & ~0xFFFFUL) | stamp;
        if (asked && _repeatsLeft > 0)
        {
            _repeatsLeft--;
            return true;
        }

        if (_budgetLeft > 0)
        {
            _budgetLeft--;
            return true;
        }

        return false;
    }

    private bool Spend(IPEndPoint endPoint, int bytes)
    {
        foreach (var credit in (ReadOnlySpan<Dictionary<IPEndPoint, long>>)[_credit, _oldCredit])
        {
            if (credit.TryGetValue(endPoint, out var left) && left >= bytes)
            {
                credit[endPoint] = left - bytes;
                return true;
            }
        }

        return false;
    }
}
