using Midline.Net.Protocol;
using Midline.Net.Transport;
using Midline.Server.Service;

namespace Midline.Server.Transport;

/// <summary>
/// Runs a room service inside this process with no sockets: every device's connection hands its
/// messages straight to the service, and the service's replies wait in the device's queue until
/// the device polls. Used by tests that run several devices and the service side by side.
/// </summary>
public sealed class InProcessRoomHost
{
    private readonly Lock _gate = new();
    private readonly List<Connection> _open = [];
    private int _nextDevice;

    /// <summary>Hosts the given service.</summary>
    public InProcessRoomHost(RoomService service)
    {
        Service = service;
    }

    /// <summary>The hosted service.</summary>
    public RoomService Service { get; }

    /// <summary>Lets the service's time-outs run; tests call it whenever they move the clock.</summary>
    public void Tick()
    {
        lock (_gate)
        {
            Service.Tick();
        }
    }

    /// <summary>True while the service is dead: nothing reaches it and nothing comes from it, as with a crashed server.</summary>
    public bool Dead { get; set; }

    /// <summary>Stops the service as the server program does: every device is told, then every connection closed.</summary>
    public void Stop()
    {
        lock (_gate)
        {
            Service.Stopping();
            foreach (var connection in _open.ToList())
            {
                connection.CloseFromService();
            }
        }
    }

    /// <summary>A connector for one device, presenting <paramref name="key"/>, its connections from <paramref name="address"/>.</summary>
    public INetConnector CreateConnector(string? key = null, string address = "in-process") => new Connector(this, key, address);

    private sealed class Connector(InProcessRoomHost host, string? key, string address) : INetConnector
    {
        public INetConnection Connect() => new Connection(host, key, address);
    }

    private sealed class Connection : INetConnection, IPeerLink
    {
        private readonly InProcessRoomHost _host;
        private readonly Queue<Event> _events = new();
        private readonly ServiceConnection? _serviceSide;
        private bool _closed;

        public Connection(InProcessRoomHost host, string? key, string address = "in-process")
        {
            _host = host;
            Address = address;
            Description = $"in-process device {Interlocked.Increment(ref host._nextDevice)}";
            lock (host._gate)
            {
                if (host.Dead)
                {
                    // A dead server answers nothing: the attempt fails as a transport's would.
                    _closed = true;
                    _events.Enqueue(new Event(EventKind.Disconnected, null, NetDisconnectReason.ConnectionFailed));
                }
                else if (host.Service.Admit(Address, key, Description) == Admission.Accepted)
                {
                    _serviceSide = host.Service.Open(this);
                    host._open.Add(this);
                    _events.Enqueue(new Event(EventKind.Connected, null, default));
                }
                else
                {
                    _closed = true;
                    _events.Enqueue(new Event(EventKind.Disconnected, null, NetDisconnectReason.Refused));
                }
            }
        }

        public string Description { get; }

        public string Address { get; }

        public void Send(ReadOnlySpan<byte> message, NetDelivery delivery, int sequence = 0)
        {
            lock (_host._gate)
            {
                if (!_closed && _serviceSide is not null && !_host.Dead)
                {
                    _host.Service.Receive(_serviceSide, message, delivery);
                }
            }
        }

        public void Flush()
        {
        }

        public void Poll(INetConnectionHandler handler)
        {
            while (true)
            {
                Event e;
                lock (_host._gate)
                {
                    if (_host.Dead || !_events.TryDequeue(out e))
                    {
                        return;
                    }
                }

                switch (e.Kind)
                {
                    case EventKind.Connected:
                        handler.OnTransportConnected();
                        break;
                    case EventKind.Message:
                        handler.OnTransportMessage(e.Message);
                        break;
                    case EventKind.Disconnected:
                        handler.OnTransportDisconnected(e.Reason);
                        break;
                }
            }
        }

        public void Disconnect()
        {
            lock (_host._gate)
            {
                if (_closed)
                {
                    return;
                }

                _closed = true;
                _events.Clear();
                _host._open.Remove(this);
                if (_serviceSide is not null && !_host.Dead)
                {
                    _host.Service.Close(_serviceSide);
                }
            }
        }

        public void Dispose() => Disconnect();

        void IPeerLink.Send(ReadOnlySpan<byte> message, NetDelivery delivery, int sequence)
        {
            // What a socket could not carry must not pass here either.
            var most = delivery == NetDelivery.ReliableOrdered ? NetLimits.MaxServiceMessageBytes : NetLimits.MaxSmallMessageBytes + sizeof(int);
            if (message.Length > most)
            {
                throw new InvalidOperationException($"a message of {message.Length} bytes sent {delivery}");
            }

            if (!_closed)
            {
                _events.Enqueue(new Event(EventKind.Message, message.ToArray(), default));
            }
        }

        void IPeerLink.Disconnect()
        {
            if (!_closed)
            {
                _closed = true;
                _host._open.Remove(this);
                _events.Enqueue(new Event(EventKind.Disconnected, null, NetDisconnectReason.ServerDisconnect));
            }
        }

        /// <summary>The service closes the connection as a stopping server does: the device hears of it after what was sent before.</summary>
        public void CloseFromService()
        {
            if (_serviceSide is not null)
            {
                _host.Service.Close(_serviceSide);
            }

            ((IPeerLink)this).Disconnect();
        }
    }

    private enum EventKind
    {
        Connected,
        Message,
        Disconnected,
    }

    private readonly record struct Event(EventKind Kind, byte[]? Message, NetDisconnectReason Reason);
}
