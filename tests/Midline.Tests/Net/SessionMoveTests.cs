using Midline.Engine.Net;
using Midline.Net.Protocol;
using Midline.Net.Transport;

namespace Midline.Tests.Net;

/// <summary>Where a session goes when the service sends it to another socket or server.</summary>
public sealed class SessionMoveTests
{
    [Fact]
    public void A_device_sent_to_another_server_finds_that_servers_other_sockets_there_and_starts_again_from_its_own()
    {
        var connector = new ScriptedConnector();
        var session = new NetSession(connector) { GameVersion = "2.14" };
        Assert.True(session.Connect());
        connector.Answer(session, new WelcomeMessage("u", 0), new MoveToServerMessage("127.0.0.2", 7400, "R1"));
        connector.Answer(session, new WelcomeMessage("u", 0), new MoveToPortMessage(7401, "T2"));
        connector.Answer(session, new WelcomeMessage("u", 0));
        session.Disconnect();
        session.DispatchPending();
        Assert.True(session.Connect());
        connector.Answer(session, new WelcomeMessage("u", 0), new MoveToPortMessage(7351, "T3"));

        Assert.Equal([("", 0), ("127.0.0.2", 7400), ("127.0.0.2", 7401), ("", 0), ("", 7351)], connector.Calls);
    }

    [Fact]
    public void A_device_that_cannot_reach_the_server_it_is_sent_to_goes_back_says_so_and_asks_again_once_per_failure()
    {
        var connector = new ScriptedConnector();
        var session = new NetSession(connector) { GameVersion = "2.14" };
        Assert.True(session.Connect());
        connector.Answer(session, new WelcomeMessage("u", 0));
        Assert.True(session.FindRoom());
        connector.Answer(session, new MoveToServerMessage("127.0.0.2", 7400, "R1"));
        connector.Fail(session, NetDisconnectReason.ConnectionFailed);
        connector.Answer(session, new WelcomeMessage("u", 0), new MoveToServerMessage("127.0.0.3", 7400, "R2"));
        connector.Fail(session, NetDisconnectReason.Timeout);
        connector.Answer(session, new WelcomeMessage("u", 0));

        // Each comeback goes to the device's own server, tells the failed move and asks for a seat again.
        Assert.Equal([("", 0), ("127.0.0.2", 7400), ("", 0), ("127.0.0.3", 7400), ("", 0)], connector.Calls);
        Assert.Equal([nameof(FindRoomMessage), nameof(MoveFailedMessage) + " R1", nameof(FindRoomMessage), nameof(MoveFailedMessage) + " R2", nameof(FindRoomMessage)],
            connector.Sent.Where(m => m is not (HelloMessage or PingMessage)).Select(m => m is MoveFailedMessage f ? $"{m.GetType().Name} {f.Ticket}" : m.GetType().Name));
        Assert.True(session.IsConnected);
    }

    /// <summary>Records where each connection goes; each answers with what the test gives it.</summary>
    private sealed class ScriptedConnector : INetConnector
    {
        private readonly NetWriter _writer = new();
        private Connection? _last;

        public List<(string Host, int Port)> Calls { get; } = [];

        /// <summary>Every message the session sent, on any connection.</summary>
        public List<NetMessage> Sent { get; } = [];

        /// <summary>The newest connection ends for <paramref name="reason"/> before it came up.</summary>
        public void Fail(NetSession session, NetDisconnectReason reason)
        {
            _last!.Lost = reason;
            session.DispatchPending();
            session.DispatchPending();
        }

        public INetConnection Connect() => Open("", 0);

        public INetConnection Connect(int port) => Open("", port);

        public INetConnection Connect(string host, int port) => Open(host, port);

        /// <summary>The newest connection comes up and delivers <paramref name="messages"/>, and the session takes them.</summary>
        public void Answer(NetSession session, params NetMessage[] messages)
        {
            // Null marks the connection coming up, so it is queued ahead of the messages. Only
            // Open sets _last, so a Connect must come before the first Answer.
            _last!.Pending.Enqueue(null);
            foreach (var message in messages)
            {
                NetMessageCodec.Write(_writer, message);
                // Copied out, because the one writer is used again for the next message.
                _last.Pending.Enqueue(_writer.Written.ToArray());
            }

            session.DispatchPending();
            session.DispatchPending();
        }

        private Connection Open(string host, int port)
        {
            Calls.Add((host, port));
            return _last = new Connection(Sent);
        }

        private sealed class Connection(List<NetMessage> sent) : INetConnection
        {
            public Queue<byte[]?> Pending { get; } = new();

            public NetDisconnectReason? Lost { get; set; }

            public void Send(ReadOnlySpan<byte> message, NetDelivery delivery, int sequence = 0) => sent.Add(NetMessageCodec.Read(message));

            public void Flush()
            {
            }

            public void Poll(INetConnectionHandler handler)
            {
                if (Lost is { } reason)
                {
                    Lost = null;
                    handler.OnTransportDisconnected(reason);
                    return;
                }

                while (Pending.TryDequeue(out var message))
                {
                    if (message is null)
                    {
                        handler.OnTransportConnected();
                    }
                    else
                    {
                        handler.OnTransportMessage(message);
                    }
                }
            }

            public void Disconnect()
            {
            }

            public void Dispose()
            {
            }
        }
    }
}
