using System.Numerics;
using Midline.Engine.Net;
using Midline.Net.Protocol;
using Midline.Net.Transport;

namespace Midline.Tests.Net;

/// <summary>One device in a test: its session and a record of everything the session told it.</summary>
internal sealed class TestDevice : INetSessionListener, IRoomObjectSpawner, INetStreamHandler
{
    public const int LobbyViewId = 7;

    public TestDevice(NetSession session, string nickName, string gameVersion = "2.14")
    {
        Session = session;
        session.NickName = nickName;
        session.GameVersion = gameVersion;
        session.AddListener(this);
        session.RoomObjectSpawner = this;
        // Comes after Session is assigned, because BindSceneView registers the view through that
        // property.
        Lobby = BindSceneView();
    }

    public NetSession Session { get; }

    public NetView Lobby { get; private set; }

    public List<string> Events { get; } = [];

    public List<ReceivedCall> Calls { get; } = [];

    public List<NetView> Spawned { get; } = [];

    public List<ReceivedStream> Streams { get; } = [];

    public List<string> LoadedScenes { get; } = [];

    /// <summary>What this device writes into the streams of the objects it controls.</summary>
    public Func<NetView, object?[]>? StreamValues { get; set; }

    /// <summary>Runs inside a received call, after it is recorded.</summary>
    public Action<ReceivedCall>? OnCall { get; set; }

    public int Number => Session.LocalPlayerNumber;

    /// <summary>
    /// Stays true after the device leaves the room, since Events only grows; use Session.InRoom for
    /// the present state.
    /// </summary>
    public bool Joined => Events.Contains("joined");

    public NetView BindSceneView()
    {
        Lobby = Session.RegisterSceneView(LobbyViewId, "Launcher");
        Bind(Lobby);
        return Lobby;
    }

    public void Bind(NetView view)
    {
        view.Calls.Add("note", info =>
        {
            // Property "p" is read while the call runs, so a test can tell whether a property set
            // before the call had already arrived by then.
            var call = new ReceivedCall(view.ViewId, info.Method, info.SenderPlayerNumber, info.Args.ToArray(), Session.GetRoomProperty("p"));
            Calls.Add(call);
            OnCall?.Invoke(call);
        });
        view.StreamHandler = this;
    }

    public void SpawnRoomObject(NetView view)
    {
        Spawned.Add(view);
        Bind(view);
    }

    public void OnStream(NetStream stream, NetStreamInfo info)
    {
        if (stream.IsWriting)
        {
            // With no StreamValues, or a null result from it, nothing is written to the stream.
            foreach (var value in StreamValues?.Invoke(info.View) ?? [])
            {
                stream.SendNext(value);
            }

            return;
        }

        // The array is sized from Count before the first ReceiveNext, so the loop does not depend
        // on whether reading changes Count.
        var values = new object?[stream.Count];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = stream.ReceiveNext();
        }

        Streams.Add(new ReceivedStream(info.View.ViewId, info.SenderPlayerNumber, info.SentServerTime, values));
    }

    public void OnConnected() => Events.Add("connected");

    public void OnDisconnected(NetDisconnectReason reason) => Events.Add($"disconnected {reason}");

    public void OnJoinRandomFailed() => Events.Add("joinRandomFailed");

    public void OnJoinedRoom() => Events.Add("joined");

    public void OnPlayerEnteredRoom(NetPlayer player) => Events.Add($"entered {player.PlayerNumber}");

    public void OnPlayerLeftRoom(NetPlayer player) => Events.Add($"left {player.PlayerNumber}");

    public void OnMasterClientSwitched(NetPlayer newMaster) => Events.Add($"master {newMaster.PlayerNumber}");

    public void OnLeftRoom() => Events.Add("leftRoom");

    public void OnRoomRefused(RoomRefusal reason) => Events.Add($"refused {reason}");

    public void OnPlayerAway(NetPlayer player) => Events.Add($"away {player.PlayerNumber}");

    public void OnPlayerBack(NetPlayer player) => Events.Add($"back {player.PlayerNumber}");

    public void OnConnectionLost() => Events.Add("lost");

    public void OnRejoinedRoom() => Events.Add("rejoined");

    public void OnWatchersChanged(int watchers) => Events.Add($"watchers {watchers}");

    public void OnQuickMessage(int playerNumber, int number) => Events.Add($"quick {playerNumber} {number}");

    public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, string?> changed)
    {
        // Sorted by key, so a change of several properties gives the same events whatever the
        // dictionary's order. A null value is recorded as "property p=", the same as an empty one.
        foreach (var (key, value) in changed.OrderBy(c => c.Key, StringComparer.Ordinal))
        {
            Events.Add($"property {key}={value}");
        }
    }

    /// <summary>
    /// Starts with "refused" like OnRoomRefused, but is followed by the sorted keys: an attempt on
    /// b and a gives "refused a,b".
    /// </summary>
    public void OnRoomPropertiesRefused(IReadOnlyDictionary<string, string?> attempted) =>
        Events.Add($"refused {string.Join(",", attempted.Keys.Order(StringComparer.Ordinal))}");

    /// <summary>
    /// A lobby view passing from player 1 to player 2 gives "owner 7 1-&gt;2"; the new owner is
    /// read from the view itself.
    /// </summary>
    public void OnOwnershipTransferred(NetView view, int previousOwner) => Events.Add($"owner {view.ViewId} {previousOwner}->{view.Owner}");

    public void UseSceneLoader()
    {
        // Scene loads are only recorded by name; no scene is opened.
        Session.SceneLoader = LoadedScenes.Add;
        Session.IsKnownScene = name => name is "mainGame" or "secondStage" or "PreMatchScene";
    }

    public NetView Create(string template) => Session.CreateRoomObject(template, new Vector2(1.5f, -7), 90);
}

/// <summary>
/// Args is an array, so record equality compares it by reference; tests should compare its elements
/// instead.
/// </summary>
internal sealed record ReceivedCall(int ViewId, string Method, int Sender, object?[] Args, string? PropertyPWhenRun);

internal sealed record ReceivedStream(int ViewId, int Sender, double SentTime, object?[] Values);
