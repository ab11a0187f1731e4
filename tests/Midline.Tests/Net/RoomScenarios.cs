/*
 * Describes what players in a room can count on: joining, properties, calls, objects, ownership,
 * change of master, scene loads and state streams. Each scenario asks the abstract CreateRig for a
 * rig, fills a room with test devices and acts through their sessions. Effects on other devices
 * take time, so a scenario waits with the rig's Until for a visible state, and uses Settle where
 * it must show that nothing more arrives. Effects on the acting device itself are often asserted
 * straight after the call, before any waiting, because being immediate is part of what is
 * promised.
 */
using System.Numerics;
using Midline.Net.Protocol;

namespace Midline.Tests.Net;

/// <summary>The room service's behaviour as four devices see it; run over each transport.</summary>
public abstract class RoomScenarios
{
    /// <summary>
    /// Supplies a fresh service and transport for one scenario, which disposes of it at the end.
    /// </summary>
    internal abstract NetRig CreateRig();

    [Fact]
    public void Random_joins_fill_one_room_in_player_number_order_and_the_fifth_player_gets_a_new_room()
    {
        using var rig = CreateRig();
        var devices = rig.Room();
        var first = devices[0];

        // The first device finds no room to join at random and makes one, so it alone among the
        // four sees the failed join.
        Assert.Contains("joinRandomFailed", first.Events);
        Assert.All(devices[1..], d => Assert.DoesNotContain("joinRandomFailed", d.Events));
        foreach (var (device, index) in devices.Select((d, i) => (d, i)))
        {
            var session = device.Session;
            Assert.Equal(first.Session.RoomName, session.RoomName);
            Assert.Equal(index + 1, session.LocalPlayerNumber);
            Assert.Equal([1, 2, 3, 4], session.PlayerList.Select(p => p.PlayerNumber));
            Assert.Equal(["player1", "player2", "player3", "player4"], session.PlayerList.Select(p => p.NickName));
            Assert.Equal(session.PlayerList.Where(p => p.PlayerNumber != index + 1), session.PlayerListOthers);
            Assert.Equal(devices.Select(d => d.Session.UserId), session.PlayerList.Select(p => p.UserId));
            Assert.Equal(1, session.MasterPlayerNumber);
            Assert.Equal(index == 0, session.IsMasterClient);
            Assert.Equal(4, session.MaxPlayers);
        }

        // A device hears only of those who enter after it: the first is told of 2, 3 and 4, the
        // second of 3 and 4.
        Assert.Equal(["entered 2", "entered 3", "entered 4"], first.Events.Where(e => e.StartsWith("entered", StringComparison.Ordinal)));
        Assert.Equal(["entered 3", "entered 4"], devices[1].Events.Where(e => e.StartsWith("entered", StringComparison.Ordinal)));

        // With four players the room is full, so the fifth goes the same way as the first did: a
        // failed random join, then a room of its own in which it is player 1 and master.
        var fifth = rig.Device("player5");
        rig.JoinOrCreate(fifth);
        Assert.Contains("joinRandomFailed", fifth.Events);
        Assert.NotEqual(first.Session.RoomName, fifth.Session.RoomName);
        Assert.Equal(1, fifth.Session.LocalPlayerNumber);
        Assert.True(fifth.Session.IsMasterClient);
    }

    [Fact]
    public void Only_devices_of_the_same_game_version_meet_and_a_closed_room_takes_no_one()
    {
        using var rig = CreateRig();
        var host = rig.Device("host");
        rig.JoinOrCreate(host);

        // The host's room is open and has places left at this point, so the version is the only
        // thing that keeps this device out.
        var other = rig.Device("other", gameVersion: "2.13");
        rig.JoinOrCreate(other);
        Assert.Contains("joinRandomFailed", other.Events);
        Assert.NotEqual(host.Session.RoomName, other.Session.RoomName);

        Assert.True(host.Session.CloseRoom());
        Assert.False(host.Session.IsRoomOpen);
        // The close travels on the host's connection and the join on another; let the close land first.
        rig.Settle();
        // Same version as the host and free places in its room, so here it is the closing that
        // turns the device away.
        var late = rig.Device("late");
        rig.JoinOrCreate(late);
        Assert.Contains("joinRandomFailed", late.Events);
        Assert.NotEqual(host.Session.RoomName, late.Session.RoomName);
    }

