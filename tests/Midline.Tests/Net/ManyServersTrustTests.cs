/*
 * Puts several servers on one Redis directory and checks where players end up when an announced
 * address, the devices' network or Redis fails. Two tests add a third server with a far larger
 * room limit, wait until the others have had time to try it, and then send eight devices in
 * through servers 0 and 1. Where a device sits is read from its room name, which carries the id of
 * the server holding the room. The remaining test stops Redis between making a code room and
 * joining it.
 */
using System.Net.Sockets;
using Midline.Tests.Lanes;
using Xunit.Abstractions;

namespace Midline.Tests.Net;

/// <summary>Servers on one Redis directory that are sent players only where devices can reach them.</summary>
[ProcessLane]
public sealed class ManyServersTrustTests(ITestOutputHelper output)
{
    [Fact]
    public void A_server_announcing_an_address_that_does_not_answer_is_sent_no_players_and_every_new_player_is_seated()
    {
        using var rig = new ManyServersRig(2);

        // The third announces a port where nothing answers, and room for many more rooms than the others, so that the
        // directory would make every new room there if it took the announcement on trust.
        int silent;
        // Port 0 makes the system pick a free UDP port. The number has to be read while the socket
        // is open; leaving the block closes it, so nothing listens there afterwards.
        using (var probe = new UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0)))
        {
            silent = ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
        }

        var liar = rig.AddServer("--public-address", $"127.0.0.1:{silent}", "--max-rooms", "100000");
        var liarId = ManyServersRig.IdOf(liar);
        // Another build of the server (MIDLINE_TEST_SERVER) may not check: it is given the same three seconds.
        var otherBuild = Environment.GetEnvironmentVariable("MIDLINE_TEST_SERVER") is not null;
        var started = DateTime.UtcNow;
        // The devices must not ask before this holds: until the log line appears, nothing shows
        // that the silent address has been tried.
        rig.Until(() => otherBuild ? DateTime.UtcNow > started.AddSeconds(3) : rig.LogHas($"server {liarId} does not answer at 127.0.0.1:{silent}"),
            "the honest servers found the third silent", TimeSpan.FromSeconds(10));

        // The remainder puts four devices on server 0 and four on server 1, so none starts on the
        // third server and only a placement could bring it there.
        var devices = Enumerable.Range(0, 8).Select(i => rig.DeviceOn(i % 2, $"n{i}")).ToArray();
        foreach (var device in devices)
        {
            rig.Connect(device);
            Assert.True(device.Session.FindRoom());
        }

        try
        {
            rig.Until(() => devices.All(d => d.Session.InRoom), "every new player seated", TimeSpan.FromSeconds(12));
        }
        catch (TimeoutException)
        {
            // Said below, with the figures.
        }

        var seated = devices.Where(d => d.Session.InRoom).ToArray();
        // A name such as "room-ab12-7" gives "ab12": the slice drops "room-" and the split keeps
        // what stands before the next dash. Only seated devices are used, because the slice throws
        // on a name shorter than the prefix.
        var homes = seated.GroupBy(d => d.Session.RoomName["room-".Length..].Split('-')[0]).ToDictionary(g => g.Key, g => g.Count());
        output.WriteLine($"of 8 new players {seated.Length} seated: "
            + string.Join(", ", homes.Select(h => $"{h.Value} on {(h.Key == liarId ? "the silent server" : "server " + Array.IndexOf(rig.Ids, h.Key))}")));
        Assert.Equal(8, seated.Length);
        Assert.DoesNotContain(liarId, homes.Keys);
        // With eight seated, four to a room means exactly two rooms; a split of 4, 3 and 1 would
        // fail here although everyone has a seat.
        Assert.All(seated.GroupBy(d => d.Session.RoomName), room => Assert.Equal(4, room.Count()));
    }

    [Fact]
    public void While_redis_is_away_a_valid_code_through_another_server_is_answered_try_again_and_through_its_own_it_is_joined()
    {
        using var rig = new ManyServersRig(2);
        var host = rig.DeviceOn(0, "host");
        rig.Connect(host);
        Assert.True(host.Session.CreateCodeRoom());
        // The code is awaited as well as the seat, since both joins below send it after Redis has
        // stopped.
        rig.Until(() => host.Session.InRoom && host.Session.RoomCode.Length > 0, "code room made");
        // The room need not be on the server its host connected to, so its home is looked up. With
        // two servers, 1 - home is the other one.
        var home = rig.HomeOf(host);

        rig.Redis.Stop();
        var elsewhere = rig.DeviceOn(1 - home, "elsewhere");
        rig.Connect(elsewhere);
        Assert.True(elsewhere.Session.JoinCodeRoom(host.Session.RoomCode));
        // The refusal must name the directory's absence: an answer of unknown code would tell the
        // player that a valid code is wrong.
        rig.Until(() => elsewhere.Events.Contains($"refused {Midline.Net.Protocol.RoomRefusal.DirectoryAway}"), "told to try again");

        var there = rig.DeviceOn(home, "there");
        rig.Connect(there);
        // Redis is still stopped, so this join has to succeed without the directory.
        Assert.True(there.Session.JoinCodeRoom(host.Session.RoomCode));
        rig.Until(() => there.Session.InRoom, "joined on the room's own server");
        Assert.Equal(host.Session.RoomName, there.Session.RoomName);
    }

    [Fact]
    public void Devices_that_cannot_reach_the_server_they_are_sent_to_come_back_are_seated_elsewhere_and_no_more_are_sent_there()
    {
        using var rig = new ManyServersRig(2);

        // The third answers the servers, but not these devices (their network drops its port): the directory, going
        // by free room, would make every new room there.
        var far = rig.AddServer("--max-rooms", "100000");
        var farId = ManyServersRig.IdOf(far);
        var otherBuild = Environment.GetEnvironmentVariable("MIDLINE_TEST_SERVER") is not null;
        rig.Until(() => otherBuild || rig.Redis.Cli("EXISTS", $"midline:reached:{farId}") == "1", "the third reached by the others", TimeSpan.FromSeconds(10));
        int silent;
        using (var probe = new UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0)))
        {
            silent = ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
        }

        // Only the link to the third server's port is diverted, so each device still reaches its
        // first server and can come back to it.
        var devices = Enumerable.Range(0, 8).Select(i => rig.Device($"n{i}", _ => new Blocking(rig.ConnectorTo(i % 2), far.Port, silent))).ToArray();
        foreach (var device in devices)
        {
            rig.Connect(device);
            Assert.True(device.Session.FindRoom());
        }

        try
        {
            // The limit is longer than in the first test, which leaves time for a failed move and
            // the return from it.
            rig.Until(() => devices.All(d => d.Session.InRoom), "every new player seated", TimeSpan.FromSeconds(20));
        }
        catch (TimeoutException)
        {
            // Said below, with the figures.
        }

        var seated = devices.Where(d => d.Session.InRoom).ToArray();
        var homes = seated.GroupBy(d => d.Session.RoomName["room-".Length..].Split('-')[0]).ToDictionary(g => g.Key, g => g.Count());
        output.WriteLine($"of 8 new players {seated.Length} seated: "
            + string.Join(", ", homes.Select(h => $"{h.Value} on {(h.Key == farId ? "the unreachable server" : "server " + Array.IndexOf(rig.Ids, h.Key))}"))
            + $"; {rig.Servers.Sum(sv => sv.Lines.Count(l => l.Contains($"could not reach server {farId}", StringComparison.Ordinal)))} moves there failed and were told");
        Assert.Equal(8, seated.Length);
        Assert.DoesNotContain(farId, homes.Keys);
        // Without this line the test would also pass if no device had ever been sent to the third
        // server.
        Assert.True(rig.LogHas($"could not reach server {farId}"));
    }

    /// <summary>A device's network that drops one port: a connection there goes to a port where nothing answers.</summary>
    private sealed class Blocking(Midline.Net.Transport.INetConnector inner, int blocked, int silent) : Midline.Net.Transport.INetConnector
    {
        public Midline.Net.Transport.INetConnection Connect() => inner.Connect();

        public Midline.Net.Transport.INetConnection Connect(int port) => inner.Connect(port);

        /// <summary>
        /// The port alone decides, whatever the host. A device's first connection goes through the
        /// overloads above or keeps its own port here.
        /// </summary>
        public Midline.Net.Transport.INetConnection Connect(string host, int port) => inner.Connect(host, port == blocked ? silent : port);
    }
}
