/*
 * Drives all its connections from the calling thread: each pass of Run polls every client, then
 * lets each ready one send at most one message that is due. Poll also opens and replaces
 * connections, and passes the client as the handler whose callbacks track its state and read the
 * server's answers. One FuzzMessages is shared by all clients, so view ids learned on one
 * connection can feed messages sent on another. The run ends at the message count, on cancellation
 * or by an exception, and each of these ways disconnects the clients.
 */
using System.Diagnostics;
using Midline.Net.Protocol;
using Midline.Net.Transport;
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
        // This source is shared with the message maker, so choices of delivery and of content come
        // from one sequence. The seed repeats the draws, but timing decides which client gets
        // which message.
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
                    // The count is checked again for each client, so a pass cannot overshoot the
                    // total; clients that may not send have still been polled.
                    if (sent >= settings.Messages || !client.Ready || now < client.NextSend)
                    {
                        continue;
                    }

                    // Keeps the average rate after a late pass but limits the backlog to one
                    // second. At 150 a second, a client due at 5 s and next ready at 10 s is set
                    // to 9 s, so it catches up on about 150 messages rather than 750.
                    client.NextSend = Math.Max(client.NextSend + interval, now - 1);
                    // Seven in ten go reliable, two sequenced and one unreliable.
                    var delivery = random.Next(10) switch
                    {
                        < 7 => NetDelivery.ReliableOrdered,
                        < 9 => NetDelivery.Sequenced,
                        _ => NetDelivery.Unreliable,
                    };
                    var bytes = messages.Next(client.PlayerNumber);
                    // A message of 1000 bytes keeps its drawn delivery; one of 1001 always goes
                    // reliable.
                    if (delivery != NetDelivery.ReliableOrdered && bytes.Length > 1000)
                    {
                        delivery = NetDelivery.ReliableOrdered;
                    }

                    client.Send(bytes, delivery);
                    // Counts fuzzing messages only; greetings and room requests go out through the
                    // client itself.
                    sent++;
                }

                // With at most one message per client and pass, this pause also caps each
                // connection below about 1000 messages a second, whatever the settings ask.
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

    /// <summary>One connection of the fuzzer: a client as a device is (sealed, answering the door), not a forger.</summary>
    private sealed class Client : INetConnectionHandler
    {
        private readonly FuzzSettings _settings;
        private readonly Random _random;
        private readonly UdpNetConnector _connector;
        private INetConnection? _connection;
        private bool _connected;
        private bool _greeted;
        private bool _lost;
        private FuzzMessages? _messages;

        public Client(FuzzSettings settings, int seed)
        {
            _settings = settings;
            _random = new Random(seed);
            _connector = new UdpNetConnector(settings.Host, settings.Port, settings.Key);
        }

        /// <summary>
        /// True once the greeting is sent, not once it is answered, so random messages can reach
        /// the server before the client has a room.
        /// </summary>
        public bool Ready => _connected && _greeted;

        public double NextSend { get; set; }

        public int PlayerNumber { get; private set; } = 1;

        public long Connects { get; private set; }

        public long Drops { get; private set; }

        public void Poll(FuzzMessages messages)
        {
            _messages = messages;
            _connection?.Poll(this);
            // The disconnect callback only sets the flag; the connection is disposed here, after
            // its own Poll has returned, and replaced further down in the same call.
            if (_lost)
            {
                _lost = false;
                _connection?.Dispose();
                _connection = null;
            }

            if (_connection is null)
            {
                // Counts attempts, so one that never gets through is included.
                Connects++;
                _connection = _connector.Connect();
            }
        }

        /// <summary>
        /// Only sequenced messages draw a channel, from 0 to 63; the others use 0.
        /// </summary>
        public void Send(byte[] bytes, NetDelivery delivery) =>
            _connection?.Send(bytes, delivery, delivery == NetDelivery.Sequenced ? _random.Next(64) : 0);

        public void Stop() => _connection?.Disconnect();

        public void OnTransportConnected()
        {
            _connected = true;
            Greet();
        }

        public void OnTransportMessage(ReadOnlySpan<byte> message) => Learn(message);

        public void OnTransportDisconnected(NetDisconnectReason reason)
        {
            // Counted whatever the reason given.
            Drops++;
            _lost = true;
            _connected = false;
            _greeted = false;
        }

        private void Greet()
        {
            _greeted = true;
            // The hello goes first and both are sent reliable and ordered, so the server has the
            // version before the request for a room.
            Send(NetMessageCodec.Encode(new HelloMessage(NetLimits.ProtocolVersion, _settings.GameVersion, "fuzz")), NetDelivery.ReliableOrdered);
            Send(NetMessageCodec.Encode(new JoinRandomRoomMessage()), NetDelivery.ReliableOrdered);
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
                // Turned into an exception that this class does not catch: a bad message from the
                // server is a finding, not noise to skip.
                throw new InvalidOperationException("the server sent a malformed message");
            }

            switch (message)
            {
                case JoinedRoomMessage m:
                    // Kept over a reconnect until the next join gives a new number; before the
                    // first join it is 1.
                    PlayerNumber = m.LocalPlayerNumber;
                    _messages?.KnownViews.AddRange(m.Objects.Select(o => o.ViewId).Take(8));
                    break;
                case JoinRandomFailedMessage:
                    // With no room to join, the client asks for one of its own instead of staying
                    // outside.
                    Send(NetMessageCodec.Encode(new CreateRoomMessage(4, true)), NetDelivery.ReliableOrdered);
                    break;
                // Adds only while fewer than 64 ids are known, so a long run does not grow the
                // list with every object created.
                case ObjectCreatedMessage m when _messages is { KnownViews.Count: < 64 }:
                    _messages.KnownViews.Add(m.Object.ViewId);
                    break;
            }
        }
    }
}
