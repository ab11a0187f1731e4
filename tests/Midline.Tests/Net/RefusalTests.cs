/*
 * Sends the room service requests it must refuse and checks that each is counted under its
 * RefusalKind while the other devices in the room notice nothing. RefusalScenarios holds the
 * scenarios and leaves the rig to CreateRig; InProcessRefusals runs them on an InProcessRig and
 * adds the check of the connection key. Most cases are a text in Refusals: the main theory picks
 * the delivery from its wording and Request turns it into bytes, so the three must be changed
 * together. A raw device sends the messages, since it can send them without going through a
 * Session.
 */
using Midline.Net.Protocol;
using Midline.Net.Transport;
using Midline.Server.Service;

namespace Midline.Tests.Net;

/// <summary>The service trusts nobody: what a device may not do is refused, counted and logged, and the room goes on unharmed.</summary>
public abstract class RefusalScenarios
{
    /// <summary>
    /// Calls to this view do reach the devices, as the sender test shows, so a refused call to it
    /// is refused for its own fault and not for its target.
    /// </summary>
    private const int LobbyView = TestDevice.LobbyViewId;
    /// <summary>
    /// An object id holds the player number above the shift and a serial number below it; this is
    /// player 1's object number 1, the first one the master creates.
    /// </summary>
    private const int MasterObject = (1 << NetLimits.ViewIdPlayerShift) | 1;

    /// <summary>
    /// The texts are more than labels: Request switches on them and throws ArgumentException for
    /// one it does not know, and their beginnings and endings choose the delivery.
    /// </summary>
    public static TheoryData<string, RefusalKind> Refusals => new()
    {
        { "scene load by a device that is not the master", RefusalKind.NotMaster },
        { "room close by a device that is not the master", RefusalKind.NotMaster },
        { "room object made by a device that is not the master", RefusalKind.NotMaster },
        { "transfer by neither the master nor the owner", RefusalKind.NotOwner },
        { "stream for the master's object", RefusalKind.NotController },
        { "stream for an object that does not exist", RefusalKind.NotController },
        { "call name with a semicolon", RefusalKind.BadCallName },
        { "call name of 65 characters", RefusalKind.BadCallName },
        { "call name starting with a digit", RefusalKind.BadCallName },
        { "call with 17 arguments", RefusalKind.TooManyArguments },
        { "call over 1,000 bytes", RefusalKind.TooLarge },
        { "stream over 1,000 bytes", RefusalKind.TooLarge },
        { "property set over 16 KB", RefusalKind.TooLarge },
        { "property set of 65 keys", RefusalKind.TooManyKeys },
        { "property key of 65 characters", RefusalKind.BadKey },
        { "empty property key", RefusalKind.BadKey },
        { "a room setting only a code room's creator makes, in a random room", RefusalKind.NotCreator },
        { "truncated call", RefusalKind.Malformed },
        { "unknown message type", RefusalKind.Malformed },
        { "a service message sent to the service", RefusalKind.Malformed },
        { "a bool that is neither 0 nor 1", RefusalKind.Malformed },
        { "scene load sent unreliably", RefusalKind.WrongChannel },
        { "leave sent unreliably", RefusalKind.WrongChannel },
        { "call sent as a stream", RefusalKind.WrongChannel },
        { "stream sent reliably", RefusalKind.WrongChannel },
        { "call with a NaN argument", RefusalKind.NonFinite },
        { "call with an infinite vector", RefusalKind.NonFinite },
    };

    /// <summary>
    /// Each test creates and disposes its own rig, so the counts from Refused start afresh and can
    /// be compared exactly.
    /// </summary>
    internal abstract NetRig CreateRig(RoomServiceOptions? options = null);

