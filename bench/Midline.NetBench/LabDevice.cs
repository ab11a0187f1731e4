using System.Diagnostics;
using System.Net;
using Midline.Engine.Net;
using Midline.Net.Protocol;
using Midline.Net.Transport;
using Midline.Net.Udp;

namespace Midline.NetBench;

/// <summary>
/// One player of the network bed, on the game's own session: it presses Play at its time on its server, and as a
/// player would, presses again a second after a failed search, a lobby that gave up on it or a lost room, and tries the
/// next server where its own cannot be reached. Its room's master closes the room and loads the match's scene when four are in;
/// then every device sends a timed note to the others 20 times a second, and the notes received are the relay latency.
/// </summary>
internal sealed class LabDevice : INetSessionListener
{
    private const int ViewId = 7;
    private readonly string _name;
    private readonly (string Host, int Port)[] _servers;
    private readonly IPAddress _local;
    private readonly Action<string, string, string> _log;
    private readonly Action<string, double> _sample;
    private NetSession? _session;
    private int _server;
    private double _now;
    private double _pressAt;
    private double _searchSince = double.NaN;
    private double _retryAt = double.NaN;
    private double _nextNote;
    private bool _everConnected;

    /// <summary>A player from <paramref name="local"/> who first presses Play at <paramref name="pressAt"/> s on server <paramref name="first"/>.</summary>
    public LabDevice(string name, (string Host, int Port)[] servers, int first, IPAddress local, double pressAt, Action<string, string, string> log, Action<string, double> sample)
    {
        _name = name;
        _servers = servers;
        _server = first % servers.Length;
        _local = local;
        _pressAt = pressAt;
        _log = log;
        _sample = sample;
    }

    /// <summary>Runs the device at <paramref name="now"/> seconds of the bed's clock.</summary>
    public void Tick(double now)
    {
        _now = now;
        if (_session is null && now >= _pressAt)
        {
            Press();
        }

        if (_session is not { } session)
        {
            return;
        }

        session.DispatchPending();
        if (session.FindView(ViewId) is null)
        {
            // A scene load ends the scene's views.
            session.RegisterSceneView(ViewId, "Lab").Calls.Add("note", OnNote);
        }

        if (!double.IsNaN(_retryAt) && now >= _retryAt && session.IsConnected && !session.InRoom)
        {
            _retryAt = double.NaN;
            session.FindRoom();
        }

        if (session.InRoom && !session.IsRoomOpen && !session.IsReconnecting && now >= _nextNote)
        {
            _nextNote = now + 0.05;
            session.RemoteCall(ViewId, "note", RemoteCallTarget.Others, Stopwatch.GetTimestamp());
        }

        session.SendOutgoing();
    }

    /// <summary>Leaves at the end of the run.</summary>
    public void Stop() => _session?.Disconnect();

    private void Press()
    {
        var (host, port) = _servers[_server];
        _session = new NetSession(new UdpNetConnector(host, port, null, _local)) { GameVersion = "lab", NickName = _name };
        _session.AddListener(this);
        _everConnected = false;
        var search = double.IsNaN(_searchSince);
        if (search)
        {
            _searchSince = _now;
        }

        _log("press", $"{host}:{port}", search ? "new" : "again");
        _session.Connect();
    }

    private void OnNote(RemoteCallInfo info)
    {
        if (info.Args is [long sent])
        {
            _sample(_session!.RoomName, (Stopwatch.GetTimestamp() - sent) * 1000.0 / Stopwatch.Frequency);
        }
    }

    /// <inheritdoc />
    public void OnConnected()
    {
        _everConnected = true;
        _session!.FindRoom();
    }

    /// <inheritdoc />
    public void OnJoinedRoom()
    {
        _log("seated", _session!.RoomName, $"{_now - _searchSince:F2}");
        _searchSince = double.NaN;
        StartIfFull();
    }

    /// <inheritdoc />
    public void OnPlayerEnteredRoom(NetPlayer player) => StartIfFull();

    /// <inheritdoc />
    public void OnMasterClientSwitched(NetPlayer newMaster) => StartIfFull();

    /// <inheritdoc />
    public void OnJoinRandomFailed() => _retryAt = _now + 1.05;

    /// <inheritdoc />
    public void OnLeftRoom()
    {
        _log("taken out", _session!.RoomName, "new");
        _searchSince = _now;
        _retryAt = _now + 1.05;
    }

    /// <inheritdoc />
    public void OnConnectionLost() => _log("connection lost", _session!.RoomName, "taking the seat back");

    /// <inheritdoc />
    public void OnRejoinedRoom() => _log("seat taken back", _session!.RoomName, "");

    /// <inheritdoc />
    public void OnDisconnected(NetDisconnectReason reason)
    {
        var session = _session!;
        if (session.LostRoomReason is { } lost)
        {
            // What the game shows on its menu then: "Lost the connection to the room server".
            _log("lost the room", lost.ToString(), "");
        }
        else
        {
            _log("disconnected", reason.ToString(), _everConnected ? "" : "no answer: the next server");
            if (!_everConnected)
            {
                _server = (_server + 1) % _servers.Length;
            }
        }

        session.RemoveListener(this);
        _session = null;
        _pressAt = _now + 1;
    }

    private void StartIfFull()
    {
        var session = _session!;
        if (session.IsMasterClient && session.InRoom && session.IsRoomOpen && session.RoomPlayerCount == session.MaxPlayers)
        {
            // As the lobby does when the room fills: closed to joins, and the match's scene loaded for everyone.
            session.CloseRoom();
            session.LoadLevel("PreMatchScene");
        }
    }
}
