using System.Numerics;
using Midline.Net.Protocol;
using Midline.Net.Transport;

namespace Midline.Engine.Net;

// Views, room objects, ownership, remote calls and state streams.
public partial class NetSession
{
    private readonly Dictionary<int, NetView> _views = [];
    private readonly List<NetView> _pendingSpawns = [];
    private readonly NetStream _stream = new();
    private int _nextObjectSerial;
    private double _nextStreamTime;

    /// <summary>Spawns the scene objects of room objects made by other devices; the host sets it.</summary>
    public IRoomObjectSpawner? RoomObjectSpawner { get; set; }

    /// <summary>How often the controlling device writes its objects' state streams.</summary>
    public TimeSpan StreamInterval { get; set; } = TimeSpan.FromSeconds(0.05);

    /// <summary>The views this device knows, scene views and room objects.</summary>
    public IReadOnlyCollection<NetView> Views => _views.Values;

    /// <summary>The view with this id, or null.</summary>
    public NetView? FindView(int viewId) => _views.GetValueOrDefault(viewId);

    /// <summary>Registers a scene object's view under an id fixed by the scene (1 to 1,048,575), the same on every device.</summary>
    public NetView RegisterSceneView(int viewId, string name = "")
    {
        if (viewId is <= 0 or >= 1 << NetLimits.ViewIdPlayerShift)
        {
            throw new ArgumentOutOfRangeException(nameof(viewId));
        }

        var view = new NetView(this, viewId, name, Vector2.Zero, 0, false);
        _views[viewId] = view;
        return view;
    }

    /// <summary>Forgets a view whose object is gone.</summary>
    public void UnregisterView(int viewId) => _views.Remove(viewId);

    /// <summary>
    /// Creates a room object from a template at a position and rotation (master only). It exists on every device
    /// of the room, also for players who join later, until the room loads another scene. The spawner runs here at once.
    /// </summary>
    public NetView CreateRoomObject(string templateName, Vector2 position, float rotation)
    {
        if (templateName.Length is 0 or > NetLimits.MaxNameLength)
        {
            throw new ArgumentException("a template name has 1 to 64 characters", nameof(templateName));
        }

        if (InRoom && !IsMasterClient)
        {
            throw new InvalidOperationException("only the room's master creates room objects");
        }

        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(rotation))
        {
            throw new ArgumentException("a room object is created at a finite position and rotation");
        }

        var creator = InRoom ? LocalPlayerNumber : 1;
        var viewId = (creator << NetLimits.ViewIdPlayerShift) | ++_nextObjectSerial;
        var info = new NetObjectInfo(viewId, templateName, position.X, position.Y, rotation, 0, false);
        if (InRoom)
        {
            Send(new CreateObjectMessage(viewId, templateName, position.X, position.Y, rotation), NetDelivery.ReliableOrdered);
        }

