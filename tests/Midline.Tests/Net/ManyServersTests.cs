/*
 * Runs real server processes against one Redis and plays devices through them over UDP, to check
 * that they act as one service. A device asks the server it connected to, which may send it on
 * with a ticket to the server that holds the room. The outcome is read in three places: the
 * device's session, the servers' log lines and the directory's keys in Redis. Time is real here,
 * so a step that depends on another process is awaited with Until before the next one builds on
 * it. Each test starts its own rig and disposes it, which ends its servers and its Redis.
 */
using System.Net;
using Midline.Net.Protocol;
using Midline.Net.Udp;
using Midline.Tests.Lanes;

namespace Midline.Tests.Net;

/// <summary>Three server programs sharing one Redis directory: one matchmaking across them, moves between them, failures.</summary>
[ProcessLane]
public sealed class ManyServersTests
{
    [Fact]
    public void Twelve_presses_on_three_servers_fill_three_rooms_of_four_and_a_killed_server_leaves_the_directory_within_5_s()
    {
        using var rig = new ManyServersRig(3);
        // Four devices go to each server: i % 3 gives 0, 1, 2, 0 and so on.
        var devices = Enumerable.Range(0, 12).Select(i => rig.DeviceOn(i % 3, $"p{i}")).ToArray();
        foreach (var device in devices)
        {
            rig.Connect(device);
        }

        // The presses start only after all twelve are connected, so they reach the three servers
        // close together.
        foreach (var device in devices)
        {
            Assert.True(device.Session.FindRoom());
        }

        rig.Until(() => devices.All(d => d.Session.InRoom), "every device seated", TimeSpan.FromSeconds(20));
        var rooms = devices.GroupBy(d => d.Session.RoomName).ToArray();
        Assert.Equal(3, rooms.Length);
        Assert.All(rooms, r => Assert.Equal(4, r.Count()));
        // Three servers matching alone would also make three rooms of four from four presses each.
        // This log line is what shows that players were matched across servers.
        rig.UntilLogged("moves to server");

        // Each room's home server, from its name in the directory.
        string Home(IGrouping<string, TestDevice> room) => room.Key["room-".Length..].Split('-')[0];
        var doomed = Home(rooms[0]);
        var doomedIndex = Array.IndexOf(rig.Ids, doomed);
        // The set must hold something before the kill, or finding it empty afterwards would prove
        // nothing.
        Assert.NotEqual("0", rig.Redis.Cli("SCARD", $"midline:rooms:{doomed}"));

        rig.Servers[doomedIndex].Kill();
        var killed = DateTime.UtcNow;
        // Three things must go: the server's own key, its set of rooms, and the key of each room
        // it held. A room named room-ab12-3 has the key midline:room:ab12-3. The wait allows 8 s
        // although the limit is 5, so a slow cleanup fails below with the measured time instead of
        // as a bare timeout.
        rig.Until(() => rig.Redis.Cli("EXISTS", $"midline:server:{doomed}") == "0" && rig.Redis.Cli("SCARD", $"midline:rooms:{doomed}") == "0"
            && rooms.Where(r => Home(r) == doomed).All(r => rig.Redis.Cli("EXISTS", $"midline:room:{r.Key["room-".Length..]}") == "0"),
            "the killed server's rooms gone from the directory", TimeSpan.FromSeconds(8));
        Assert.True(DateTime.UtcNow - killed < TimeSpan.FromSeconds(5), $"gone after {(DateTime.UtcNow - killed).TotalSeconds:F1} s");

        // The rooms elsewhere play on: a property set by one player reaches the others.
        foreach (var room in rooms.Where(r => Home(r) != doomed))
        {
            // Seeing the value in every session of the room, and the room's key still in Redis,
            // shows that neither the play nor the directory entry went down with the other server.
            Assert.True(room.First().Session.SetRoomProperty("leftScorePrefKey", "3"));
            rig.Until(() => room.All(d => d.Session.RoomProperties.GetValueOrDefault("leftScorePrefKey") == "3"), "the room plays on");
            Assert.NotEqual("0", rig.Redis.Cli("EXISTS", $"midline:room:{room.Key["room-".Length..]}"));
        }

        // A new Play on a living server goes to a living one.
        var living = Enumerable.Range(0, 3).First(i => i != doomedIndex);
        var late = rig.DeviceOn(living, "late");
        rig.Connect(late);
        Assert.True(late.Session.FindRoom());
        rig.Until(() => late.Session.InRoom, "the late device seated");
        Assert.NotEqual(doomed, late.Session.RoomName["room-".Length..].Split('-')[0]);
    }

