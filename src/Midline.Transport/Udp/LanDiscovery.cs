using System.Diagnostics;
using System.Net;
using LiteNetLib;
using LiteNetLib.Utils;
using Midline.Net.Protocol;
using Midline.Net.Door;
using Midline.Net.Sealing;

namespace Midline.Net.Udp;

/// <summary>
/// Finding a room server on the local network: a device broadcasts a small request to <see cref="Port"/>, and every
/// server there answers with the port devices connect to and the game version it serves. A request is never smaller
/// than the answer, so an answer to a forged sender carries no more than was sent.
/// </summary>
public static class LanDiscovery
{
    /// <summary>The port servers listen for discovery requests on, beside the room service's own ports.</summary>
    public const int Port = 7349;

    /// <summary>Every request is padded to this size.</summary>
    public const int RequestBytes = 96;

    private const string RequestMagic = "midline-where";
    private const string AnswerMagic = "midline-here";

    internal static NetDataWriter Request(string gameVersion)
    {
        var w = new NetDataWriter();
        w.Put(RequestMagic);
        w.Put(NetLimits.ProtocolVersion);
        w.Put(gameVersion, NetLimits.MaxNameLength);
        w.Put(new byte[Math.Max(0, RequestBytes - w.Length)]);
        return w;
    }

    internal static bool TryReadRequest(NetDataReader r, out string gameVersion)
    {
        gameVersion = "";
        return r.AvailableBytes >= RequestBytes
            && r.TryGetString(out var magic) && magic == RequestMagic
            && r.TryGetInt(out var protocol) && protocol == NetLimits.ProtocolVersion
            && r.TryGetString(out gameVersion) && gameVersion.Length is > 0 and <= NetLimits.MaxNameLength;
    }

    internal static NetDataWriter Answer(int port, string gameVersion)
    {
        var w = new NetDataWriter();
        w.Put(AnswerMagic);
        w.Put(NetLimits.ProtocolVersion);
        w.Put(port);
        w.Put(gameVersion, NetLimits.MaxNameLength);
        Debug.Assert(w.Length <= RequestBytes, "an answer is never larger than a request");
        return w;
    }

    internal static bool TryReadAnswer(NetDataReader r, out int port, out string gameVersion)
    {
        port = 0;
        gameVersion = "";
        return r.TryGetString(out var magic) && magic == AnswerMagic
            && r.TryGetInt(out var protocol) && protocol == NetLimits.ProtocolVersion
            && r.TryGetInt(out port) && port is > 0 and <= ushort.MaxValue
            && r.TryGetString(out gameVersion);
    }
}

/// <summary>
/// Answers discovery requests for one room server. Answers run on the library's thread and are capped per second for
/// each asking address and for all together, so that a flood of requests cannot make the server a flood of answers,
/// and one noisy socket cannot use up everyone's share. An answer is never larger than its request.
/// </summary>
public sealed class LanDiscoveryResponder : IDisposable
{
    private const int AnswersPerSecond = 200;
    private const int AnswersPerAddressPerSecond = 10;
    private const int MostAddressesASecond = 4096;
    private readonly NetManager _manager;
    private readonly int _servicePort;
    private readonly string? _gameVersion;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Dictionary<IPAddress, int> _byAddress = [];
    private long _second = -1;
    private int _answered;

    /// <summary>
    /// Answers for a server whose devices connect to <paramref name="servicePort"/>. With a <paramref name="gameVersion"/>
    /// only requests of that version are answered; without one the server serves every version and says so by naming the asker's.
    /// </summary>
    public LanDiscoveryResponder(int servicePort, string? gameVersion = null)
    {
        _servicePort = servicePort;
        _gameVersion = gameVersion;
        var listener = new EventBasedNetListener();
        listener.NetworkReceiveUnconnectedEvent += OnRequest;
        listener.ConnectionRequestEvent += request => request.RejectForce();
        _manager = new NetManager(listener)
        {
            UnconnectedMessagesEnabled = true,
            BroadcastReceiveEnabled = true,
            UnsyncedEvents = true,
            IPv6Enabled = false,
        };
    }

    /// <summary>The port requests are taken on, once started.</summary>
    public int Port => _manager.LocalPort;

    /// <summary>Listens on <paramref name="bind"/>:<paramref name="port"/>; false if the port is taken (another server on this machine answers).</summary>
    public bool Start(IPAddress bind, int port = LanDiscovery.Port) => _manager.Start(bind, IPAddress.IPv6Any, port);

    /// <inheritdoc />
    public void Dispose() => _manager.Stop();

    private void OnRequest(IPEndPoint from, NetPacketReader reader, UnconnectedMessageType type)
    {
        try
        {
            var requestBytes = reader.AvailableBytes;
            if (!LanDiscovery.TryReadRequest(reader, out var asked) || (_gameVersion is not null && asked != _gameVersion) || !MayAnswer(from.Address))
            {
                return;
            }

            var answer = LanDiscovery.Answer(_servicePort, _gameVersion ?? asked);
            if (answer.Length <= requestBytes)
            {
                _manager.SendUnconnectedMessage(answer, from);
            }
        }
        finally
        {
            reader.Recycle();
        }
    }

    private bool MayAnswer(IPAddress from)
    {
        var second = _clock.ElapsedMilliseconds / 1000;
        if (second != _second)
        {
            _second = second;
            _answered = 0;
            _byAddress.Clear();
        }

        var mine = _byAddress.GetValueOrDefault(from);
        if (mine >= AnswersPerAddressPerSecond || (mine == 0 && _byAddress.Count >= MostAddressesASecond))
        {
            return false;
        }

        _byAddress[from] = mine + 1;
        return ++_answered <= AnswersPerSecond;
    }
}

/// <summary>
/// One search for a room server: a broadcast on the local network and the same request to this machine, then
/// <see cref="Poll"/> on the caller's thread until an answer for this game version has come or the caller gives up.
/// </summary>
public sealed class LanDiscoveryProbe : IDisposable
{
    private readonly NetManager _manager;
    private IPEndPoint? _found;
    private string _gameVersion = "";

    /// <summary>A probe; <see cref="Start"/> sends the requests.</summary>
    public LanDiscoveryProbe()
    {
        var listener = new EventBasedNetListener();
        listener.NetworkReceiveUnconnectedEvent += OnAnswer;
        _manager = new NetManager(listener)
        {
            UnconnectedMessagesEnabled = true,
            IPv6Enabled = false,
        };
    }

    /// <summary>Asks every server on the network and on this machine; false if nothing could be sent.</summary>
    public bool Start(string gameVersion, int port = LanDiscovery.Port)
    {
        _gameVersion = gameVersion;
        if (!_manager.Start())
        {
            return false;
        }

        var request = LanDiscovery.Request(gameVersion);
        var sent = _manager.SendBroadcast(request, port);
        sent |= _manager.SendUnconnectedMessage(request, new IPEndPoint(IPAddress.Loopback, port));
        return sent;
    }

    /// <summary>Takes in what has arrived; the first server that answered for this game version, or null.</summary>
    public IPEndPoint? Poll()
    {
        if (_found is null && _manager.IsRunning)
        {
            _manager.PollEvents();
        }

        return _found;
    }

    /// <inheritdoc />
    public void Dispose() => _manager.Stop();

    private void OnAnswer(IPEndPoint from, NetPacketReader reader, UnconnectedMessageType type)
    {
        try
        {
            if (_found is null && LanDiscovery.TryReadAnswer(reader, out var port, out var version) && version == _gameVersion)
            {
                _found = new IPEndPoint(from.Address, port);
            }
        }
        finally
        {
            reader.Recycle();
        }
    }
}