        var view = AddRoomObject(info);
        RoomObjectSpawner?.SpawnRoomObject(view);
        return view;
    }

    /// <summary>
    /// Hands a room object to a player (0: back to whoever is master). Allowed to the master and to the device that
    /// controls the object; this device sees the new owner at once.
    /// </summary>
    public bool TransferOwnership(NetView view, int playerNumber)
    {
        if (playerNumber < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(playerNumber));
        }

        if (!view.IsRoomObject)
        {
            throw new ArgumentException("only room objects change owner", nameof(view));
        }

        if (IsWatching || (InRoom && !IsMasterClient && !view.IsMine))
        {
            Log?.Invoke($"{view}: only the master or the controlling device transfers ownership");
            return false;
        }

        var previous = view.Owner;
        view.Owner = playerNumber;
        view.WasTransferred = true;
        if (InRoom)
        {
            Send(new TransferOwnershipMessage(view.ViewId, playerNumber), NetDelivery.ReliableOrdered);
        }

        Notify(l => l.OnOwnershipTransferred(view, previous));
        return true;
    }

    /// <summary>
    /// Calls <paramref name="method"/> on the view on every device (<see cref="RemoteCallTarget.All"/>: here too, at once,
    /// before this returns) or on the others. Calls from one device arrive in the order sent.
    /// </summary>
    public void RemoteCall(NetView view, string method, RemoteCallTarget target, params object?[] args) =>
        RemoteCall(view.ViewId, method, target, args);

    /// <summary>Calls a method on the view with this id; see <see cref="RemoteCall(NetView, string, RemoteCallTarget, object?[])"/>.</summary>
    public void RemoteCall(int viewId, string method, RemoteCallTarget target, params object?[] args)
    {
        if (!NetLimits.IsPlainIdentifier(method))
        {
            throw new ArgumentException($"'{method}' is not a plain identifier of at most {NetLimits.MaxMethodNameLength} characters", nameof(method));
        }

        if (args.Length > NetLimits.MaxCallArguments)
        {
            throw new ArgumentException($"a remote call has at most {NetLimits.MaxCallArguments} arguments", nameof(args));
        }

        if (!args.All(NetValues.IsFinite))
        {
            throw new ArgumentException("a remote-call argument is never NaN or infinite", nameof(args));
        }

        if (IsWatching)
        {
            // A watcher acts on nothing: the players' own calls show him what happens.
            return;
        }

        if (InRoom)
        {
            NetMessageCodec.Write(_writer, new RemoteCallMessage(viewId, method, target, args));
            if (_writer.Length > NetLimits.MaxSmallMessageBytes)
            {
                throw new ArgumentException($"a remote call is at most {NetLimits.MaxSmallMessageBytes} bytes", nameof(args));
            }

            Transmit(_writer.Written, NetDelivery.ReliableOrdered, 0);
        }
        else if (args.Any(a => !NetValues.IsSupported(a)))
        {
            throw new ArgumentException("a remote-call argument is bool, int, long, float, double, string or Vector2", nameof(args));
        }

        if (target == RemoteCallTarget.All)
        {
            RunCall(LocalPlayerNumber, viewId, method, args);
        }
    }

    private NetView AddRoomObject(NetObjectInfo info)
    {
        var view = new NetView(this, info.ViewId, info.TemplateName, new Vector2(info.X, info.Y), info.Rotation, true)
        {
            Owner = info.Owner,
            WasTransferred = info.WasTransferred,
        };
        _views[info.ViewId] = view;
        return view;
    }

    private void RunPendingSpawns()
    {
        if (_pendingSpawns.Count == 0)
        {
            return;
        }

        var spawns = _pendingSpawns.ToArray();
        _pendingSpawns.Clear();
        foreach (var view in spawns)
        {
            if (_views.ContainsKey(view.ViewId))
            {
                RoomObjectSpawner?.SpawnRoomObject(view);
            }
        }
    }

    private void ForgetRoomObjects()
    {
        foreach (var id in _views.Where(v => v.Value.IsRoomObject).Select(v => v.Key).ToList())
        {
            _views.Remove(id);
        }
    }

    private void ForgetSceneObjects()
    {
        // Loading a scene destroys every object of the old one: room objects and scene views alike.
        _views.Clear();
        _pendingSpawns.Clear();
    }

    private void RunCall(int sender, int viewId, string method, IReadOnlyList<object?> args)
    {
        if (!_views.TryGetValue(viewId, out var view))
        {
            return;
        }

        try
        {
            if (InRoom && !MaySend(view.Calls.SenderOf(method), sender, view))
            {
                Log?.Invoke($"{view}: dropped call '{method}' from player {sender}, who may not send it");
                return;
            }

            if (!view.Calls.TryInvoke(new RemoteCallInfo(sender, view, method, args)))
            {
                Log?.Invoke($"{view}: no remote-callable method '{method}'");
            }
        }
        catch (NetProtocolException e)
        {
            Log?.Invoke($"{view}: dropped call '{method}': {e.Message}");
        }
    }

    // Seen as this device sees the room when the call runs: calls and changes of master or owner come in one order.
    private bool MaySend(RemoteCallSender rule, int sender, NetView view) => rule switch
    {
        RemoteCallSender.MasterOnly => sender == MasterPlayerNumber,
        RemoteCallSender.ControllerOnly => sender == view.ControllerPlayerNumber,
        _ => true,
    };

    private void OnObjectCreated(ObjectCreatedMessage m)
    {
        if (_views.ContainsKey(m.Object.ViewId))
        {
            return;
        }

        var view = AddRoomObject(m.Object);
        RoomObjectSpawner?.SpawnRoomObject(view);
    }

    private void OnOwnerChanged(OwnerChangedMessage m)
    {
        if (!_views.TryGetValue(m.ViewId, out var view) || !view.IsRoomObject)
        {
            return;
        }

        var previous = view.Owner;
        view.Owner = m.Owner;
        view.WasTransferred = m.WasTransferred;
        if (previous != m.Owner)
        {
            Notify(l => l.OnOwnershipTransferred(view, previous));
        }
    }

    private void OnStreamReceived(StreamReceivedMessage m)
    {
        if (!_views.TryGetValue(m.ViewId, out var view) || view.StreamHandler is null || view.IsMine)
        {
            return;
        }

        _stream.BeginRead(m.Values);
        try
        {
            view.StreamHandler.OnStream(_stream, new NetStreamInfo(m.SenderPlayerNumber, m.SentTime, view));
        }
        catch (NetProtocolException e)
        {
            Log?.Invoke($"{view}: dropped a stream message: {e.Message}");
        }
    }

    private void TickStreams(double now)
    {
        if (!InRoom)
        {
            return;
        }

        // A sharp change (a push) goes out at once, so the others learn of it up to a stream interval sooner.
        var due = now >= _nextStreamTime;
        if (due)
        {
            var interval = StreamInterval.TotalSeconds;
            _nextStreamTime = now - _nextStreamTime > interval ? now + interval : _nextStreamTime + interval;
        }

        foreach (var view in _views.Values)
        {
            if (!view.IsRoomObject || view.StreamHandler is null || !view.IsMine || !(due || view.StreamSoon))
            {
                continue;
            }

            view.StreamSoon = false;

            _stream.BeginWrite();
            view.StreamHandler.OnStream(_stream, new NetStreamInfo(LocalPlayerNumber, ServerTime, view));
            if (_stream.Count == 0)
            {
                continue;
            }

            if (!_stream.Values.All(NetValues.IsFinite))
            {
                Log?.Invoke($"{view}: stream message with a NaN or infinite number not sent");
                continue;
            }

            NetMessageCodec.Write(_writer, new StreamMessage(view.ViewId, ServerTime, _stream.Values));
            if (_writer.Length > NetLimits.MaxSmallMessageBytes)
            {
                Log?.Invoke($"{view}: stream message over {NetLimits.MaxSmallMessageBytes} bytes not sent");
                continue;
            }

            Transmit(_writer.Written, NetDelivery.Sequenced, view.ViewId);
        }
    }
}