    [Fact]
    public void A_code_room_made_on_one_server_is_joined_through_another_and_a_seat_is_taken_back_through_a_third()
    {
        using var rig = new ManyServersRig(3);
        var host = rig.DeviceOn(0, "host");
        rig.Connect(host);
        Assert.True(host.Session.CreateCodeRoom());
        // The code is awaited along with the seat, since the friends below need it.
        rig.Until(() => host.Session.InRoom && host.Session.RoomCode.Length > 0, "code room made");

        // The friends come through servers 1, 2 and 1, so whichever server holds the room, at
        // least one of them enters through another.
        var friends = new[] { rig.DeviceOn(1, "f1"), rig.DeviceOn(2, "f2"), rig.DeviceOn(1, "f3") };
        foreach (var friend in friends)
        {
            rig.Connect(friend);
            Assert.True(friend.Session.JoinCodeRoom(host.Session.RoomCode));
            rig.Until(() => friend.Session.InRoom, "friend joined by code");
            Assert.Equal(host.Session.RoomName, friend.Session.RoomName);
        }

        // The host and three friends fill the four seats, so this fifth player is refused for want
        // of a seat although the code is right.
        var stranger = rig.DeviceOn(2, "stranger");
        rig.Connect(stranger);
        Assert.True(stranger.Session.JoinCodeRoom(host.Session.RoomCode));
        rig.Until(() => stranger.Events.Contains("refused UnknownCode"), "a full room refused, as any code that seats nobody");

        // The match begins; a friend's device dies and comes back through another server with its secret.
        Assert.True(host.Session.CloseRoom());
        rig.Until(() => friends.All(f => !f.Session.IsRoomOpen), "room closed");
        // Secret and number are read while the friend is still seated: the secret is what the new
        // device presents, the number is what its seat is compared with.
        var secret = friends[0].Session.RejoinSecret;
        var number = friends[0].Number;
        friends[0].Session.Disconnect();
        rig.Forget(friends[0]);
        rig.Until(() => host.Events.Contains($"away {number}"), "the others hear he is away");

        var back = rig.DeviceOn(2, "f1");
        // The session was not connected first, unlike those that join by code. The secret alone
        // has to lead it to the room, through a server the dropped friend did not use.
        Assert.True(back.Session.RejoinRoom(secret));
        rig.Until(() => back.Session.InRoom, "the seat taken back");
        Assert.Equal(host.Session.RoomName, back.Session.RoomName);
        // The same number shows that he got his old seat and not a free one.
        Assert.Equal(number, back.Number);
    }

    [Fact]
    public void A_watcher_who_types_a_code_on_another_server_watches_on_the_room_s_server_without_a_seat_and_the_cap_holds_there()
    {
        using var rig = new ManyServersRig(2);
        var host = rig.DeviceOn(0, "host");
        rig.Connect(host);
        Assert.True(host.Session.CreateCodeRoom());
        rig.Until(() => host.Session.InRoom && host.Session.RoomCode.Length > 0, "code room made");
        var code = host.Session.RoomCode;
        // With two servers, 1 - home is the other one: 0 gives 1 and 1 gives 0.
        var elsewhere = 1 - rig.HomeOf(host);

        // Three seats are free when he comes: his ticket to the room's server seats him in none of them.
        var first = rig.DeviceOn(elsewhere, "w0");
        rig.Connect(first);
        Assert.True(first.Session.WatchRoom(code));
        rig.Until(() => first.Session.IsWatching, "the first watcher watching", TimeSpan.FromSeconds(10));
        // The log line shows that the watcher was sent on to the room's server, not served where
        // he asked.
        rig.UntilLogged("to watch");
        Assert.Equal(host.Session.RoomName, first.Session.RoomName);
        // A seated player's number is not 0, so 0 here means that he holds no seat.
        Assert.Equal(0, first.Session.LocalPlayerNumber);
        rig.Until(() => host.Session.Watchers == 1, "the host hears one watches");
        // Only the host counts as a player; the watcher is counted apart.
        Assert.Equal(1, host.Session.RoomPlayerCount);

        // The four still fill the room through the other server, and the watchers come through both until the cap.
        foreach (var name in new[] { "f1", "f2", "f3" })
        {
            var friend = rig.DeviceOn(elsewhere, name);
            rig.Connect(friend);
            Assert.True(friend.Session.JoinCodeRoom(code));
            rig.Until(() => friend.Session.InRoom, "friend joined by code");
            Assert.False(friend.Session.IsWatching);
        }

        // Closing the room ends joining, yet the watchers below must still get in by the same
        // code.
        Assert.True(host.Session.CloseRoom());
        // One fewer than the cap, since the first watcher is still there. With a cap of eight
        // these are w1 to w7, the odd ones on server 1 and the even ones on server 0.
        var watchers = Enumerable.Range(1, NetLimits.MaxWatchers - 1).Select(i => rig.DeviceOn(i % 2, $"w{i}")).ToArray();
        foreach (var watcher in watchers)
        {
            rig.Connect(watcher);
            Assert.True(watcher.Session.WatchRoom(code));
            rig.Until(() => watcher.Session.IsWatching, "a watcher of the playing room", TimeSpan.FromSeconds(10));
        }

        rig.Until(() => host.Session.Watchers == NetLimits.MaxWatchers, "the host hears eight watch");
        // The cap is counted where the room is: this watcher enters through the other server and
        // is still refused for those who came through both.
        var ninth = rig.DeviceOn(elsewhere, "w9");
        rig.Connect(ninth);
        Assert.True(ninth.Session.WatchRoom(code));
        rig.Until(() => ninth.Events.Contains("refused RoomFull"), "the ninth refused on the room's server", TimeSpan.FromSeconds(10));
        Assert.False(ninth.Session.InRoom);
        Assert.Equal(4, host.Session.RoomPlayerCount);
        Assert.Equal(NetLimits.MaxWatchers, host.Session.Watchers);
    }

