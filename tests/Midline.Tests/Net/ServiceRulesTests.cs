/*
 * Holds the room service to its limits on time, connections, sizes and message content. Ordinary
 * devices act through their sessions, while RawDevice sends messages directly and so can send what
 * a session would refuse. The tests bracket a time limit with two passes, or fill a cap exactly
 * and go one step over, then read the outcome from device events, refusal counters and the
 * service's log. After bad messages a good one is often sent last, so that its arrival shows the
 * earlier ones were handled and dropped.
 */
using System.Numerics;
using Midline.Engine.Net;
using Midline.Net.Protocol;
using Midline.Net.Transport;
using Midline.Server.Service;

namespace Midline.Tests.Net;

/// <summary>The service's rules against hostile and idle devices, on the in-process transport with a manual clock.</summary>
public sealed class ServiceRulesTests
{
    [Fact]
    public void Players_waiting_longer_than_the_lobby_in_an_open_room_are_taken_out_and_a_room_whose_match_began_keeps_its_players()
    {
        using var rig = new InProcessRig();
        // This room must be closed before the next is filled, otherwise the later players could be
        // seated in it. That order also makes the open room the second one, the room-2 of the log
        // line.
        var closedRoom = rig.Room(4);
        closedRoom[0].Session.CloseRoom();
        closedRoom[0].Session.LoadLevel("PreMatchScene");
        rig.Settle();
        var open = rig.Room(3);
        Assert.All(closedRoom, d => Assert.NotEqual(open[0].Session.RoomName, d.Session.RoomName));

        // 14 s and then 15.2 s bracket the 15 s limit that the log line names.
        rig.Pass(TimeSpan.FromSeconds(14));
        Assert.All(open, d => Assert.True(d.Session.InRoom));
        rig.Pass(TimeSpan.FromSeconds(1.2));
        // Filtering first and comparing with a one-element list checks that the event came exactly
        // once.
        Assert.All(open, d => Assert.Equal(["leftRoom"], d.Events.Where(e => e == "leftRoom")));
        Assert.All(closedRoom, d => Assert.True(d.Session.InRoom));
        rig.UntilLogged("taken out of room-2: waited 15 s in an open room");
    }

    [Fact]
    public void A_connection_that_does_not_greet_or_join_a_room_within_the_join_timeout_is_dropped()
    {
        using var rig = new InProcessRig();
        // Three cases side by side: idle connects but joins no room, silent never greets, and
        // player joins. Only the last may outlive the timeout, which falls between 4.5 s and 5.5
        // s.
        var idle = rig.Device("idle");
        rig.Connect(idle);
        var silent = new RawDevice(rig.Connector());
        var player = rig.Device("player");
        rig.JoinOrCreate(player);

        rig.Pass(TimeSpan.FromSeconds(4.5));
        Assert.True(idle.Session.IsConnected);
        rig.Pass(TimeSpan.FromSeconds(1));
        Assert.Contains("disconnected ServerDisconnect", idle.Events);
        Assert.Equal(NetDisconnectReason.ServerDisconnect, rig.Poll(silent).Disconnected);
        Assert.True(player.Session.InRoom);
        // The number is the order of connecting: silent was the second of the three.
        rig.UntilLogged("dropping #2: no hello");
    }

    [Fact]
    public void New_connections_beyond_the_burst_wait_for_the_rate_and_one_address_gets_its_cap_only()
    {
        // Worked through: of 11 connections the burst admits 10 and one is TooFast. A second later
        // the rate allows 5 more, yet of the 4 that try only 2 fit under the address cap of 12,
        // and the other 2 are AddressFull.
        using var rig = new InProcessRig(new RoomServiceOptions { ConnectionsPerSecond = 5, ConnectionBurst = 10, MaxConnectionsPerAddress = 12 });
        var first = Enumerable.Range(0, 11).Select(_ => new RawDevice(rig.Connector())).ToList();
        Assert.Equal(10, first.Count(d => rig.Poll(d).Connected));
        rig.Pass(TimeSpan.FromSeconds(1));
        var later = Enumerable.Range(0, 4).Select(_ => new RawDevice(rig.Connector())).ToList();
        Assert.Equal(2, later.Count(d => rig.Poll(d).Connected));
        Assert.Equal(1, rig.Service.Gate.Refused(Admission.TooFast));
        Assert.Equal(2, rig.Service.Gate.Refused(Admission.AddressFull));

        // A closed connection gives its address its place back.
        first[0].Dispose();
        Assert.True(rig.Poll(new RawDevice(rig.Connector())).Connected);
    }

