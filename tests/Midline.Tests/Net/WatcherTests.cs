/*
 * Tests watchers, who follow a room by its code without a seat, and the limits on what they and
 * the players may send. MatchUnderWay brings four players into a closed room with a stage loaded
 * and one object, and Watcher adds a device that watches it. The tests then compare what each
 * device recorded (events, calls, streams) with the service's own counters. Messages take time to
 * travel, so each step waits with Until, Settle or Pass before the next one reads its results.
 */
using Midline.Engine.Net;
using Midline.Net.Protocol;
using Midline.Net.Transport;
using Midline.Server.Service;

namespace Midline.Tests.Net;

public sealed class WatcherTests
{
    /// <summary>Four players in a room by its code whose match has begun: the master closed it and loaded the stage.</summary>
    private static (TestDevice[] Players, NetView Raider, string Code) MatchUnderWay(InProcessRig rig)
    {
        // The devices are connected in array order, and the first one makes the room, so
        // players[0] is the master and acts for the room below.
        var players = Enumerable.Range(1, 4).Select(i => rig.Device($"player{i}")).ToArray();
        foreach (var p in players)
        {
            rig.Connect(p);
        }

        Assert.True(players[0].Session.CreateCodeRoom());
        rig.Until(() => players[0].Session.InRoom, "a room with a code");
        // The code comes with the room, so it can be read only once the session is in it.
        var code = players[0].Session.RoomCode;
        foreach (var p in players[1..])
        {
            Assert.True(p.Session.JoinCodeRoom(code));
        }

        // Each player must count four before the room is closed, so that no join is still under
        // way when it shuts.
        rig.Until(() => players.All(p => p.Session.RoomPlayerCount == 4), "the four in the room");
        players[0].Session.CloseRoom();
        players[0].Session.LoadLevel("mainGame");
        // The master makes the raider and then hands it to players[1], so its owner differs from
        // both its maker and the master. A watcher told the maker instead of the present owner
        // would fail the checks.
        var raider = players[0].Create("Attacker Right");
        players[0].Session.TransferOwnership(raider, players[1].Number);
        // The close, the scene, the object and its new owner must have reached everyone before a
        // test takes counts or lets a watcher in.
        rig.Settle();
        return (players, raider, code);
    }

    /// <summary>
    /// Returns once the device is either in the room or refused, so a caller who needs it inside
    /// must check for that. The tests of the ninth and the late watcher rely on getting a refused
    /// device back.
    /// </summary>
    private static TestDevice Watcher(InProcessRig rig, string code, string name = "watcher")
    {
        var watcher = rig.Device(name);
        rig.Connect(watcher);
        // True means only that the request was sent; the service's answer is awaited on the next
        // line.
        Assert.True(watcher.Session.WatchRoom(code));
        rig.Until(() => watcher.Session.InRoom || watcher.Events.Any(e => e.StartsWith("refused", StringComparison.Ordinal)), $"{name} watching");
        return watcher;
    }