    [Fact]
    public void Without_redis_a_server_keeps_its_rooms_and_seats_new_players_itself_and_a_redis_back_empty_hears_of_every_room_again()
    {
        using var rig = new ManyServersRig(2);
        var first = Enumerable.Range(0, 2).Select(i => rig.DeviceOn(0, $"a{i}")).ToArray();
        // Each is seated before the next one presses Play, so the second finds the first one's
        // open room and both share it.
        foreach (var device in first)
        {
            rig.Connect(device);
            Assert.True(device.Session.FindRoom());
            rig.Until(() => device.Session.InRoom, "seated");
        }

        var host = rig.DeviceOn(0, "host");
        rig.Connect(host);
        Assert.True(host.Session.CreateCodeRoom());
        rig.Until(() => host.Session.InRoom && host.Session.RoomCode.Length > 0, "code room made");

        // The one who comes while the directory is away presses Play on the server that does not have the room above.
        var home = rig.HomeOf(first[0]);
        var other = 1 - home;
        rig.Redis.Stop();
        // Nobody has a room on this server yet, so being seated here means that it opened one by
        // itself.
        var alone = rig.DeviceOn(other, "alone");
        rig.Connect(alone);
        Assert.True(alone.Session.FindRoom());
        rig.Until(() => alone.Session.InRoom, "seated on its own server while the directory is away");
        rig.Until(() => rig.Servers[other].Lines.Count(l => l.Contains("directory unreachable", StringComparison.Ordinal)) == 1, "said once");

        // The room that was running plays on: its match begins, and one of its players drops, his seat kept.
        Assert.True(first[0].Session.SetRoomProperty("leftScorePrefKey", "1"));
        rig.Until(() => first[1].Session.RoomProperties.GetValueOrDefault("leftScorePrefKey") == "1", "the room plays on");
        // Closing the room keeps the dropped player's seat for him. It also takes the room out of
        // matchmaking, which matters for the last Play of this test.
        Assert.True(first[0].Session.CloseRoom());
        rig.Until(() => !first[1].Session.IsRoomOpen, "room closed");
        var secret = first[1].Session.RejoinSecret;
        var number = first[1].Number;
        first[1].Session.Disconnect();
        rig.Forget(first[1]);
        rig.Until(() => first[0].Events.Contains($"away {number}"), "the other hears he is away");

        // Redis comes back with nothing in it: each server finds itself unknown and publishes what it holds.
        rig.Redis.Start();
        // The server keys can only come from a new announcement, because the restarted Redis holds
        // nothing from before.
        rig.Until(() => rig.Ids.All(id => rig.Redis.Cli("EXISTS", $"midline:server:{id}") == "1"), "both announced again", TimeSpan.FromSeconds(15));
        // Still one line after the whole outage: the server reports the loss once, not at each
        // failed attempt.
        Assert.Equal(1, rig.Servers[other].Lines.Count(l => l.Contains("directory unreachable", StringComparison.Ordinal)));
        rig.UntilLogged("directory reachable again");
        rig.UntilLogged("announced again with");
        // The marks that servers have reached each other were lost with the rest of Redis. Until
        // they are back no player is sent across, and the joins below would fail.
        rig.UntilReached();

        // A friend finds the code room made before the restart through the other server, and the dropped player takes
        // his seat back through the server that is not his room's.
        var friend = rig.DeviceOn(1 - rig.HomeOf(host), "friend");
        rig.Connect(friend);
        Assert.True(friend.Session.JoinCodeRoom(host.Session.RoomCode));
        rig.Until(() => friend.Session.InRoom, "friend joined by code");
        Assert.Equal(host.Session.RoomName, friend.Session.RoomName);

        // The secret is older than the restart, so it must still lead from this server to the
        // room's server.
        var back = rig.DeviceOn(other, "a1");
        Assert.True(back.Session.RejoinRoom(secret));
        rig.Until(() => back.Session.InRoom, "the seat taken back");
        Assert.Equal(first[0].Session.RoomName, back.Session.RoomName);
        Assert.Equal(number, back.Number);

        // The next Play goes through the directory again, to the open room made on the other server while it was away.
        var later = rig.DeviceOn(home, "later");
        rig.Connect(later);
        Assert.True(later.Session.FindRoom());
        rig.Until(() => later.Session.InRoom, "seated through the directory again");
        // The pair's room on this server is closed, so the open place is in the room made during
        // the outage, which the other server has to have published.
        Assert.Equal(alone.Session.RoomName, later.Session.RoomName);
        rig.UntilLogged("moves to server");
    }

