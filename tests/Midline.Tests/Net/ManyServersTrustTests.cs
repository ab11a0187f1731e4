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
        using (var probe = new UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0)))
        {
            silent = ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
        }

        var liar = rig.AddServer("--public-address", $"127.0.0.1:{silent}", "--max-rooms", "100000");
        var liarId = ManyServersRig.IdOf(liar);
        // Another build of the server (MIDLINE_TEST_SERVER) may not check: it is given the same three seconds.
        var otherBuild = Environment.GetEnvironmentVariable("MIDLINE_TEST_SERVER") is not null;
        var started = DateTime.UtcNow;
        rig.Until(() => otherBuild ? DateTime.UtcNow > started.AddSeconds(3) : rig.LogHas($"server {liarId} does not answer at 127.0.0.1:{silent}"),
            "the honest servers found the third silent", TimeSpan.FromSeconds(10));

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
        var homes = seated.GroupBy(d => d.Session.RoomName["room-".Length..].Split('-')[0]).ToDictionary(g => g.Key, g => g.Count());
        output.WriteLine($"of 8 new players {seated.Length} seated: "
            + string.Join(", ", homes.Select(h => $"{h.Value} on {(h.Key == liarId ? "the silent server" : "server " + Array.IndexOf(rig.Ids, h.Key))}")));
        Assert.Equal(8, seated.Length);
        Assert.DoesNotContain(liarId, homes.Keys);
        Assert.All(seated.GroupBy(d => d.Session.RoomName), room => Assert.Equal(4, room.Count()));
    }
}