    [Fact]
    public void A_property_set_shows_at_once_and_reaches_the_others_before_a_call_sent_after_it()
    {
        using var rig = CreateRig();
        var d = rig.Room();

        d[0].Session.SetRoomProperty("p", "1");
        // Read before the rig has run at all: the setter sees its own value without waiting for
        // the service.
        Assert.Equal("1", d[0].Session.GetRoomProperty("p"));
        d[0].Session.RemoteCall(d[0].Lobby, "note", RemoteCallTarget.Others, "after p");
        rig.Until(() => d[1..].All(x => x.Calls.Count == 1), "the call reached the others");
        // It is not enough that the property arrives in the end. The value noted while the call
        // was running must already be the new one, so the set was applied before the call.
        Assert.All(d[1..], x => Assert.Equal("1", x.Calls[0].PropertyPWhenRun));
        Assert.All(d[1..], x => Assert.Contains("property p=1", x.Events));

        // Removing a key is a set of null.
        d[2].Session.SetRoomProperty("p", null);
        Assert.Null(d[2].Session.GetRoomProperty("p"));
        rig.Until(() => d.All(x => x.Session.GetRoomProperty("p") is null), "p removed everywhere");
    }

    /// <summary>
    /// The service's order decides between the competing sets. If it takes 1, 5, 2, the room ends
    /// on 2, and the first device, which already shows 2, must not flicker to 1 or 5 while the
    /// older values come in. If it takes 1, 2, 5, the room ends on 5.
    /// </summary>
    [Fact]
    public void A_device_never_sees_its_own_newer_value_go_back_while_another_device_sets_the_same_key()
    {
        using var rig = CreateRig();
        var d = rig.Room(2);

        d[0].Session.SetRoomProperty("score", "1");
        d[1].Session.SetRoomProperty("score", "5");
        d[0].Session.SetRoomProperty("score", "2");
        var seenByFirst = new List<string?>();
        rig.Until(() =>
        {
            // Sampled each time the condition is checked, so a value that goes back for a moment
            // between polls is caught.
            seenByFirst.Add(d[0].Session.GetRoomProperty("score"));
            return d[0].Session.GetRoomProperty("score") == d[1].Session.GetRoomProperty("score");
        }, "both agree");
        // Both devices may agree in passing while messages are still on the way; the final value
        // is read after they have landed.
        rig.Settle();

        var final = d[0].Session.GetRoomProperty("score");
        Assert.Equal(final, d[1].Session.GetRoomProperty("score"));
        Assert.True(final is "2" or "5");
        // When 5 wins, the first device rightly changes from 2 to 5, so its samples say nothing
        // about going back.
        if (final == "2")
        {
            Assert.All(seenByFirst, v => Assert.Equal("2", v));
        }
    }

    [Fact]
    public void A_conditional_set_is_made_only_while_the_expected_values_hold()
    {
        using var rig = CreateRig();
        var d = rig.Room(3);
        d[0].Session.SetRoomProperty("p", "1");
        rig.Until(() => d.All(x => x.Session.GetRoomProperty("p") == "1"), "p=1 everywhere");

        Assert.True(d[1].Session.SetRoomProperties(Props(("p", "2")), Props(("p", "1"))));
        // Unlike a plain set, a conditional one does not show on the sender at once, since the
        // service may still refuse it. True from the call above means only that the request was
        // made.
        Assert.Equal("1", d[1].Session.GetRoomProperty("p"));
        rig.Until(() => d.All(x => x.Session.GetRoomProperty("p") == "2"), "p=2 everywhere");
        Assert.Contains("property p=2", d[1].Events);

        // Expects 1 while the room holds 2. The sender is told with a "refused" event, and no
        // device's value moves.
        d[2].Session.SetRoomProperties(Props(("p", "3")), Props(("p", "1")));
        rig.Until(() => d[2].Events.Contains("refused p"), "the stale set refused");
        rig.Settle();
        Assert.All(d, x => Assert.Equal("2", x.Session.GetRoomProperty("p")));

        // Expecting null means expecting the key to be absent.
        d[2].Session.SetRoomProperties(Props(("fresh", "x")), Props(("fresh", null)));
        rig.Until(() => d.All(x => x.Session.GetRoomProperty("fresh") == "x"), "fresh set everywhere");
    }

