using Midline.Net.Protocol;
using Midline.Net.Transport;

namespace Midline.Engine.Net;

// The room: joining, leaving, the player list, the master, open / closed and room-wide scene loads.
public partial class NetSession
{
    private readonly List<NetPlayer> _players = [];
    private readonly List<RoomSnapshotPartMessage> _snapshotParts = [];
    private string _nickName = "";
    private bool _leaving;

    /// <summary>True while this device is in a room.</summary>
    public bool InRoom { get; private set; }

    /// <summary>The room's name, given by the service; empty when not in a room.</summary>
    public string RoomName { get; private set; } = "";

    /// <summary>The most players the room takes.</summary>
    public int MaxPlayers { get; private set; }

    /// <summary>True while the room takes joins.</summary>
    public bool IsRoomOpen { get; private set; }

    /// <summary>The number of players in the room.</summary>
    public int RoomPlayerCount => _players.Count;

    /// <summary>This device's PlayerNumber in the room; 0 when not in a room.</summary>
    public int LocalPlayerNumber { get; private set; }

    /// <summary>The master's PlayerNumber; 0 when not in a room.</summary>
    public int MasterPlayerNumber { get; private set; }

    /// <summary>Every player of the room, in ascending PlayerNumber order.</summary>
    public IReadOnlyList<NetPlayer> PlayerList => _players;

    /// <summary>The other players of the room, in ascending PlayerNumber order.</summary>
    public IReadOnlyList<NetPlayer> PlayerListOthers => _players.Where(p => !p.IsLocal).ToList();

    /// <summary>This device's player; null when not in a room.</summary>
    public NetPlayer? LocalPlayer => _players.Find(p => p.IsLocal);

    /// <summary>The room's master; null when not in a room.</summary>
    public NetPlayer? MasterClient => FindPlayer(MasterPlayerNumber);

    /// <summary>When set, a scene load by the master is repeated on this device.</summary>
    public bool AutomaticallySyncScene { get; set; }

    /// <summary>Loads a scene on this device; the host sets it. Room-wide loads and followed loads go through it.</summary>
    public Action<string>? SceneLoader { get; set; }

    /// <summary>
    /// The scenes this device follows the master into; the host sets it from its scene content. A scene name from
    /// the room that it does not know is not followed (with none set, nothing is).
    /// </summary>
    public Func<string, bool>? IsKnownScene { get; set; }

    /// <summary>The scene the room's master last loaded for the room.</summary>
    public string RoomSceneName { get; private set; } = "";

    /// <summary>The player with this number, or null.</summary>
    public NetPlayer? FindPlayer(int playerNumber) => _players.Find(p => p.PlayerNumber == playerNumber);

    /// <summary>Joins any open room of this game version; a failure is notified so that the device creates one.</summary>
    public bool JoinRandomRoom()
    {
        if (!IsConnected || InRoom)
        {
            return false;
        }

        Send(new JoinRandomRoomMessage(), NetDelivery.ReliableOrdered);
        return true;
    }

    /// <summary>Creates a room of at most <paramref name="maxPlayers"/>; this device becomes its master.</summary>
    public bool CreateRoom(int maxPlayers, bool publishUserId)
    {
        if (maxPlayers is < 1 or > byte.MaxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(maxPlayers));
        }

        if (!IsConnected || InRoom)
        {
            return false;
        }

