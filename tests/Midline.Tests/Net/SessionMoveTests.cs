/*
 * Checks which address a session dials after the service moves it, without a real network. The
 * test drives a NetSession over a scripted connector that logs each host and port asked for and
 * keeps the newest connection. Answer queues a connect mark and encoded messages on that
 * connection, then dispatches the session, whose polling drains the queue. A move message makes
 * the session open another connection, and later answers go to that one.
 */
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

    /// <summary>Records where each connection goes; each answers with what the test gives it.</summary>
    private sealed class ScriptedConnector : INetConnector
    {
        private readonly NetWriter _writer = new();
        private Connection? _last;

        public List<(string Host, int Port)> Calls { get; } = [];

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
            return _last = new Connection();
        }

        private sealed class Connection : INetConnection
        {
            public Queue<byte[]?> Pending { get; } = new();

            public void Send(ReadOnlySpan<byte> message, NetDelivery delivery, int sequence = 0)
            {
            }

            public void Flush()
            {
            }

            public void Poll(INetConnectionHandler handler)
            {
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
