using LiteNetLib;
using Midline.Net.Udp;
using Midline.Net.Sealing;

namespace Midline.Tests.Net;

/// <summary>
/// Many bare LiteNetLib sockets on one thread, each connecting to the server and then saying nothing: what an
/// attacker opens to tie the server up. Each reconnects whenever it is turned away or dropped, if told to.
/// </summary>
internal sealed class SocketCrowd : IDisposable
{
    private readonly List<Member> _members = [];

    public SocketCrowd(int count, int port, string key = "", bool reconnect = false)
    {
        for (var i = 0; i < count; i++)
        {
            _members.Add(new Member(port, key, reconnect));
        }
    }

    /// <summary>Sockets connected right now.</summary>
    public int Connected => _members.Count(m => m.IsConnected);

    /// <summary>Connection attempts the server turned away or ended.</summary>
    public int Ended => _members.Sum(m => m.Ended);

    /// <summary>Connection attempts made so far.</summary>
    public int Attempts => _members.Sum(m => m.Attempts);

    public void Pump()
    {
        foreach (var member in _members)
        {
            member.Pump();
        }
    }

    public void Dispose()
    {
        foreach (var member in _members)
        {
            member.Manager.Stop(false);
        }
    }

    private sealed class Member
    {
        private readonly int _port;
        private readonly string _key;
        private readonly bool _reconnect;
        private readonly ClientSealLayer _seal;
        private NetPeer? _peer;
        private bool _waiting;

        public Member(int port, string key, bool reconnect)
        {
            _port = port;
            _key = key;
            _reconnect = reconnect;
            var listener = new EventBasedNetListener();
            listener.PeerDisconnectedEvent += (_, info) =>
            {
                // An attacker answers the door's challenge from his own address as any device does.
                if (UdpHandshake.TryReadChallenge(info, out var proof))
                {
                    _peer = Manager!.Connect(_seal!.Server, _seal.Request(_key, proof));
                    return;
                }

                Ended++;
                _peer = null;
                _waiting = false;
            };
            _seal = new ClientSealLayer(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, _port), "", ServerTrust.Anyone);
            Manager = new NetManager(listener, _seal) { IPv6Enabled = false, ChannelsCount = 16 };
            Manager.StartInManualMode(0);
            Connect();
        }

        public NetManager Manager { get; }

        public bool IsConnected => _peer?.ConnectionState == ConnectionState.Connected;

        public int Ended { get; private set; }

        public int Attempts { get; private set; }

        public void Pump()
        {
            Manager.PollEvents();
            Manager.ManualUpdate(1);
            if (_peer is null && !_waiting && _reconnect)
            {
                Connect();
            }
        }

        private void Connect()
        {
            Attempts++;
            _waiting = true;
            _seal.Begin(_seal.Server, "");
            _peer = Manager.Connect(_seal.Server, _seal.Request(_key, []));
        }
    }
}