    /// <summary>
    /// Two ordinary devices share the room with a raw one. The first is the master and owns an
    /// object; the raw device, neither master nor owner, sends a single request.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_request_the_sender_may_not_make_is_refused_counted_and_logged_and_changes_nothing(string what, RefusalKind kind)
    {
        using var rig = CreateRig();
        var d = rig.Room(2);
        // With a loader and scene syncing on, a scene load wrongly let through would show in
        // LoadedScenes below.
        d[1].UseSceneLoader();
        d[1].Session.AutomaticallySyncScene = true;
        var raider = d[0].Create("Attacker Right");
        Assert.Equal(MasterObject, raider.ViewId);
        var raw = rig.RawJoin();
        // The join and the object must have arrived before the events are counted, or their late
        // arrival would look like an effect of the request.
        rig.Until(() => d.All(x => x.Session.RoomPlayerCount == 3) && d[1].Session.FindView(MasterObject) is not null, "raw device in the room");
        var eventsBefore = d.Select(x => x.Events.Count).ToArray();

        // The order matters: "unreliably" also ends with "reliably", so it is tested first.
        // "stream for the master's object" goes Sequenced, while "stream sent reliably" falls
        // through to ReliableOrdered and so is on the wrong channel. "stream over 1,000 bytes"
        // falls through as well and still has to count as TooLarge, so the service must judge size
        // before channel.
        var delivery = what.EndsWith("unreliably", StringComparison.Ordinal) ? NetDelivery.Unreliable
            : what.StartsWith("stream for", StringComparison.Ordinal) && !what.EndsWith("reliably", StringComparison.Ordinal) || what == "call sent as a stream" ? NetDelivery.Sequenced
            : NetDelivery.ReliableOrdered;
        raw.Send(Request(what, raw.PlayerNumber), delivery);
        rig.Until(() => rig.Refused(kind) == 1, $"{kind} counted");
        // The checks below look for things that did not happen; right after the count, a message
        // wrongly passed on could still be on its way.
        rig.Settle();

        // Checked again after settling, so that one request is not counted twice.
        Assert.Equal(1, rig.Refused(kind));
        Assert.Equal(eventsBefore, d.Select(x => x.Events.Count));
        Assert.All(d, x => Assert.Empty(x.Calls));
        Assert.All(d, x => Assert.Empty(x.Streams));
        Assert.Empty(d[1].LoadedScenes);
        Assert.True(d[0].Session.IsRoomOpen);
        // The transfer case would change this: the object must still be controlled by player 1.
        Assert.Equal(1, d[1].Session.FindView(MasterObject)!.ControllerPlayerNumber);
        // A single refusal, even of a malformed message, does not cost the sender its connection;
        // that takes repeated faults, as tested further down.
        Assert.Null(rig.Poll(raw).Disconnected);
        rig.Until(() => rig.LogHas($" {kind}") && rig.LogHas("refused #"), $"a log line for {kind}");
    }

    /// <summary>
    /// RemoteCallMessage has no field for a sender, so the number the others see has to come from
    /// the service.
    /// </summary>
    [Fact]
    public void The_sender_of_a_call_is_the_connection_it_came_on()
    {
        using var rig = CreateRig();
        var d = rig.Room(2);
        var raw = rig.RawJoin(nickName: "\u0007Mallory the very long name");
        raw.Send(new RemoteCallMessage(LobbyView, "note", RemoteCallTarget.All, [1]));
        rig.Until(() => d.All(x => x.Calls.Count == 1), "call arrived");
        Assert.All(d, x => Assert.Equal(raw.PlayerNumber, x.Calls[0].Sender));
        // The control character is dropped before the name is cut to 20 characters; had it been
        // counted, only 19 would be left.
        Assert.All(d, x => Assert.Equal("Mallory the very lon", x.Session.FindPlayer(raw.PlayerNumber)!.NickName));
    }

    /// <summary>
    /// Of the five requests only the first is accepted. The others repeat its id, use player 2's
    /// range, use serial number 0, and use the lobby's view id.
    /// </summary>
    [Fact]
    public void A_room_object_id_outside_the_masters_range_or_in_use_is_refused()
    {
        using var rig = CreateRig();
        var raw = rig.RawMaster();

        var own = (1 << NetLimits.ViewIdPlayerShift) | 1;
        raw.Send(new CreateObjectMessage(own, "Mine Left", 0, 0, 0));
        raw.Send(new CreateObjectMessage(own, "Mine Left", 0, 0, 0));
        raw.Send(new CreateObjectMessage((2 << NetLimits.ViewIdPlayerShift) | 1, "Mine Left", 0, 0, 0));
        raw.Send(new CreateObjectMessage(1 << NetLimits.ViewIdPlayerShift, "Mine Left", 0, 0, 0));
        raw.Send(new CreateObjectMessage(LobbyView, "Mine Left", 0, 0, 0));
        rig.Until(() => rig.Refused(RefusalKind.BadObjectId) == 4, "four refusals");

        // A device that joins afterwards is given the objects the room holds, so it shows that the
        // refused requests left nothing behind.
        var late = rig.Device("late");
        rig.JoinOrCreate(late);
        Assert.Equal([own], late.Spawned.Select(v => v.ViewId));
    }