    /// <summary>
    /// All four expect the key to be absent. The service handles the sets one after another, so the
    /// first finds it absent and the other three find the winner's name there.
    /// </summary>
    [Fact]
    public void Four_devices_racing_one_conditional_set_have_exactly_one_winner()
    {
        using var rig = CreateRig();
        var d = rig.Room();
        foreach (var device in d)
        {
            device.Session.SetRoomProperties(Props(("winner", device.Session.NickName)), Props(("winner", null)));
        }

        // Both parts are needed: the value may be everywhere before the last refusal has reached
        // its sender.
        rig.Until(() => d.All(x => x.Session.GetRoomProperty("winner") is not null)
            && d.Count(x => x.Events.Contains("refused winner")) == 3, "three refusals");
        rig.Settle();

        // The winner is known only as the one device without a refusal; which one it is depends on
        // arrival and is left open.
        var winner = Assert.Single(d, x => !x.Events.Contains("refused winner"));
        Assert.All(d, x => Assert.Equal(winner.Session.NickName, x.Session.GetRoomProperty("winner")));
    }

    [Fact]
    public void Calls_to_all_and_to_others_arrive_in_the_order_sent_and_a_call_to_all_runs_on_the_sender_before_returning()
    {
        using var rig = CreateRig();
        var d = rig.Room();
        // Values at the edges of the types a call can carry, among them an empty string and null,
        // which must stay distinct on the way.
        object?[] extremes = [int.MinValue, int.MaxValue, long.MinValue, float.MaxValue, double.Epsilon, -0f, "Zoë ✓", "", null, true, false, new Vector2(float.MinValue, -0f)];

        for (var i = 0; i < 20; i++)
        {
            var target = i % 3 == 0 ? RemoteCallTarget.All : RemoteCallTarget.Others;
            var before = d[0].Calls.Count;
            d[0].Session.RemoteCall(d[0].Lobby, "note", target, i, target.ToString());
            // A call to all runs on the sender inside RemoteCall, so its own list has grown by one
            // when the method returns. A call to others leaves it as it was.
            Assert.Equal(before + (target == RemoteCallTarget.All ? 1 : 0), d[0].Calls.Count);
            d[1].Session.RemoteCall(d[1].Lobby, "note", RemoteCallTarget.Others, 100 + i);
        }

        d[0].Session.RemoteCall(d[0].Lobby, "note", RemoteCallTarget.Others, extremes);
        d[0].Session.SendOutgoing();
        // The third and fourth devices get 20 calls from the first, 20 from the second and the one
        // with the extreme values: 41.
        rig.Until(() => d[2].Calls.Count == 41 && d[3].Calls.Count == 41, "every call arrived");

        foreach (var receiver in d[2..])
        {
            // Order is checked for each sender on its own; how the calls of two senders interleave
            // is not promised.
            var fromFirst = receiver.Calls.Where(c => c.Sender == 1).ToList();
            Assert.Equal(Enumerable.Range(0, 20), fromFirst.Take(20).Select(c => (int)c.Args[0]!));
            Assert.Equal(extremes, fromFirst[20].Args);
            Assert.Equal(Enumerable.Range(100, 20), receiver.Calls.Where(c => c.Sender == 2).Select(c => (int)c.Args[0]!));
        }

        // The first device has the 20 calls of the second and its own 7 to all (0, 3, 6 up to 18),
        // which makes 27. The second has the first one's 20 and the extreme values, which makes
        // 21, and none of its own.
        rig.Until(() => d[0].Calls.Count == 27 && d[1].Calls.Count == 21, "the senders got each other's calls");
        Assert.Equal(Enumerable.Range(0, 20).Where(i => i % 3 == 0), d[0].Calls.Where(c => c.Sender == 1).Select(c => (int)c.Args[0]!));
        Assert.Equal(Enumerable.Range(100, 20), d[0].Calls.Where(c => c.Sender == 2).Select(c => (int)c.Args[0]!));
        Assert.DoesNotContain(d[1].Calls, c => c.Sender == 2);
    }

