/*
 * Exercises random matchmaking and joining by code through ShardedInProcess, with one to four
 * sockets, and reads the outcome from each device's session and events. Every test connects its
 * devices first, sends requests, and waits in Until before judging the answers. Where those waits
 * stand is part of each test: requests sent without one between them compete, while a wait fixes
 * which room exists before the next request.
 */
using Midline.Net.Protocol;
using Midline.Net.Transport;
using Midline.Server.Service;

namespace Midline.Tests.Net;

/// <summary>The service's decisions of who sits where: one-step matchmaking over several sockets, and rooms by code.</summary>
public sealed class MatchmakingTests
{
    // Which socket each of the four devices reached first, and in which order their requests arrive.
    public static TheoryData<int[], int[]> Presses => new()
    {
        { [0, 0, 0, 0], [0, 1, 2, 3] },
        { [0, 1, 2, 3], [0, 1, 2, 3] },
        { [3, 2, 1, 0], [2, 0, 3, 1] },
        { [1, 1, 3, 3], [3, 2, 1, 0] },
    };

    /// <summary>
    /// The rows cover one shared socket, a socket each, and two sockets shared by pairs. In the
    /// third row device 2, which is on socket 1, asks first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Presses))]
    public void Four_devices_asking_in_the_same_instant_on_any_sockets_fill_one_room(int[] sockets, int[] order)
    {
        var server = new ShardedInProcess(4);
        var devices = sockets.Select((s, i) => server.Device($"P{i}", s)).ToArray();
        foreach (var d in devices)
        {
            d.Session.Connect();
        }
        server.Until(() => devices.All(d => d.Session.IsConnected), "connected");

        // Every request reaches the service before any answer is read: the moment two-step matchmaking split rooms.
        foreach (var i in order)
        {
            Assert.True(devices[i].Session.FindRoom());
        }
        // Each device must see four players, not just have a seat, so the wait also covers the
        // news of later arrivals.
        server.Until(() => devices.All(d => d.Session.InRoom && d.Session.RoomPlayerCount == 4), "one room of four");

        Assert.Single(devices.Select(d => d.Session.RoomName).Distinct());
        // Seat numbers are sorted because who gets which depends on the order of requests; the
        // rule is that 1 to 4 are each given once.
        Assert.Equal([1, 2, 3, 4], devices.Select(d => d.Session.LocalPlayerNumber).Order());
        Assert.Equal(1, server.Directory.ListedRooms);
        // This event is what makes JoinOrCreate in NetRig create a room as a second step. Its
        // absence shows that FindRoom needed no such step.
        Assert.All(devices, d => Assert.DoesNotContain("joinRandomFailed", d.Events));
    }

    [Fact]
    public void The_fullest_open_room_is_taken_first_and_a_fifth_device_gets_a_new_room()
    {
        var server = new ShardedInProcess(2);
        var first = Enumerable.Range(0, 3).Select(i => server.Device($"A{i}", i % 2)).ToArray();
        var lone = server.Device("B", 1);
        Connect(server, [.. first, lone]);
        first[0].Session.FindRoom();
        // The wait makes this the older room. The lone device's room then also holds one player,
        // so the next request meets a tie that has to fall to the older one.
        server.Until(() => first[0].Session.InRoom, "a room made");
        lone.Session.CreateRoom(4, true);
        server.Until(() => lone.Session.InRoom, "a second, emptier room");
        foreach (var d in first[1..])
        {
            d.Session.FindRoom();
        }
        server.Until(() => first.All(d => d.Session.InRoom), "seated");
        Assert.Single(first.Select(d => d.Session.RoomName).Distinct());

        var late = server.Device("C", 0);
        Connect(server, [late]);
        // The rooms now stand at three players against one, so C must take the last seat of the
        // first.
        late.Session.FindRoom();
        server.Until(() => late.Session.InRoom, "seated");
        Assert.Equal(first[0].Session.RoomName, late.Session.RoomName);
        var fifth = server.Device("D", 0);
        Connect(server, [fifth]);
        // The first room is full, so D joins the lone device's existing room; no third room is
        // made.
        fifth.Session.FindRoom();
        server.Until(() => fifth.Session.InRoom, "seated");
        Assert.Equal(lone.Session.RoomName, fifth.Session.RoomName);
    }