    [Fact]
    public void A_device_that_keeps_sending_malformed_messages_is_disconnected_and_leaves_the_room()
    {
        // The rig is created without options, so the limit is read from the default ones rather
        // than written here as a number.
        var faults = new RoomServiceOptions().MaxFaults;
        using var rig = CreateRig();
        var d = rig.Room(2);
        var raw = rig.RawJoin();
        for (var i = 0; i < faults; i++)
        {
            // The type is followed by two bytes where a ping's double needs eight, so each of
            // these counts as malformed.
            raw.Send([(byte)MessageType.Ping, 1, 2]);
        }

        rig.Until(() => rig.Poll(raw).Disconnected is not null && d.All(x => x.Events.Contains($"left {raw.PlayerNumber}")), "raw device dropped");
        // The message that reaches the limit is itself counted, so the total equals the limit.
        Assert.Equal(faults, rig.Refused(RefusalKind.Malformed));
        rig.UntilLogged($": {faults} malformed messages");
    }

    /// <summary>
    /// Tests two stages: going over the rate only loses messages, and going on far beyond it loses
    /// the connection.
    /// </summary>
    [Fact]
    public void A_device_over_the_message_rate_is_refused_and_far_over_it_is_disconnected()
    {
        using var rig = CreateRig(new RoomServiceOptions { MessagesPerSecond = 20, MessageBurst = 40 });
        var d = rig.Room(2);
        var raw = rig.RawJoin();
        // Sixty calls in a row exceed the burst of 40, so some must be refused even though the
        // allowance refills at 20 a second.
        for (var i = 0; i < 60; i++)
        {
            raw.Send(new RemoteCallMessage(LobbyView, "note", RemoteCallTarget.Others, [i]));
        }

        rig.Until(() => rig.Refused(RefusalKind.RateExceeded) > 0, "rate refusals");
        Assert.Null(rig.Poll(raw).Disconnected);
        // Asks for more than 30 and not exactly 40, which leaves room for timing.
        rig.Until(() => d.All(x => x.Calls.Count > 30), "calls within the burst arrived");
        // The arguments must run 0, 1, 2 and so on without a gap: what got through is the
        // beginning of the burst, in the order it was sent.
        Assert.All(d, x => Assert.Equal(Enumerable.Range(0, x.Calls.Count), x.Calls.Select(c => (int)c.Args[0]!)));

        // Pings count towards the rate as calls do. The loop ends at the disconnection, and the
        // cap of 400 keeps it finite if none comes.
        for (var i = 0; i < 400 && rig.Poll(raw).Disconnected is null; i++)
        {
            raw.Send(new PingMessage(i));
        }

        rig.Until(() => rig.Poll(raw).Disconnected is not null && d.All(x => x.Events.Contains($"left {raw.PlayerNumber}")), "raw device dropped");
        rig.UntilLogged("far over the message rate");
    }