        Send(new CreateRoomMessage((byte)maxPlayers, publishUserId), NetDelivery.ReliableOrdered);
        return true;
    }

    /// <summary>Leaves the room; the left-room notification comes once the service has let the device go.</summary>
    public bool LeaveRoom()
    {
        if (!InRoom || _leaving)
        {
            return false;
        }

        if (_reconnect is not null)
        {
            // No service to ask while the seat is being taken back: the room is left here and now.
            _reconnect = null;
            _connection?.Disconnect();
            CloseConnection();
            _inbox.Enqueue(LocalLeftRoom.Instance);
            return true;
        }

        _leaving = true;
        Send(new LeaveRoomMessage(), NetDelivery.ReliableOrdered);
        return true;
    }

    /// <summary>Opens or closes the room to joins (master only).</summary>
    public bool SetRoomOpen(bool open)
    {
        if (!InRoom)
        {
            return false;
        }

        if (!IsMasterClient)
        {
            Log?.Invoke("only the master opens or closes the room");
            return false;
        }

        IsRoomOpen = open;
        if (!open)
        {
            AgainRoomClosed();
        }

        Send(new SetRoomOpenMessage(open), NetDelivery.ReliableOrdered);
        return true;
    }

    /// <summary>Closes the room to further joins (master only).</summary>
    public bool CloseRoom() => SetRoomOpen(false);

    /// <summary>
    /// Loads a scene on this device and, when this device is the room's master, on every device of the room
    /// that follows scenes. The room's objects end with the old scene.
    /// </summary>
    public bool LoadLevel(string sceneName)
    {
        if (sceneName.Length is 0 or > NetLimits.MaxNameLength)
        {
            throw new ArgumentException("a scene name has 1 to 64 characters", nameof(sceneName));
        }

        if (InRoom)
        {
            if (!IsMasterClient)
            {
                Log?.Invoke("only the master loads a scene for the room");
                return false;
            }

            Send(new LoadSceneMessage(sceneName), NetDelivery.ReliableOrdered);
            RoomSceneName = sceneName;
        }

        ForgetSceneObjects();
        SceneLoader?.Invoke(sceneName);
        return true;
    }

    private void EnterRoom(JoinedRoomMessage m)
    {
        ClearRoom();
        InRoom = true;
        RoomName = m.RoomName;
        MaxPlayers = m.MaxPlayers;
        IsRoomOpen = m.IsOpen;
        LocalPlayerNumber = m.LocalPlayerNumber;
        MasterPlayerNumber = m.MasterPlayerNumber;
        RoomSceneName = m.SceneName;
        RoomCode = m.Code;
        RejoinSecret = m.RejoinSecret;
        SeatHold = double.IsFinite(m.SeatHoldSeconds) && m.SeatHoldSeconds > 0 ? TimeSpan.FromSeconds(Math.Min(m.SeatHoldSeconds, 3600)) : TimeSpan.Zero;
        foreach (var p in m.Players.OrderBy(p => p.PlayerNumber))
        {
            var isLocal = p.PlayerNumber == m.LocalPlayerNumber;
            _players.Add(new NetPlayer(p.PlayerNumber, p.NickName, p.UserId, isLocal) { IsAway = p.Away && !isLocal });
        }

        foreach (var property in m.Properties)
        {
            if (property.Value is not null)
            {
                _properties[property.Key] = property.Value;
            }
        }
    }

    // A large room's snapshot comes in parts before the message that completes it.
    private JoinedRoomMessage WithSnapshotParts(JoinedRoomMessage m)
    {
        if (_snapshotParts.Count == 0)
        {
            return m;
        }

        var properties = _snapshotParts.SelectMany(p => p.Properties).Concat(m.Properties).ToArray();
        var objects = _snapshotParts.SelectMany(p => p.Objects).Concat(m.Objects).ToArray();
        _snapshotParts.Clear();
        return m with { Properties = properties, Objects = objects };
    }

    private void AddSnapshotObjects(JoinedRoomMessage m)
    {
        foreach (var o in m.Objects)
        {
            _pendingSpawns.Add(AddRoomObject(o));
        }
    }

    private void ClearRoom()
    {
        InRoom = false;
        _leaving = false;
        RoomName = "";
        MaxPlayers = 0;
        IsRoomOpen = false;
        LocalPlayerNumber = 0;
        MasterPlayerNumber = 0;
        RoomSceneName = "";
        Watchers = 0;
        ForgetSeat();
        _players.Clear();
        _snapshotParts.Clear();
        _properties.Clear();
        _pendingPlainSets.Clear();
        _pendingConditionalSets.Clear();
        _pendingSpawns.Clear();
        ForgetRoomObjects();
    }

    private void AddPlayer(NetPlayerInfo info)
    {
        var player = new NetPlayer(info.PlayerNumber, info.NickName, info.UserId, false);
        var index = _players.FindIndex(p => p.PlayerNumber > info.PlayerNumber);
        _players.Insert(index < 0 ? _players.Count : index, player);
        Notify(l => l.OnPlayerEnteredRoom(player));
    }

    private void RemovePlayer(int playerNumber)
    {
        var player = FindPlayer(playerNumber);
        if (player is null)
        {
            return;
        }

        _players.Remove(player);

        // What the leaver owned goes back to whoever is master.
        foreach (var view in _views.Values)
        {
            if (view.IsRoomObject && view.Owner == playerNumber)
            {
                view.Owner = 0;
            }
        }

        Notify(l => l.OnPlayerLeftRoom(player));
    }

    private void ChangeMaster(int playerNumber)
    {
        MasterPlayerNumber = playerNumber;
        var master = FindPlayer(playerNumber);
        if (master is not null)
        {
            Notify(l => l.OnMasterClientSwitched(master));
        }
    }

    /// <returns>True if a scene load was started, so that dispatching pauses until the next call.</returns>
    private bool FollowSceneLoad(string sceneName)
    {
        RoomSceneName = sceneName;
        var known = IsKnownScene?.Invoke(sceneName) == true;
        if (AutomaticallySyncScene && SceneLoader is not null && !known)
        {
            Log?.Invoke($"the room's scene '{sceneName}' is not one of this game's scenes: not followed");
        }

        if (!AutomaticallySyncScene || SceneLoader is null || !known)
        {
            // The room's objects ended with the master's scene; this device's own scene stays.
            ForgetRoomObjects();
            _pendingSpawns.Clear();
            return false;
        }

        ForgetSceneObjects();
        SceneLoader(sceneName);
        return true;
    }
}