    [Fact]
    public void A_watcher_joining_mid_match_sees_the_room_as_it_stands_and_what_the_players_do_but_takes_no_seat()
    {
        using var rig = new InProcessRig();
        var (players, raider, code) = MatchUnderWay(rig);
        var watcher = Watcher(rig, code);

        var session = watcher.Session;
        Assert.True(session.IsWatching);
        // Number 0 marks someone without a seat, as players are numbered from 1.
        Assert.Equal(0, session.LocalPlayerNumber);
        Assert.False(session.IsMasterClient);
        Assert.Equal("mainGame", session.RoomSceneName);
        Assert.Equal([1, 2, 3, 4], session.PlayerList.Select(p => p.PlayerNumber));
        // The raider was made before he came, so he can know it only from the state sent on
        // joining, and it must show the owner after the transfer.
        var seen = Assert.Single(watcher.Spawned);
        Assert.Equal(raider.ViewId, seen.ViewId);
        Assert.Equal(players[1].Number, seen.Owner);
        Assert.False(seen.IsMine);
        rig.Until(() => players.All(p => p.Session.Watchers == 1) && session.Watchers == 1, "everyone hears one watching");
        // Watchers are counted apart: with four players and one watcher the player count stays 4
        // and Watchers is 1.
        Assert.All(players, p => Assert.Equal(4, p.Session.RoomPlayerCount));

        // What the players do reaches him: a stream, a call, a property, a quick message.
        players[1].StreamValues = _ => [3f];
        players[0].Session.RemoteCall(players[0].Lobby, "note", RemoteCallTarget.All, "stage");
        players[2].Session.SetRoomProperty("p", "1");
        Assert.True(players[3].Session.SendQuickMessage(4));
        // One condition for each of the four doings above; "quick 4 4" is player 4 sending message
        // number 4.
        rig.Until(() => watcher.Streams.Count > 0 && watcher.Calls.Count > 0 && session.GetRoomProperty("p") == "1" && watcher.Events.Contains("quick 4 4"),
            "the watcher sees the players' doings");
        Assert.All(watcher.Streams, s => Assert.Equal(players[1].Number, s.Sender));

        // He leaves: the players hear it and nothing else changes for them.
        var before = players.Select(p => p.Events.Count).ToArray();
        // The event counts were taken just before this, so skipping that many below leaves only
        // what his leaving caused: a single "watchers 0" for each player.
        Assert.True(session.LeaveRoom());
        rig.Until(() => watcher.Events.Contains("leftRoom") && players.All(p => p.Session.Watchers == 0), "the watcher gone");
        for (var i = 0; i < players.Length; i++)
        {
            Assert.Equal(["watchers 0"], players[i].Events.Skip(before[i]));
            Assert.True(players[i].Session.InRoom);
        }
    }

    [Fact]
    public void Whatever_a_watcher_sends_that_a_player_may_send_is_refused_counted_and_never_relayed()
    {
        using var rig = new InProcessRig();
        var (players, raider, code) = MatchUnderWay(rig);
        // A raw device sends any message it is given, so what is tested is the service's refusal
        // and not a check in the session.
        var watcher = rig.RawJoin("forger");
        Assert.Equal(0, watcher.PlayerNumber);
        watcher.Send(new WatchRoomMessage(code));
        // Number 0 together with the scene name shows that he was let in as a watcher of the
        // running match.
        rig.Until(() => rig.Poll(watcher).Received.OfType<JoinedRoomMessage>().Any(m => m.LocalPlayerNumber == 0 && m.SceneName == "mainGame"), "the raw watcher in");
        rig.Settle();
        // Counts are taken after settling, so that whatever the players record from here on can be
        // laid to the forged messages.
        var heard = players.Select(p => (p.Events.Count, p.Calls.Count, p.Streams.Count)).ToArray();
        var refused = rig.Refused(RefusalKind.Watcher);

        // As a player would: stream the raider, call, set a property, make an object, take the raider, load a scene,
        // open the room, send a quick message, ask for a seat, and play again together.
        NetMessage[] forged =
        [
            new RemoteCallMessage(TestDevice.LobbyViewId, "note", RemoteCallTarget.All, ["forged"]),
            new SetPropertiesMessage(1, [new NetProperty("leftScorePrefKey", "9")], []),
            new CreateObjectMessage(1 << NetLimits.ViewIdPlayerShift | 1, "Attacker Left", 0, 0, 0),
            new TransferOwnershipMessage(raider.ViewId, 0),
            new LoadSceneMessage("GameOverStage"),
            new SetRoomOpenMessage(true),
            new QuickMessageMessage(0),
            new FindRoomMessage(),
            new JoinCodeRoomMessage(code),
            new PlayAgainMessage(),
        ];
        // The stream is sent apart from the list because it goes with Sequenced delivery; it is
        // the extra one in the count awaited below, 10 listed messages and this one making 11.
        watcher.Send(new StreamMessage(raider.ViewId, 1, [9f]), NetDelivery.Sequenced);
        foreach (var message in forged)
        {
            watcher.Send(message);
        }

        rig.Until(() => rig.Refused(RefusalKind.Watcher) == refused + forged.Length + 1, "every forged request refused");
        // The refusals are already counted, but a message wrongly relayed could still be on its
        // way, so half a second passes before the players are checked.
        rig.Pass(TimeSpan.FromSeconds(0.5));
        for (var i = 0; i < players.Length; i++)
        {
            Assert.Equal(heard[i].Item2, players[i].Calls.Count);
            Assert.DoesNotContain(players[i].Streams, s => s.Sender == 0);
            // Notices of the number of watchers are allowed, since they come from his joining and
            // not from what he forged.
            Assert.DoesNotContain(players[i].Events.Skip(heard[i].Item1), e => !e.StartsWith("watchers", StringComparison.Ordinal));
            Assert.Null(players[i].Session.GetRoomProperty("leftScorePrefKey"));
            Assert.Equal(4, players[i].Session.RoomPlayerCount);
            // The master closed the room in the set-up, so an open room here would mean that the
            // forged SetRoomOpenMessage had worked.
            Assert.False(players[i].Session.IsRoomOpen);
        }

        Assert.Equal(players[1].Number, raider.Owner);
    }

