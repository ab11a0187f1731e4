using System.Net;
using System.Net.Sockets;
using Midline.Net.Protocol;
using Xunit.Abstractions;

namespace Midline.Tests.Net;

/// <summary>The server's metrics and health check, scraped over HTTP while a room plays.</summary>
[ProcessLane]
public sealed class MetricsEndpointTests(ITestOutputHelper output)
{
    [Fact]
    public async Task A_scrape_during_a_match_shows_the_room_its_players_their_messages_and_the_relay_latency()
    {
        var port = FreePort.Tcp();
        // The room is closed and loads no scene: a long lobby wait and a patient master check keep it for the scrape on
        // a slow machine.
        using var rig = new UdpRig(UdpRig.Defaults with { LobbyWait = TimeSpan.FromMinutes(2), MasterSilence = TimeSpan.FromMinutes(2) }, null, "--metrics-port", port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var d = rig.Room(4);
        d[0].Session.CloseRoom();
        for (var i = 0; i < 20; i++)
        {
            d[i % 4].Session.RemoteCall(d[i % 4].Lobby, "note", RemoteCallTarget.Others, i);
        }

        rig.Until(() => d.All(x => x.Calls.Count >= 15), "the calls relayed");

        // The listener opens beside the sockets, not before them: scrape once the server says it listens.
        rig.UntilLogged($"metrics on http://127.0.0.1:{port}/metrics");
        // A scrape takes milliseconds; a machine running many servers at once has kept one waiting past 5 s.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };

        // The exporter finds the server's instruments on its own schedule and reads them at the scrape; a busy machine
        // may take some seconds to have them all.
        var metrics = "";
        bool Complete() => metrics.Contains("midline_server_relay_latency_bucket", StringComparison.Ordinal)
            && metrics.Contains("midline_server_rooms 1", StringComparison.Ordinal)
            && metrics.Contains("midline_server_connections 4", StringComparison.Ordinal);
        for (var attempt = 0; attempt < 100 && !Complete(); attempt++)
        {
            if (attempt > 0)
            {
                // The devices go on polling between scrapes, as a game does, so the room stays as it is.
                rig.Settle();
            }

            metrics = await http.GetStringAsync($"http://127.0.0.1:{port}/metrics");
        }

        using var health = await http.GetAsync($"http://127.0.0.1:{port}/health");
        output.WriteLine(string.Join("\n", metrics.Split('\n').Where(l => l.StartsWith("midline_", StringComparison.Ordinal))));
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "midline-metrics-scrape.txt"), metrics);

        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        Assert.Contains("midline_server_rooms 1", metrics, StringComparison.Ordinal);
        Assert.Contains("midline_server_connections 4", metrics, StringComparison.Ordinal);
        Assert.Matches(@"midline_server_messages_total [1-9]\d*", metrics);
        Assert.Contains("midline_server_relay_latency_bucket", metrics, StringComparison.Ordinal);
        Assert.Contains("midline_server_refusals_total{kind=\"TooFast\"}", metrics, StringComparison.Ordinal);
        Assert.Contains("midline_server_resident_bytes", metrics, StringComparison.Ordinal);
        Assert.Contains("midline_server_watchers 0", metrics, StringComparison.Ordinal);
        Assert.Contains("midline_server_watcher_bytes_total 0", metrics, StringComparison.Ordinal);
    }
}