    [Fact]
    public void Two_groups_with_codes_and_four_random_players_at_the_same_time_make_three_rooms()
    {
        var server = new ShardedInProcess(4);
        var hosts = new[] { server.Device("Red host", 1), server.Device("Blue host", 2) };
        Connect(server, hosts);
        foreach (var h in hosts)
        {
            h.Session.CreateCodeRoom();
        }
        server.Until(() => hosts.All(h => h.Session.InRoom), "the two rooms with codes");
        var codes = hosts.Select(h => h.Session.RoomCode).ToArray();
        // Cleaning must leave a code as it is, so what the host reads out is already in the form
        // that typed codes are brought to.
        Assert.All(codes, c => Assert.Equal(c, NetLimits.CleanRoomCode(c)));
        Assert.NotEqual(codes[0], codes[1]);

        var friends = Enumerable.Range(0, 6).Select(i => server.Device($"F{i}", i % 4)).ToArray();
        var strangers = Enumerable.Range(0, 4).Select(i => server.Device($"S{i}", (i + 1) % 4)).ToArray();
        Connect(server, [.. friends, .. strangers]);
        // Friends 0, 2 and 4 use the first code and 1, 3 and 5 the second, which with the hosts
        // makes four each. Strangers ask in the order 0, 1, 2, 3, 3, 3: the last one's repeated
        // requests must not cost a second seat or room.
        for (var i = 0; i < 6; i++)
        {
            // Typed as a friend reads it out: lower case, with a dash.
            var code = codes[i % 2];
            // A code "ABCDE" is sent as "ab-CDE"; only the first two characters are lowered.
            Assert.True(friends[i].Session.JoinCodeRoom(code[..2].ToLowerInvariant() + "-" + code[2..]));
            strangers[Math.Min(i, 3)].Session.FindRoom();
        }
        server.Until(() => friends.Concat(strangers).All(d => d.Session.InRoom), "everyone seated");

        var rooms = server.Devices.GroupBy(d => d.Session.RoomName).ToList();
        Assert.Equal(3, rooms.Count);
        Assert.All(rooms, r => Assert.Equal(4, r.Count()));
        Assert.Equal(hosts[0].Session.RoomName, friends[0].Session.RoomName);
        Assert.Equal(hosts[1].Session.RoomName, friends[1].Session.RoomName);
        Assert.All(strangers, s => Assert.Equal("", s.Session.RoomCode));
    }

    [Fact]
    public void A_wrong_a_full_and_a_closed_code_get_one_answer_and_a_full_room_s_code_finds_it_no_more()
    {
        var server = new ShardedInProcess(2);
        var host = server.Device("Host", 0);
        var friends = Enumerable.Range(0, 3).Select(i => server.Device($"F{i}", 1)).ToArray();
        var late = server.Device("Late", 1);
        Connect(server, [host, .. friends, late]);
        host.Session.CreateCodeRoom();
        server.Until(() => host.Session.InRoom, "a room with a code");
        var code = host.Session.RoomCode;
        var answers = 0;
        // Call this once after each refused request. It raises the expected total and waits for
        // exactly that many refusals, then checks them all, so a different reason or an extra
        // answer fails the test.
        void Refused(string what)
        {
            answers++;
            server.Until(() => late.Events.Count(e => e.StartsWith("refused", StringComparison.Ordinal)) == answers, what);
            Assert.All(late.Events.Where(e => e.StartsWith("refused", StringComparison.Ordinal)), e => Assert.Equal($"refused {RoomRefusal.UnknownCode}", e));
        }

        // The second choice covers the chance that the room's own code is "AAAAA".
        late.Session.JoinCodeRoom(code == "AAAAA" ? "CCCCC" : "AAAAA");
        Refused("a wrong code refused");

        foreach (var f in friends)
        {
            f.Session.JoinCodeRoom(code);
        }
        server.Until(() => friends.All(f => f.Session.InRoom), "the friends in");
        late.Session.JoinCodeRoom(code);
        Refused("a full room refused");

        // A friend gives up his seat: the full room's code is dead, and no stranger takes the seat.
        friends[2].Session.LeaveRoom();
        server.Until(() => !friends[2].Session.InRoom, "a friend gone");
        late.Session.JoinCodeRoom(code);
        Refused("a room that was full");

        foreach (var d in friends.Take(2).Prepend(host))
        {
            d.Session.LeaveRoom();
        }
        // The last request must wait for this, or it would only repeat the case of a room that
        // still exists.
        server.Until(() => server.Directory.ListedRooms == 0, "the room gone");
        late.Session.JoinCodeRoom(code);
        Refused("a closed room's code");
        Assert.False(late.Session.InRoom);
        // Here the call itself returns false, so no answer is awaited and the count stays as it
        // is.
        Assert.False(late.Session.JoinCodeRoom("I0O1L"));
    }

    [Fact]
    public void A_room_with_a_code_is_never_found_by_random_matchmaking_and_waits_past_the_lobby_wait()
    {
        var server = new ShardedInProcess(1);
        var host = server.Device("Host", 0);
        var stranger = server.Device("Stranger", 0);
        Connect(server, [host, stranger]);
        host.Session.CreateCodeRoom();
        server.Until(() => host.Session.InRoom, "a room with a code");
        stranger.Session.FindRoom();
        server.Until(() => stranger.Session.InRoom, "seated");
        Assert.NotEqual(host.Session.RoomName, stranger.Session.RoomName);

        // The lobby wait takes a stranger out of an open random room; the room with a code keeps its host.
        server.Until(() => !stranger.Session.InRoom, "the stranger taken out", 20);
        // The host has been waiting longer than the stranger, so a lobby wait that applied to both
        // rooms would have reached the host too.
        Assert.True(host.Session.InRoom);
    }

    /// <summary>
    /// Starts every connection before waiting for any, and returns once all are up, so callers can
    /// send requests straight away.
    /// </summary>
    private static void Connect(ShardedInProcess server, TestDevice[] devices)
    {
        foreach (var d in devices)
        {
            d.Session.Connect();
        }
        server.Until(() => devices.All(d => d.Session.IsConnected), "connected");
    }
}