    [Fact]
    public void A_room_at_its_caps_reaches_a_joiner_whole_in_messages_the_transport_carries()
    {
        // The message rate is lifted out of the way, so that the flood of set-up messages meets
        // only the room's caps.
        var options = new RoomServiceOptions { MessagesPerSecond = 1e6, MessageBurst = 1e6 };
        using var rig = new InProcessRig(options);
        var master = rig.Device("master");
        rig.JoinOrCreate(master);

        // Property bytes count as they go on the wire: "✓" is three bytes.
        var perKey = (NetLimits.MaxPropertyMessageBytes - 64) / 3 / 3 * 3;
        var keys = 0;
        var bytes = 0;
        while (bytes + perKey + 8 <= options.MaxRoomPropertyBytes)
        {
            var key = $"k{keys++:D4}";
            master.Session.SetRoomProperty(key, new string('✓', perKey / 3));
            bytes += key.Length + perKey;
        }

        // Leaves a single byte free. With 100 bytes left, rest is 95, "last" takes 4 + 95 = 99,
        // and the 5 bytes of "over" and "!" no longer fit.
        var rest = options.MaxRoomPropertyBytes - bytes - 5;
        master.Session.SetRoomProperty("last", new string('x', rest));
        master.Session.SetRoomProperty("over", "!");
        var name = new string('✓', NetLimits.MaxNameLength);
        // Stops exactly at the object cap, so the one RoomFull refusal counted below belongs to
        // "over".
        for (var i = 0; i < options.MaxRoomObjects; i++)
        {
            master.Session.CreateRoomObject(name, new Vector2(i, -i), i);
        }

        rig.Settle();
        Assert.Equal(1, rig.Refused(RefusalKind.RoomFull));

        var joiner = rig.Device("joiner");
        rig.JoinOrCreate(joiner);
        Assert.Equal(master.Session.RoomName, joiner.Session.RoomName);
        // The refused "over" is left out of the master's side; the joiner must match all the rest
        // and have no extra key.
        Assert.Equal(master.Session.RoomProperties.Where(p => p.Key != "over").OrderBy(p => p.Key), joiner.Session.RoomProperties.OrderBy(p => p.Key));
        Assert.Equal(options.MaxRoomObjects, joiner.Spawned.Count);
        Assert.All(joiner.Spawned, v => Assert.Equal(name, v.TemplateName));
    }

    [Fact]
    public void A_stream_with_a_nan_or_an_infinite_send_time_is_refused_even_from_the_objects_controller()
    {
        using var rig = new InProcessRig();
        var raw = rig.RawMaster();
        var other = rig.JoinAll(1)[0];
        // A view id carries its player's number in the high bits and an index in the low ones;
        // this is index 1 of player 1, the raw master.
        const int view = (1 << NetLimits.ViewIdPlayerShift) | 1;
        raw.Send(new CreateObjectMessage(view, "Attacker Right", 0, 0, 0));
        raw.Send(new CreateObjectMessage(view + 1, "Mine Right", float.NaN, 0, 0));
        raw.Send(new StreamMessage(view, 0, [new Vector2(float.NaN, 0)]), NetDelivery.Sequenced);
        raw.Send(new StreamMessage(view, double.PositiveInfinity, [Vector2.One]), NetDelivery.Sequenced);
        // Valid and sent last: if either bad stream had got through, the other device would hold
        // more than this one.
        raw.Send(new StreamMessage(view, 0, [Vector2.One]), NetDelivery.Sequenced);
        rig.Until(() => other.Streams.Count == 1, "the finite stream");
        rig.Settle();

        // One for the object placed at NaN, one for the NaN value and one for the infinite time.
        Assert.Equal(3, rig.Refused(RefusalKind.NonFinite));
        Assert.Equal([view], other.Spawned.Select(v => v.ViewId));
        Assert.Equal<object?>(Vector2.One, other.Streams.Single().Values[0]);

        // The session never sends them in the first place.
        Assert.Throws<ArgumentException>(() => other.Session.RemoteCall(other.Lobby, "note", RemoteCallTarget.Others, double.NaN));
    }

    [Fact]
    public void A_device_follows_the_master_only_into_scenes_the_game_knows()
    {
        using var rig = new InProcessRig();
        var raw = rig.RawMaster();
        var follower = rig.JoinAll(1, followScenes: true)[0];

        // Sent raw by the master, so the follower's own check is what is tested. The known scene
        // follows, and the exact list shows that the first name was passed over.
        raw.Send(new LoadSceneMessage("../../etc/passwd"));
        raw.Send(new LoadSceneMessage("mainGame"));
        rig.Until(() => follower.LoadedScenes.Count == 1, "one scene loaded");
        rig.Settle();
        Assert.Equal(["mainGame"], follower.LoadedScenes);
    }

    [Fact]
    public void A_call_that_declares_who_may_send_it_runs_only_from_that_device()
    {
        using var rig = new InProcessRig();
        var d = rig.Room(3);
        var raider = d[0].Create("Attacker Right");
        // Splits the two roles: player 1 remains master while player 2 controls the raider, so
        // each call below has a different permitted sender.
        d[0].Session.TransferOwnership(raider, 2);
        rig.Until(() => d.All(x => x.Session.FindView(raider.ViewId)?.ControllerPlayerNumber == 2), "raider with player 2");
        var ran = d.ToDictionary(x => x, _ => new List<string>());
        foreach (var x in d)
        {
            // One object per device is registered on both views, so a device's list gathers
            // whatever ran there.
            var marked = new Marked(ran[x]);
            x.Session.FindView(raider.ViewId)!.Calls.AddMarked(marked);
            x.Lobby.Calls.AddMarked(marked);
        }

        // Each of the three devices sends both calls to all, six in total, but just two may run on
        // each device: the panel call from player 1 and the stun call from player 2.
        foreach (var sender in d)
        {
            sender.Session.RemoteCall(sender.Lobby, nameof(Marked.setPanelVisibleRPC), RemoteCallTarget.All);
            sender.Session.RemoteCall(raider.ViewId, nameof(Marked.setStun), RemoteCallTarget.All, $"from {sender.Number}");
        }

        rig.Settle();
        // Sorted because the two calls come from different senders, so their order of arrival is
        // not part of the rule.
        Assert.All(d, x => Assert.Equal(["panel", "stun from 2"], ran[x].Order()));
    }

    /// <summary>
    /// The method names serve as the call names through nameof, and the attributes state who may
    /// send each call.
    /// </summary>
    private sealed class Marked(List<string> ran)
    {
        [RemoteCallable(RemoteCallSender.MasterOnly)]
        public void setPanelVisibleRPC() => ran.Add("panel");

        [RemoteCallable(RemoteCallSender.ControllerOnly)]
        public void setStun(string by) => ran.Add($"stun {by}");
    }
}