    [Fact]
    public void One_address_waiting_in_rooms_on_two_servers_draws_no_newcomer_to_them()
    {
        using var rig = new ManyServersRig(2, "--seats-per-address", "1");
        // Every captor connects from this one loopback address, also after being sent on, so all
        // of them count against the same limit of one seat per address.
        var attacker = IPAddress.Parse("127.0.5.1");
        var captors = Enumerable.Range(0, 6).Select(i => new RawDevice(rig.ConnectorTo(i % 2, attacker))).ToList();
        try
        {
            rig.Until(() => captors.All(c => rig.Poll(c).Connected), "captors connected");
            // The loop walks a copy because the body adds to the list; adding to a list while
            // enumerating it throws.
            foreach (var captor in captors.ToList())
            {
                captor.Greet(new HelloMessage(NetLimits.ProtocolVersion, "2.14", "captor"));
                captor.Send(new FindRoomMessage());

                // Followed to the room's socket or server, and held there: the seat the directory counted draws others.
                for (var at = captor; at.PlayerNumber == 0;)
                {
                    rig.Until(() => rig.Poll(at).Received.Any(m => m is JoinedRoomMessage or MoveToServerMessage or MoveToPortMessage), "captor seated or sent on");
                    // A move gives the next address and ticket, and a port on the same server
                    // keeps the host. Any other last message gives port 0: no new connection is
                    // made, and the loop ends once the player number is set.
                    var (host, port, ticket) = at.Received.Last() switch
                    {
                        MoveToServerMessage m => (m.Host, m.Port, m.Ticket),
                        MoveToPortMessage m => ("127.0.0.1", m.Port, m.Ticket),
                        _ => ("", 0, ""),
                    };
                    if (port != 0)
                    {
                        at = new RawDevice(new UdpNetConnector(host, port, null, attacker));
                        // Devices made on the way join the list too, so they are polled, pinged
                        // and disposed with the first six.
                        captors.Add(at);
                        rig.Until(() => rig.Poll(at).Connected, "captor connected to the room's socket");
                        // The ticket in the greeting takes the place of a new request for a room.
                        at.Send(new HelloMessage(NetLimits.ProtocolVersion, "2.14", "captor", ticket));
                    }
                }
            }

            var held = rig.Ids.Sum(id => int.Parse(rig.Redis.Cli("SCARD", $"midline:rooms:{id}"), System.Globalization.CultureInfo.InvariantCulture));
            // Both servers must hold captor rooms, or the honest players could miss them by chance
            // of where they entered.
            Assert.True(held >= 2 && rig.Ids.All(id => rig.Redis.Cli("SCARD", $"midline:rooms:{id}") != "0"), $"captors hold rooms on both servers ({held})");

            var honest = Enumerable.Range(1, 4).Select(i => rig.DeviceFrom(i % 2, $"honest{i}", IPAddress.Parse($"127.0.6.{i}"))).ToArray();
            foreach (var device in honest)
            {
                rig.Connect(device);
                Assert.True(device.Session.FindRoom());
                rig.Until(() => device.Session.InRoom, "honest player seated");
                // The captors keep sending between the arrivals, so their connections are in use
                // while newcomers are placed.
                captors.ForEach(c => c.Send(new PingMessage(0), Midline.Net.Transport.NetDelivery.Unreliable));
            }

            // One room for all four shows that they were matched with each other across both
            // servers.
            Assert.Single(honest.Select(h => h.Session.RoomName).Distinct());
            Assert.All(honest, h => Assert.DoesNotContain(h.Session.PlayerList, p => p.NickName == "captor"));
        }
        finally
        {
            // Runs on failure too, and covers the devices added along the way, which no using
            // statement could name.
            captors.ForEach(c => c.Dispose());
        }
    }

