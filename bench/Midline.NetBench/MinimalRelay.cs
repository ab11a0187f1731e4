using System.Buffers.Binary;
using System.Diagnostics;
using System.Net.Sockets;
using LiteNetLib;
using Midline.Net.Door;
using Midline.Net.Protocol;
using Midline.Net.Sealing;
using Midline.Net.Udp;

namespace Midline.NetBench;

/// <summary>
/// The least a room relay on the same library does, to measure the room server against: a socket and a thread a core,
/// rooms of four by the game version the devices name, every stream and call passed on to the room's three others
/// as it comes, and every peer of the socket updated once a turn. It checks nothing (no key, no sender, no sizes, no
/// rates), keeps no room state beyond its four seats, and speaks only as much of the protocol as the bench's devices
/// need to reach play. It seals as the room server does (the transport's packet filter and handshake, with an
/// identity of its own), since the bench's devices speak nothing else. Started by the bench as a program of its own (<c>minimal-relay [--shards N]</c>) on the
/// server's cores; it prints the first socket's address and then all the sockets' ports.
/// </summary>
internal static class MinimalRelay
{
    public static int Run(string[] args)
    {
        var shards = Environment.ProcessorCount;
        var bind = System.Net.IPAddress.Loopback;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--shards":
                    shards = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
                    break;
                case "--bind":
                    bind = System.Net.IPAddress.Parse(args[++i]);
                    break;
            }
        }

        var sockets = Enumerable.Range(0, shards).Select(_ => new Shard(bind)).ToArray();
        Console.WriteLine($"listening on {bind}:{sockets[0].Port}");
        Console.WriteLine($"shard ports: {string.Join(' ', sockets.Select(s => s.Port))}");
        var threads = sockets.Select(s => new Thread(s.Turn) { IsBackground = true, Name = $"relay {s.Port}" }).ToArray();
        Array.ForEach(threads, t => t.Start());
        Array.ForEach(threads, t => t.Join());
        return 0;
    }

    /// <summary>The relay's identity, which signs every connection's exchange.</summary>
    private static readonly ServerIdentity Identity = ServerIdentity.Ephemeral();

    private sealed class Shard
    {
        private readonly RelayManager _manager;
        private readonly ShardPacketFilter _filter;
        private readonly Dictionary<string, Room> _rooms = [];
        private readonly NetWriter _writer = new();
        private readonly byte[] _relayed = new byte[NetConstants.MaxPacketSize];
        private readonly Stopwatch _clock = Stopwatch.StartNew();

        public Shard(System.Net.IPAddress bind)
        {
            _filter = new ShardPacketFilter(new FragmentBudget(UdpDoor.MostFragmentBytes), () => _clock.Elapsed.TotalSeconds);
            var listener = new EventBasedNetListener();
            listener.ConnectionRequestEvent += request =>
            {
                // No door: every sealed request is answered with the accept and the relay's half of the exchange.
                var data = request.Data.RawData.AsSpan(request.Data.Position, request.Data.AvailableBytes);
                if (SealHandshake.TryReadConnectData(data, out _, out _) != SealHandshake.RequestKind.Sealed
                    || SealHandshake.Answer(data, Identity) is not var (reply, session))
                {
                    request.RejectForce();
                    return;
                }

                _filter.Accepting(request.RemoteEndPoint, new ShardSeal(session, data.ToArray(), reply));
                request.Accept();
            };
            listener.PeerConnectedEvent += peer => peer.Tag = new ShardPeer(_filter.Accepted(peer)!, null!);
            listener.NetworkReceiveEvent += (peer, reader, channel, method) =>
            {
                OnMessage(peer, reader.RawData.AsSpan(reader.Position, reader.AvailableBytes), channel);
                reader.Recycle();
            };
            listener.PeerDisconnectedEvent += (peer, _) =>
            {
                if (SeatOf(peer) is { Room: { } room } seat)
                {
                    room.Seats.Remove(seat);
                }
            };
            _manager = new RelayManager(listener, _filter) { AutoRecycle = false, IPv6Enabled = false, ChannelsCount = 16 };
            _manager.StartInManualMode(bind, System.Net.IPAddress.IPv6Any, 0);
        }

        public int Port => _manager.LocalPort;

        // Wait for a datagram (at most a millisecond), take all that came, then update every peer.
        public void Turn()
        {
            var last = _clock.Elapsed.TotalMilliseconds;
            while (true)
            {
                _manager.Socket?.Poll(1000, SelectMode.SelectRead);
                _manager.PollEvents();
                var now = _clock.Elapsed.TotalMilliseconds;
                _manager.ManualUpdate((float)(now - last));
                last = now;
            }
        }

        private void OnMessage(NetPeer peer, ReadOnlySpan<byte> data, byte channel)
        {
            if (data.IsEmpty)
            {
                return;
            }

            var seat = SeatOf(peer);
            switch ((MessageType)data[0])
            {
                case MessageType.Stream when seat?.Room is { } room:
                    PassOn(room, seat, MessageType.StreamReceived, data, channel, DeliveryMethod.Sequenced);
                    return;
                case MessageType.RemoteCall when seat?.Room is { } room:
                    PassOn(room, seat, MessageType.RemoteCallReceived, data, 0, DeliveryMethod.ReliableOrdered);
                    return;
                case MessageType.Ping:
                    var clientTime = BinaryPrimitives.ReadDoubleLittleEndian(data[1..]);
                    Send(peer, new PongMessage(clientTime, _clock.Elapsed.TotalSeconds), DeliveryMethod.Unreliable);
                    return;
                case MessageType.Hello:
                    if (peer.Tag is ShardPeer state)
                    {
                        state.Connection = new Seat(peer, ((HelloMessage)NetMessageCodec.Read(data)).GameVersion);
                    }

                    return;
                case MessageType.CreateRoom or MessageType.JoinRandomRoom or MessageType.FindRoom when seat is { Room: null }:
                    Seat(seat);
                    return;
                case MessageType.TransferOwnership when seat?.Room is { } room:
                    var transfer = (TransferOwnershipMessage)NetMessageCodec.Read(data);
                    foreach (var other in room.Seats)
                    {
                        Send(other.Peer, new OwnerChangedMessage(transfer.ViewId, transfer.NewOwner, true), DeliveryMethod.ReliableOrdered);
                    }

                    return;
            }
        }

        private static Seat? SeatOf(NetPeer peer) => (peer.Tag as ShardPeer)?.Connection as Seat;

        // The message as the others receive it: the receiving type and the sender's number before the sender's bytes.
        private void PassOn(Room room, Seat from, MessageType type, ReadOnlySpan<byte> data, byte channel, DeliveryMethod method)
        {
            var length = data.Length + 4;
            if (length > _relayed.Length)
            {
                return;
            }

            _relayed[0] = (byte)type;
            BinaryPrimitives.WriteInt32LittleEndian(_relayed.AsSpan(1), from.Number);
            data[1..].CopyTo(_relayed.AsSpan(5));
            foreach (var other in room.Seats)
            {
                if (other != from)
                {
                    other.Peer.Send(_relayed, 0, length, channel, method);
                }
            }
        }

        private void Seat(Seat seat)
        {
            if (!_rooms.TryGetValue(seat.Version, out var room) || room.Seats.Count >= 4)
            {
                room = new Room();
                _rooms[seat.Version] = room;
            }

            seat.Room = room;
            seat.Number = ++room.LastNumber;
            room.Master ??= seat.Number;
            room.Seats.Add(seat);
            var players = room.Seats.Select(s => new NetPlayerInfo(s.Number, "", "")).ToArray();
            Send(seat.Peer, new JoinedRoomMessage(seat.Version, "", "", 0, false, 4, true, false, seat.Number, room.Master.Value, "", players, [], []),
                DeliveryMethod.ReliableOrdered);
            foreach (var other in room.Seats)
            {
                if (other != seat)
                {
                    Send(other.Peer, new PlayerEnteredMessage(new NetPlayerInfo(seat.Number, "", "")), DeliveryMethod.ReliableOrdered);
                }
            }
        }

        private void Send(NetPeer peer, NetMessage message, DeliveryMethod method)
        {
            _writer.Reset();
            NetMessageCodec.Write(_writer, message);
            peer.Send(_writer.ToArray(), 0, method);
        }
    }

    private sealed class Seat(NetPeer peer, string version)
    {
        public NetPeer Peer { get; } = peer;

        public string Version { get; } = version;

        public Room? Room { get; set; }

        public int Number { get; set; }
    }

    private sealed class Room
    {
        public List<Seat> Seats { get; } = new(4);

        public int LastNumber { get; set; }

        public int? Master { get; set; }
    }

    /// <summary>A manager in manual mode whose socket the relay's thread can wait on.</summary>
    private sealed class RelayManager(INetEventListener listener, LiteNetLib.Layers.PacketLayerBase layer) : NetManager(listener, layer)
    {
        public Socket? Socket => _udpSocketv4;
    }
}