    [Fact]
    public void Room_objects_outlive_their_creator_and_exist_for_players_who_join_later()
    {
        using var rig = CreateRig();
        var d = rig.Room(3);
        var attacker = d[0].Create("Attacker Right");
        var mine = d[0].Create("Mine Right");
        // One object is handed over and the other is left alone, so that the two can be told apart
        // after the creator has gone.
        d[0].Session.TransferOwnership(mine, 2);
        d[0].Session.SetRoomProperty("leftScorePrefKey", "0");
        rig.Until(() => d[1..].All(x => x.Spawned.Count == 2 && x.Session.FindView(mine.ViewId)?.Owner == 2), "objects everywhere");
        Assert.All(d[1..], x => Assert.Equal(["Attacker Right", "Mine Right"], x.Spawned.Select(v => v.TemplateName)));
        Assert.All(d[1..], x => Assert.Equal(new Vector2(1.5f, -7), x.Spawned[0].Position));

        d[0].Session.LeaveRoom();
        // The second device has to be master before the late one joins, since the controller
        // checked below depends on it.
        rig.Until(() => d[0].Events.Contains("leftRoom") && d[1].Session.IsMasterClient, "creator gone");

        var late = rig.Device("late");
        rig.JoinOrCreate(late);
        Assert.Equal(d[1].Session.RoomName, late.Session.RoomName);
        Assert.Equal([attacker.ViewId, mine.ViewId], late.Spawned.Select(v => v.ViewId).Order());
        var lateMine = late.Session.FindView(mine.ViewId)!;
        var lateAttacker = late.Session.FindView(attacker.ViewId)!;
        // Player 2 controls both objects, but for different reasons: the mine was handed to it,
        // while the attacker has fallen to it as the new master. WasTransferred keeps the
        // difference, and the late joiner must receive it as well.
        Assert.Equal(("Mine Right", 2, true), (lateMine.TemplateName, lateMine.ControllerPlayerNumber, lateMine.WasTransferred));
        Assert.Equal(("Attacker Right", 2, false), (lateAttacker.TemplateName, lateAttacker.ControllerPlayerNumber, lateAttacker.WasTransferred));
        Assert.Equal(90, lateAttacker.Rotation);
        Assert.Equal("0", late.Session.GetRoomProperty("leftScorePrefKey"));
    }

