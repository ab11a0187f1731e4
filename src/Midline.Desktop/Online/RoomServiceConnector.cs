using System.Net;
using System.Net.Sockets;
using Midline.Game.Frontend;
using Midline.Net.Transport;
using Midline.Net.Udp;
using Midline.Net.Sealing;

namespace Midline.Desktop.Online;

/// <summary>Where Play connects: a named room service, or none named (look on the local network, then this machine).</summary>
public sealed record RoomServiceChoice(string? Host, int Port, string? Key, string? Identity = null);

/// <summary>
/// Connects to the room service chosen at each Play. Nothing here waits: a search on the local network and a name
/// lookup run while the game's frames go on, and whatever cannot be reached ends as a failed connection, which the
/// lobby's fall-back turns into a bot match.
/// </summary>
/// Every server's identity is checked against <paramref name="known"/>, the servers this profile has met.
public sealed class RoomServiceConnector(Func<RoomServiceChoice> choose, Action<string> log, TimeProvider? time = null, IKnownServers? known = null) : INetConnector
{
    /// <summary>How long Play waits for a room server on the local network to answer.</summary>
    public static readonly TimeSpan DiscoveryWait = TimeSpan.FromSeconds(0.5);

    private readonly TimeProvider _time = time ?? TimeProvider.System;

    /// <summary>The port discovery requests go to; tests move it.</summary>
    public int DiscoveryPort { get; init; } = LanDiscovery.Port;

    /// <summary>Where the last connection went, once known (host and port).</summary>
    public (string Host, int Port)? LastTarget { get; private set; }

    /// <summary>What the last Play chose: the address (none: search) and key.</summary>
    public RoomServiceChoice? LastChoice { get; private set; }

    /// <summary>The connector of the last connection, which knows the identity its server showed.</summary>
    private UdpNetConnector? _last;

    private UdpNetConnector Udp(string host, int port, RoomServiceChoice? choice, string? identity = null) =>
        _last = new UdpNetConnector(host, port, choice?.Key, trust: new ServerTrust(known, identity ?? choice?.Identity));

    /// <inheritdoc />
    public INetConnection Connect()
    {
        LastChoice = choose();
        LastTarget = null;
        return new FindingConnection(this, LastChoice);
    }

    /// <summary>Connects to another port of the room service last connected to (it may send a device to the socket that holds its room).</summary>
    /// Another socket of the same server shows the identity the last connection met.
    public INetConnection Connect(int port) => LastTarget is var (host, _)
        ? Udp(host, port, LastChoice, _last?.Identity).Connect()
        : new FindingConnection(this, new RoomServiceChoice(IPAddress.Loopback.ToString(), port, LastChoice?.Key));

    /// <summary>Connects to another server of the room service, where the last one sent this device; later moves go from there.</summary>
    public INetConnection Connect(string host, int port)
    {
        LastTarget = (host, port);
        log($"moving to the room server at {host}:{port}");
        return Udp(host, port, (LastChoice ?? new RoomServiceChoice(null, port, null)) with { Identity = null }).Connect();
    }

    /// <summary>
    /// A connection that first finds its room service, then connects to it. Until then it sends nothing and
    /// reports nothing; a search that finds nothing tries this machine's default port.
    /// </summary>
    private sealed class FindingConnection : INetConnection
    {
        private readonly RoomServiceConnector _owner;
        private readonly RoomServiceChoice _choice;
        private readonly long _started;
        private LanDiscoveryProbe? _probe;
        private Task<IPAddress[]>? _lookup;
        private INetConnection? _inner;
        private bool _failed;
        private bool _closed;

        public FindingConnection(RoomServiceConnector owner, RoomServiceChoice choice)
        {
            _owner = owner;
            _choice = choice;
            _started = owner._time.GetTimestamp();
            if (choice.Host is null)
            {
                _probe = new LanDiscoveryProbe();
                if (!_probe.Start(Launcher.GameVersion, owner.DiscoveryPort))
                {
                    EndSearch(null);
                }
            }
            else if (IPAddress.TryParse(choice.Host, out var address))
            {
                Open(address, choice.Port);
            }
            else
            {
                _lookup = Dns.GetHostAddressesAsync(choice.Host, AddressFamily.InterNetwork);
            }
        }

        public void Send(ReadOnlySpan<byte> message, NetDelivery delivery, int sequence = 0) => _inner?.Send(message, delivery, sequence);

        public void Flush() => _inner?.Flush();

        public void Poll(INetConnectionHandler handler)
        {
            if (_closed)
            {
                return;
            }

            Advance();
            if (_failed)
            {
                _failed = false;
                _closed = true;
                handler.OnTransportDisconnected(NetDisconnectReason.ConnectionFailed);
                return;
            }

            _inner?.Poll(_watch ??= new IdentityWatch(handler, this));
        }

        private IdentityWatch? _watch;

        /// <summary>Writes the log's line when a server's identity is not the one this profile knows.</summary>
        private sealed class IdentityWatch(INetConnectionHandler inner, FindingConnection owner) : INetConnectionHandler
        {
            public void OnTransportConnected() => inner.OnTransportConnected();

            public void OnTransportMessage(ReadOnlySpan<byte> message) => inner.OnTransportMessage(message);

            public void OnTransportDisconnected(NetDisconnectReason reason)
            {
                if (reason == NetDisconnectReason.IdentityChanged && owner._owner.LastTarget is var (host, port))
                {
                    owner._owner.Log(owner._choice.Identity is { } expected
                        ? $"the room server at {host}:{port} does not show the identity {expected} named with --server: not connecting"
                        : $"the room server at {host}:{port} shows another identity than when this profile first met it: not connecting "
                            + $"(if its owner replaced it, remove its line from {KnownServers.FileName} in the profile folder)");
                }

                inner.OnTransportDisconnected(reason);
            }
        }

        public void Disconnect()
        {
            _closed = true;
            _probe?.Dispose();
            _probe = null;
            _inner?.Disconnect();
        }

        public void Dispose() => Disconnect();

        private void Advance()
        {
            if (_probe is not null)
            {
                var found = _probe.Poll();
                if (found is not null || _owner._time.GetElapsedTime(_started) >= DiscoveryWait)
                {
                    EndSearch(found);
                }
            }
            else if (_lookup is { IsCompleted: true } lookup)
            {
                _lookup = null;
                var address = lookup.IsCompletedSuccessfully ? lookup.Result.FirstOrDefault() : null;
                if (address is null)
                {
                    _owner.Log($"the room service's address {_choice.Host} could not be found");
                    _failed = true;
                    return;
                }

                Open(address, _choice.Port);
            }
        }

        private void EndSearch(IPEndPoint? found)
        {
            _probe?.Dispose();
            _probe = null;
            if (found is null)
            {
                _owner.Log("no room server answered on the local network; trying this machine");
            }

            Open(found?.Address ?? IPAddress.Loopback, found?.Port ?? OnlineSettings.DefaultPort);
        }

        private void Open(IPAddress address, int port)
        {
            var host = address.ToString();
            _owner.LastTarget = (host, port);
            _owner.Log($"connecting to the room service at {host}:{port}");
            _inner = _owner.Udp(host, port, _choice).Connect();
        }
    }

    private void Log(string line) => log(line);
}