    [Fact]
    public void A_room_takes_eight_watchers_who_never_fill_it_hold_it_or_outlive_it()
    {
        // The test connects 13 devices from one process: three players, eight watchers, the ninth
        // and the late one. With the limit at 0 they can all connect.
        using var rig = new InProcessRig(new RoomServiceOptions { MaxConnectionsPerAddress = 0 });
        var players = Enumerable.Range(1, 3).Select(i => rig.Device($"player{i}")).ToArray();
        rig.Connect(players[0]);
        players[0].Session.CreateCodeRoom();
        rig.Until(() => players[0].Session.InRoom, "a room with a code");
        var code = players[0].Session.RoomCode;

        var watchers = Enumerable.Range(1, 8).Select(i => Watcher(rig, code, $"watcher{i}")).ToArray();
        Assert.All(watchers, w => Assert.True(w.Session.IsWatching));
        // Eight is the limit, so the ninth gets RoomFull although three of the four player seats
        // are still free.
        var ninth = Watcher(rig, code, "ninth");
        Assert.Contains($"refused {RoomRefusal.RoomFull}", ninth.Events);
        Assert.False(ninth.Session.InRoom);

        // Eight watchers and one player: the three seats left still take players, and the room stays open for them.
        foreach (var p in players[1..])
        {
            rig.Connect(p);
            Assert.True(p.Session.JoinCodeRoom(code));
        }

        rig.Until(() => players.All(p => p.Session.RoomPlayerCount == 3), "three players in");
        // Eleven are in the room by now, but only three of them hold seats, so it is still open
        // for a fourth player.
        Assert.True(players[0].Session.IsRoomOpen);
        Assert.Equal(8, players[2].Session.Watchers);
        Assert.All(watchers, w => Assert.Equal(3, w.Session.RoomPlayerCount));

        // The players go: the room closes and takes its watchers with it.
        foreach (var p in players)
        {
            p.Session.LeaveRoom();
        }

        rig.Until(() => watchers.All(w => w.Events.Contains("leftRoom")), "the watchers out of the closed room");
        // The eight watchers did not keep the room alive: it went with its last player, and its
        // code went too, so the late watcher below gets nowhere.
        Assert.Equal(0, rig.Service.RoomCount);
        Assert.False(Watcher(rig, code, "late").Session.InRoom);
    }

    [Fact]
    public void A_watcher_on_another_socket_moves_to_the_room_s_own()
    {
        // Two sockets serve the devices, and the second argument picks one: the host starts on 1
        // and the watcher on 0, so watching makes him change over.
        var server = new ShardedInProcess(2);
        var host = server.Device("Host", 1);
        var watcher = server.Device("Watcher", 0);
        foreach (var d in new[] { host, watcher })
        {
            d.Session.GameVersion = "2.14";
            d.Session.Connect();
        }

        server.Until(() => host.Session.IsConnected && watcher.Session.IsConnected, "connected");
        host.Session.CreateCodeRoom();
        server.Until(() => host.Session.InRoom, "a room with a code");
        Assert.True(watcher.Session.WatchRoom(host.Session.RoomCode));
        // Both ends are awaited: the watcher must know that he is watching, and the host must have
        // been told of him.
        server.Until(() => watcher.Session.IsWatching && host.Session.Watchers == 1, "watching from the other socket");
        Assert.Equal(host.Session.RoomName, watcher.Session.RoomName);
    }