    [Fact]
    public void Ownership_passes_by_the_master_or_the_owner_and_returns_to_the_master_when_the_owner_leaves()
    {
        using var rig = CreateRig();
        var d = rig.Room();
        var raider = d[0].Create("Attacker Right");
        // The object has to exist on each device first, because the lookups that follow take it
        // for granted.
        rig.Until(() => d.All(x => x.Session.FindView(raider.ViewId) is not null), "raider everywhere");
        Assert.Equal([true, false, false, false], d.Select(x => x.Session.FindView(raider.ViewId)!.IsMine));

        // Neither master nor owner: the session does not even ask.
        Assert.False(d[2].Session.TransferOwnership(d[2].Session.FindView(raider.ViewId)!, 3));

        Assert.True(d[0].Session.TransferOwnership(raider, 2));
        // The master sees the handover at once, before the service has confirmed it.
        Assert.False(raider.IsMine);
        WaitForController(2);
        Assert.All(d, x => Assert.True(x.Session.FindView(raider.ViewId)!.WasTransferred));

        // Here the owner passes the object on without being master; next the master takes it from
        // player 3, whom it does not belong to either.
        Assert.True(d[1].Session.TransferOwnership(d[1].Session.FindView(raider.ViewId)!, 3));
        WaitForController(3);
        Assert.True(d[0].Session.TransferOwnership(raider, 2));
        WaitForController(2);
        Assert.Equal([false, true, false, false], d.Select(x => x.Session.FindView(raider.ViewId)!.IsMine));

        d[1].Session.LeaveRoom();
        rig.Until(() => d.Where(x => x != d[1]).All(x => x.Events.Contains("left 2")), "owner gone");
        // Owner 0 means that nobody owns the object, and control then lies with the master, player
        // 1.
        Assert.All(d.Where(x => x != d[1]), x => Assert.Equal((0, 1), (x.Session.FindView(raider.ViewId)!.Owner, x.Session.FindView(raider.ViewId)!.ControllerPlayerNumber)));
        Assert.True(raider.IsMine);

        // Nor can it go to a player who has left, or to a number nobody has: it would have no controller. The
        // service refuses and tells the master how things stand.
        d[0].Session.TransferOwnership(raider, 9);
        // The master's own copy changes at once even for a player who does not exist, and stays
        // wrong until the service's answer puts it back.
        Assert.False(raider.IsMine);
        rig.Until(() => raider.IsMine, "the refused transfer undone");
        rig.Settle();
        Assert.All(d.Where(x => x != d[1]), x => Assert.Equal(1, x.Session.FindView(raider.ViewId)!.ControllerPlayerNumber));

        // Waits until the devices agree on who controls the raider, so that the next transfer
        // starts from a settled state.
        void WaitForController(int number, TestDevice? except = null) =>
            rig.Until(() => d.Where(x => x != except).All(x => x.Session.FindView(raider.ViewId)!.ControllerPlayerNumber == number), $"controller {number}");
    }

    [Fact]
    public void When_the_master_leaves_the_lowest_player_number_takes_over_and_every_device_is_told()
    {
        using var rig = CreateRig();
        var d = rig.Room();

        d[0].Session.LeaveRoom();
        // The next master is the lowest number still in the room: 2 after 1 has left, and 3 once 2
        // is gone.
        rig.Until(() => d[0].Events.Contains("leftRoom") && d[1..].All(x => x.Events.Contains("master 2")), "master 2");
        Assert.Single(d[0].Events, e => e == "leftRoom");
        Assert.False(d[0].Session.InRoom);
        foreach (var x in d[1..])
        {
            // Each remaining device is told of the leaving first and of the new master second,
            // once each.
            Assert.Equal(["left 1", "master 2"], x.Events.Where(e => e.StartsWith("left ", StringComparison.Ordinal) || e.StartsWith("master", StringComparison.Ordinal)));
            Assert.Equal([2, 3, 4], x.Session.PlayerList.Select(p => p.PlayerNumber));
            Assert.Equal(x == d[1], x.Session.IsMasterClient);
        }

        // A dropped connection is a leave too.
        d[1].Session.Disconnect();
        rig.Until(() => d[2..].All(x => x.Events.Contains("master 3")), "master 3");
        Assert.Equal([true, false], d[2..].Select(x => x.Session.IsMasterClient));
        Assert.Equal(1, d[2..].Count(x => x.Session.IsMasterClient));
    }