    [Fact]
    public void A_ticket_to_another_server_works_once_there_only_and_cannot_be_made_up()
    {
        using var rig = new ManyServersRig(2);
        var first = rig.DeviceOn(0, "first");
        rig.Connect(first);
        Assert.True(first.Session.FindRoom());
        rig.Until(() => first.Session.InRoom, "the first seated");
        var home = Array.IndexOf(rig.Ids, first.Session.RoomName["room-".Length..].Split('-')[0]);
        var other = 1 - home;

        // A raw device does not follow the move, so the ticket comes back unspent for the test to
        // use as it likes.
        MoveToServerMessage AskOn(int server)
        {
            var asker = new RawDevice(rig.ConnectorTo(server));
            rig.Until(() => rig.Poll(asker).Connected, "connected");
            asker.Send(new HelloMessage(NetLimits.ProtocolVersion, "2.14", "asker"));
            asker.Send(new FindRoomMessage());
            rig.Until(() => rig.Poll(asker).Received.OfType<MoveToServerMessage>().Any(), "sent to the room's server");
            return asker.Received.OfType<MoveToServerMessage>().Single();
        }

        // Returns on a seat or on a refusal alike; the caller checks which one it was.
        RawDevice Arrive(int port, string ticket)
        {
            var device = new RawDevice(new UdpNetConnector("127.0.0.1", port));
            rig.Until(() => rig.Poll(device).Connected, "connected");
            device.Send(new HelloMessage(NetLimits.ProtocolVersion, "2.14", "arriving", ticket));
            rig.Until(() => rig.Poll(device).Received.Any(m => m is JoinedRoomMessage or JoinRandomFailedMessage), "seated or refused");
            return device;
        }

        // Asked on the server without the room, so that the answer has to be a move to the one
        // that has it.
        var move = AskOn(other);
        Assert.Equal(rig.Servers[home].Port, move.Port);
        Assert.Equal("127.0.0.1", move.Host);
        using var arrived = Arrive(move.Port, move.Ticket);
        Assert.Equal(first.Session.RoomName, arrived.Received.OfType<JoinedRoomMessage>().Single().RoomName);

        // The same ticket at the same server: the first arrival used it up.
        using var again = Arrive(move.Port, move.Ticket);
        Assert.Empty(again.Received.OfType<JoinedRoomMessage>());
        using var madeUp = Arrive(move.Port, "R" + new string('A', 32));
        Assert.Empty(madeUp.Received.OfType<JoinedRoomMessage>());
        // A genuine, unused ticket for the room's server, taken to the server that issued it. The
        // refusal therefore comes from the place and not from the ticket's age or use.
        using var elsewhere = Arrive(rig.Servers[other].Port, AskOn(other).Ticket);
        Assert.Empty(elsewhere.Received.OfType<JoinedRoomMessage>());

        // The claim taken for that device, which never reached the room's server, is given back once its ticket lapses.
        var room = $"midline:room:{first.Session.RoomName["room-".Length..]}";
        // Two seats are taken, by the first player and by the one who arrived. The single claim
        // belongs to the ticket shown at the wrong server.
        Assert.Equal("2", rig.Redis.Cli("HGET", room, "taken"));
        Assert.Equal("1", rig.Redis.Cli("HGET", room, "claims"));
        rig.Until(() => rig.Redis.Cli("HGET", room, "claims") == "0", "the unused claim given back", TimeSpan.FromSeconds(10));
        // Only the claim lapses; the two players keep their seats.
        Assert.Equal("2", rig.Redis.Cli("HGET", room, "taken"));
    }
}