    [Fact]
    public void A_watcher_gets_his_budget_of_streams_and_one_far_over_it_is_let_go()
    {
        using var rig = new InProcessRig(new RoomServiceOptions { WatcherBytesPerSecond = 400, WatcherBurstBytes = 400 });
        var (players, raider, code) = MatchUnderWay(rig);
        var watcher = Watcher(rig, code);
        players[1].StreamValues = _ => [new string('x', 60)];
        rig.Pass(TimeSpan.FromSeconds(4));

        // The players see every stream (ten a second, as the devices dispatch here), the watcher his budget's worth:
        // 400 bytes at once and 400 a second are about 22 streams of some 90 bytes.
        var sent = players[0].Streams.Count;
        // Ten streams a second for four seconds make 40; two may still be missing at the edges.
        Assert.True(sent >= 38, $"{sent} streams");
        // The budget allows 400 + 4 × 400 = 2000 bytes, and 2000 / 90 is about 22; the range
        // leaves room for the timing and the true size of a stream.
        Assert.InRange(watcher.Streams.Count, 15, 26);
        // Streams over the budget are dropped and counted, and he stays connected, because a later
        // stream replaces a lost one.
        Assert.True(rig.Service.WatcherStreamsSkipped > 0);

        // Reliable traffic must reach him whole: far over the budget, he is let go and the players play on.
        for (var i = 0; i < 20; i++)
        {
            // Twenty calls with 200 characters each are over 4000 bytes at once against a burst of
            // 400.
            players[0].Session.RemoteCall(players[0].Lobby, "note", RemoteCallTarget.Others, new string('y', 200));
        }

        rig.Until(() => !watcher.Session.IsConnected, "the watcher let go");
        Assert.True(rig.LogHas("a watcher over his share"));
        Assert.All(players, p => Assert.True(p.Session.InRoom));
    }

    [Fact]
    public void Quick_messages_go_to_the_room_a_few_a_second_and_only_by_a_number_of_the_fixed_few()
    {
        using var rig = new InProcessRig();
        var players = rig.Room(2);

        // Ten at once: the burst of three goes, the rest is refused.
        for (var i = 0; i < 10; i++)
        {
            // The session accepts all ten, as it checks only the number; the limit on the rate is
            // kept by the service, so the refusals show only in its counter.
            Assert.True(players[0].Session.SendQuickMessage(i % NetLimits.QuickMessageCount));
        }

        rig.Settle();
        Assert.Equal(["quick 1 0", "quick 1 1", "quick 1 2"], players[1].Events.Where(e => e.StartsWith("quick", StringComparison.Ordinal)));
        Assert.Equal(7, rig.Refused(RefusalKind.QuickMessageRate));
        // The sender sees all ten of his own though only three were relayed, so his session shows
        // them without waiting for the service.
        Assert.Equal(10, players[0].Events.Count(e => e.StartsWith("quick 1", StringComparison.Ordinal)));

        // Two a second after that.
        rig.Pass(TimeSpan.FromSeconds(1));
        // One second has earned two more, so two of these three pass. Number 5 was also among the
        // first ten, but as the sixth it was refused, so the other player has not seen it before.
        for (var i = 0; i < 3; i++)
        {
            players[0].Session.SendQuickMessage(5);
        }

        rig.Settle();
        Assert.Equal(2, players[1].Events.Count(e => e == "quick 1 5"));

        // No number past the six, from the session or on the wire.
        Assert.False(players[0].Session.SendQuickMessage(NetLimits.QuickMessageCount));
        Assert.False(players[0].Session.SendQuickMessage(-1));
        // The count itself is the first number out of range, as valid ones run from 0 to count -
        // 1.
        Assert.Throws<NetProtocolException>(() => NetMessageCodec.Read([(byte)MessageType.QuickMessage, NetLimits.QuickMessageCount]));
        // The bytes after the type are the sender's number 1 as a little-endian int, then the
        // message number 200, which is out of range.
        Assert.Throws<NetProtocolException>(() => NetMessageCodec.Read([(byte)MessageType.QuickMessageReceived, 1, 0, 0, 0, 200]));
    }
}