    [Fact]
    public void A_scene_load_by_the_master_is_followed_and_what_comes_after_it_waits_for_the_new_scene()
    {
        using var rig = CreateRig();
        var d = rig.Room(3);
        foreach (var x in d)
        {
            x.UseSceneLoader();
        }

        // Only the second device follows the master's scene; the third keeps the default and
        // serves as the contrast.
        d[1].Session.AutomaticallySyncScene = true;
        var old = d[0].Create("Old");
        rig.Until(() => d.All(x => x.Session.FindView(old.ViewId) is not null), "old object everywhere");

        // A device that is not master is turned down by its own session.
        Assert.False(d[1].Session.LoadLevel("mainGame"));
        Assert.True(d[0].Session.LoadLevel("mainGame"));
        Assert.Equal(["mainGame"], d[0].LoadedScenes);
        // Loading a scene ends the room's old objects on the master immediately, so the object
        // created next belongs to the new scene.
        Assert.Null(d[0].Session.FindView(old.ViewId));
        var fresh = d[0].Create("Attacker Right");

        rig.Until(() => d[1].LoadedScenes.Count == 1, "follower loads");
        Assert.Equal("mainGame", d[1].LoadedScenes[0]);
        // At the moment the follower has been told to load, the new object must not be there yet:
        // spawned now, it would land in the scene that is about to go.
        Assert.DoesNotContain(d[1].Spawned, v => v.ViewId == fresh.ViewId);
        rig.Until(() => d[1].Spawned.Any(v => v.ViewId == fresh.ViewId), "new object after the load");

        // Not following: the scene stays, the room's old objects still end.
        rig.Until(() => d[2].Session.FindView(fresh.ViewId) is not null, "non-follower gets the new object");
        Assert.Empty(d[2].LoadedScenes);
        Assert.Null(d[2].Session.FindView(old.ViewId));

        var late = rig.Device("late");
        late.UseSceneLoader();
        late.Session.AutomaticallySyncScene = true;
        rig.JoinOrCreate(late);
        // A late joiner is sent to the room's current scene as part of joining, although the load
        // happened before it came.
        Assert.Equal(["mainGame"], late.LoadedScenes);
        rig.Until(() => late.Spawned.Any(v => v.ViewId == fresh.ViewId), "late joiner spawns into the room's scene");
        Assert.Equal("mainGame", late.Session.RoomSceneName);
    }

    [Fact]
    public void The_controlling_device_writes_the_state_stream_and_the_others_read_it_in_order_with_its_send_time()
    {
        using var rig = CreateRig();
        var d = rig.Room(3);
        var raider = d[0].Create("Attacker Right");
        var sequence = 0;
        foreach (var x in d)
        {
            var device = x;
            // The counter is shared by the devices, so a later write has a higher number whichever
            // device made it.
            device.StreamValues = _ => [device.Number, ++sequence, new Vector2(float.MaxValue, float.Epsilon), -180f, true];
        }

        d[0].Session.TransferOwnership(raider, 2);
        // The first device controlled the object until the transfer, so only messages from player
        // 2 are counted.
        rig.Until(() => d[2].Streams.Count(s => s.Sender == 2) >= 5, "five stream messages from the new owner");

        var fromOwner = d[2].Streams.Where(s => s.Sender == 2).ToList();
        Assert.All(fromOwner, s => Assert.Equal(raider.ViewId, s.ViewId));
        Assert.All(fromOwner, s => Assert.Equal(2, (int)s.Values[0]!));
        Assert.All(fromOwner, s => Assert.Equal<object?>(new Vector2(float.MaxValue, float.Epsilon), s.Values[2]));
        var sequences = fromOwner.Select(s => (int)s.Values[1]!).ToList();
        // Sorted and without repeats: a message that is late or doubled must not be read. Gaps are
        // allowed, as a stream may skip values.
        Assert.Equal(sequences.Order(), sequences);
        Assert.Equal(sequences.Distinct().Count(), sequences.Count);
        var times = fromOwner.Select(s => s.SentTime).ToList();
        Assert.Equal(times.Order(), times);
        // A message cannot have been sent later than now; the 0.05 s allows for devices estimating
        // the server's clock slightly differently.
        Assert.True(times[^1] <= d[2].Session.ServerTime + 0.05);
        Assert.True(Math.Abs(d[0].Session.ServerTime - d[2].Session.ServerTime) < 0.05);

        // Nobody reads its own object's stream, and the new owner is not overwritten by the old one.
        Assert.DoesNotContain(d[1].Streams, s => s.ViewId == raider.ViewId);
    }

    /// <summary>
    /// Short form for property sets and expectations. A null value stands for a key that is removed
    /// or expected to be absent, and a key given twice throws.
    /// </summary>
    private static Dictionary<string, string?> Props(params (string Key, string? Value)[] entries) =>
        entries.ToDictionary(e => e.Key, e => e.Value);
}

/// <summary>
/// Runs the inherited scenarios on the in-process rig.
/// </summary>
public sealed class InProcessRoomScenarios : RoomScenarios
{
    internal override NetRig CreateRig() => new InProcessRig();
}
