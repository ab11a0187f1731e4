using System.Diagnostics;
using LiteNetLib;
using LiteNetLib.Utils;
using Midline.Net.Protocol;
using Midline.Net.Udp;

namespace Midline.Server.Testing;

/// <summary>
/// Sends random and mutated messages to a running server over UDP from several connections, each of
/// which greets the server, joins a room and reconnects whenever the server drops it.
/// </summary>
public sealed class ServerFuzzer(FuzzSettings settings)
{
    /// <summary>Runs until the number of messages is sent or <paramref name="cancel"/> fires.</summary>
    public FuzzReport Run(CancellationToken cancel = default)
    {
        var random = new Random(settings.Seed);
        var messages = new FuzzMessages(random);
        var clients = Enumerable.Range(0, settings.Connections).Select(i => new Client(settings, settings.Seed + i)).ToList();
        var clock = Stopwatch.StartNew();
        var interval = 1.0 / settings.MessagesPerSecond;
        long sent = 0;
        try
        {
            while (sent < settings.Messages && !cancel.IsCancellationRequested)
            {
                var now = clock.Elapsed.TotalSeconds;
                foreach (var client in clients)
                {
                    client.Poll(messages);
                    if (sent >= settings.Messages || !client.Ready || now < client.NextSend)
                    {
                        continue;
                    }

                    client.NextSend = Math.Max(client.NextSend + interval, now - 1);
                    var delivery = random.Next(10) switch
                    {
                        < 7 => DeliveryMethod.ReliableOrdered,
                        < 9 => DeliveryMethod.Sequenced,
                        _ => DeliveryMethod.Unreliable,
                    };
                    var bytes = messages.Next(client.PlayerNumber);
                    if (delivery != DeliveryMethod.ReliableOrdered && bytes.Length > 1000)
                    {
                        delivery = DeliveryMethod.ReliableOrdered;
                    }

                    client.Send(bytes, delivery);
                    sent++;
                }

                Thread.Sleep(1);
            }
        }
        finally
        {
            foreach (var client in clients)
            {
                client.Stop();
            }
        }

        return new FuzzReport(sent, clients.Sum(c => c.Connects), clients.Sum(c => c.Drops), clock.Elapsed);
    }

    private sealed class Client
    {
        private readonly FuzzSettings _settings;
        private readonly Random _random;
        private readonly NetManager _manager;
        private NetPeer? _peer;
        private bool _greeted;
        private FuzzMessages? _messages;

        public Client(FuzzSettings settings, int seed)
        {
            _settings = settings;
            _random = new Random(seed);
            var listener = new EventBasedNetListener();
            listener.PeerConnectedEvent += _ => Greet();
            listener.PeerDisconnectedEvent += (_, info) =>
            {
                // The door's challenge is answered as a device answers it: the fuzzer is a client, not a forger.
                if (UdpHandshake.TryReadChallenge(info, out var proof))
                {
                    _peer = _manager!.Connect(_settings.Host, _settings.Port, UdpHandshake.ConnectData(_settings.Key, proof));
                    return;
                }

                Drops++;
                _peer = null;
                _greeted = false;
            };
            listener.NetworkReceiveEvent += (_, reader, _, _) =>
            {
                Learn(reader.RawData.AsSpan(reader.Position, reader.AvailableBytes));
                reader.Recycle();
            };
            _manager = new NetManager(listener)
            {
                AutoRecycle = false,
                IPv6Enabled = false,
                ChannelsCount = UdpChannels.Count,
                MaxFragmentsCount = UdpChannels.MaxFragments,
                DisconnectTimeout = 2000,
            };
            _manager.Start();
        }

        public bool Ready => _peer is { ConnectionState: ConnectionState.Connected } && _greeted;

        public double NextSend { get; set; }

        public int PlayerNumber { get; private set; } = 1;

        public long Connects { get; private set; }

        public long Drops { get; private set; }

        public void Poll(FuzzMessages messages)
        {
            _messages = messages;
            _manager.PollEvents();
            if (_peer is null)
            {
                Connects++;
                _peer = _manager.Connect(_settings.Host, _settings.Port, UdpHandshake.ConnectData(_settings.Key, []));
            }
        }

        public void Send(byte[] bytes, DeliveryMethod delivery)
        {
            _peer?.Send(bytes, delivery == DeliveryMethod.Sequenced ? (byte)_random.Next(UdpChannels.Count) : (byte)0, delivery);
            _manager.TriggerUpdate();
        }

        public void Stop() => _manager.Stop(true);

        private void Greet()
        {
            _greeted = true;
            Send(NetMessageCodec.Encode(new HelloMessage(NetLimits.ProtocolVersion, _settings.GameVersion, "fuzz")), DeliveryMethod.ReliableOrdered);
            Send(NetMessageCodec.Encode(new JoinRandomRoomMessage()), DeliveryMethod.ReliableOrdered);
        }

        private void Learn(ReadOnlySpan<byte> data)
        {
            NetMessage message;
            try
            {
                message = NetMessageCodec.Read(data);
            }
            catch (NetProtocolException)
            {
                throw new InvalidOperationException("the server sent a malformed message");
            }

            switch (message)
            {
                case JoinedRoomMessage m:
                    PlayerNumber = m.LocalPlayerNumber;
                    _messages?.KnownViews.AddRange(m.Objects.Select(o => o.ViewId).Take(8));
                    break;
                case JoinRandomFailedMessage:
                    Send(NetMessageCodec.Encode(new CreateRoomMessage(4, true)), DeliveryMethod.ReliableOrdered);
                    break;
                case ObjectCreatedMessage m when _messages is { KnownViews.Count: < 64 }:
                    _messages.KnownViews.Add(m.Object.ViewId);
                    break;
            }
        }
    }
}