    /// <summary>
    /// Encode does not apply the service's limits, so it can build most of these; what it cannot
    /// build is written as bytes or cut short with [..^1]. A request should break the rule it is
    /// named for: the room object uses the sender's own id range, so only not being the master is
    /// wrong with it. The 16 KB case needs both values, since 9,000 characters alone would fit and
    /// 18,000 do not. The number self is the raw device's own.
    /// </summary>
    private static byte[] Request(string what, int self) => what switch
    {
        "scene load by a device that is not the master" => NetMessageCodec.Encode(new LoadSceneMessage("mainGame")),
        "room close by a device that is not the master" => NetMessageCodec.Encode(new SetRoomOpenMessage(false)),
        "room object made by a device that is not the master" => NetMessageCodec.Encode(new CreateObjectMessage((self << NetLimits.ViewIdPlayerShift) | 1, "Mine Left", 0, 0, 0)),
        "transfer by neither the master nor the owner" => NetMessageCodec.Encode(new TransferOwnershipMessage(MasterObject, self)),
        "stream for the master's object" => NetMessageCodec.Encode(new StreamMessage(MasterObject, 0, [1f])),
        "stream for an object that does not exist" => NetMessageCodec.Encode(new StreamMessage(999, 0, [1f])),
        "call name with a semicolon" => NetMessageCodec.Encode(new RemoteCallMessage(LobbyView, "note;rm", RemoteCallTarget.Others, [])),
        "call name of 65 characters" => NetMessageCodec.Encode(new RemoteCallMessage(LobbyView, new string('n', 65), RemoteCallTarget.Others, [])),
        "call name starting with a digit" => NetMessageCodec.Encode(new RemoteCallMessage(LobbyView, "1note", RemoteCallTarget.Others, [])),
        "call with 17 arguments" => NetMessageCodec.Encode(new RemoteCallMessage(LobbyView, "note", RemoteCallTarget.Others, new object?[17])),
        "call over 1,000 bytes" => NetMessageCodec.Encode(new RemoteCallMessage(LobbyView, "note", RemoteCallTarget.Others, [new string('x', 1100)])),
        "stream over 1,000 bytes" => NetMessageCodec.Encode(new StreamMessage(MasterObject, 0, [new string('x', 1100)])),
        "property set over 16 KB" => NetMessageCodec.Encode(new SetPropertiesMessage(1, [new("a", new string('x', 9000)), new("b", new string('x', 9000))], [])),
        "property set of 65 keys" => NetMessageCodec.Encode(new SetPropertiesMessage(1, Enumerable.Range(0, 65).Select(i => new NetProperty($"k{i}", "v")).ToArray(), [])),
        "property key of 65 characters" => NetMessageCodec.Encode(new SetPropertiesMessage(1, [new(new string('k', 65), "v")], [])),
        "empty property key" => NetMessageCodec.Encode(new SetPropertiesMessage(1, [new("", "v")], [])),
        "a room setting only a code room's creator makes, in a random room" =>
            NetMessageCodec.Encode(new SetPropertiesMessage(1, [new(RoomSettings.Prefix + "dropStandIn", "2")], [])),
        "truncated call" => NetMessageCodec.Encode(new RemoteCallMessage(LobbyView, "note", RemoteCallTarget.Others, ["abc"]))[..^1],
        "unknown message type" => [250, 1, 2, 3],
        "a service message sent to the service" => NetMessageCodec.Encode(new PlayerLeftMessage(1)),
        "a bool that is neither 0 nor 1" => [(byte)MessageType.SetRoomOpen, 7],
        "scene load sent unreliably" => NetMessageCodec.Encode(new LoadSceneMessage("mainGame")),
        "leave sent unreliably" => NetMessageCodec.Encode(new LeaveRoomMessage()),
        "call sent as a stream" => NetMessageCodec.Encode(new RemoteCallMessage(LobbyView, "note", RemoteCallTarget.Others, [1])),
        "stream sent reliably" => NetMessageCodec.Encode(new StreamMessage(MasterObject, 0, [1f])),
        "call with a NaN argument" => NetMessageCodec.Encode(new RemoteCallMessage(LobbyView, "note", RemoteCallTarget.Others, [1f, float.NaN])),
        "call with an infinite vector" => NetMessageCodec.Encode(new RemoteCallMessage(LobbyView, "note", RemoteCallTarget.All, [new System.Numerics.Vector2(0, float.NegativeInfinity)])),
        _ => throw new ArgumentException(what),
    };
}

/// <summary>
/// The inherited scenarios run through this class, as xUnit runs no tests on an abstract one;
/// another rig would need only a subclass with its own CreateRig.
/// </summary>
public sealed class InProcessRefusals : RefusalScenarios
{
    internal override NetRig CreateRig(RoomServiceOptions? options = null) => new InProcessRig(options);

    [Fact]
    public void A_connection_with_the_wrong_key_is_refused()
    {
        using var rig = new InProcessRig(new RoomServiceOptions { Key = "s3cret" });
        var intruder = rig.Device("intruder", key: "guess");
        // Connect returns true even with a wrong key: it only starts the attempt, and the refusal
        // arrives later as an event.
        Assert.True(intruder.Session.Connect());
        rig.Until(() => intruder.Events.Contains("disconnected Refused"), "refused");
        Assert.Equal(1, rig.Refused(RefusalKind.WrongKey));

        // The right key on the same service must still work, which shows that the key decided the
        // refusal and that the service carries on after it.
        var player = rig.Device("player", key: "s3cret");
        rig.Connect(player);
        Assert.True(player.Session.IsConnected);
    }
}
