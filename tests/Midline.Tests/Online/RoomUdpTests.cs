using System.Globalization;
using System.Text.Json.Nodes;
using Midline.Game;
using Midline.Tests.Desktop;
using Midline.Tests.Net;

namespace Midline.Tests.Online;

[ProcessLane]
public sealed class RoomUdpTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "midline-room-udp-" + Guid.NewGuid().ToString("N"));

    public RoomUdpTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Four_headless_games_over_udp_play_the_first_stage_each_steering_its_own_character_and_see_the_pushes_alike()
    {
        using var server = ServerProcess.Start(["--bind", "127.0.0.1", "--port", "0"]);
        string[] names = ["Ada", "Ben", "Cleo", "Dan"];
        var runs = names.Select((name, i) =>
        {
            // Every player pushes his character once the first stage is under way. Each game quits 7 s after its own
            // push: on a crowded machine the four start seconds apart, and the last pushed character must have come
            // to rest on every screen before the first game quits.
            var lines = new List<string> { string.Create(CultureInfo.InvariantCulture, $"{0.3 + (0.5 * i)} click PlayButton"), "10 key Space" };
            var script = Path.Combine(_dir, name + ".txt");
            File.WriteAllLines(script, lines);
            var profile = Path.Combine(_dir, name);
            MidlineGame.OpenProfile(profile).SetString("PlayerName", name);
            var dump = Path.Combine(_dir, name + ".json");
            var process = DesktopProcess.Start("", ["--headless", "--realtime", "--quit-after", "17", "--scene", "launcherScene", "--profile", profile,
                "--input", script, "--server", $"127.0.0.1:{server.Port}", "--dump-state", dump]);
            return (Process: process, Dump: dump);
        }).ToArray();
        var outputs = runs.Select(r => DesktopProcess.Finish(r.Process, TimeSpan.FromSeconds(60))).ToArray();

        Assert.All(outputs, o => Assert.Equal(0, o.Code));

        var states = runs.Select(r => JsonNode.Parse(File.ReadAllText(r.Dump))!).ToArray();
        var expected = new[] { "Attacker Right", "Mine Right", "Defender Left", "Second Defender Left" };
        foreach (var state in states)
        {
            Assert.Equal("mainGame", (string?)state["scene"]);
            var net = state["net"]!;
            Assert.True((bool)net["connected"]! && (bool)net["inRoom"]!);
            // The processes quit one after another, so a dump may miss players who have already gone.
            var players = net["players"]!.AsArray();
            Assert.Subset(names.ToHashSet(), players.Select(p => (string)p!["nickName"]!).ToHashSet());
            Assert.Equal(players.Select(p => (int)p!["number"]!).Order(), players.Select(p => (int)p!["number"]!));
            Assert.Equal("0", (string?)net["room"]!["leftScorePrefKey"]);
            var characters = state["objects"]!.AsArray().Where(o => o!["owner"] != null).ToArray();
            Assert.Equal(expected.Order(), characters.Select(c => (string?)c!["name"]).Order());
            var prefs = state["prefs"]!;
            var seating = new[] { "firstPlayer", "secondPlayer", "thirdPlayer", "fourthPlayer" }.Select(k => (string?)prefs[k]).ToArray();
            var seat = Array.IndexOf(seating, (string?)prefs["PlayerName"]);
            Assert.True(seat != 0 || (bool)net["isMaster"]!);
            var own = characters.Single(c => (string?)c!["name"] == expected[seat])!;
            Assert.True((bool)own["mine"]!);
            Assert.Equal((int)net["playerNumber"]!, (int)own["owner"]!);
        }
        // Each push carried its character from its spawn point, to one place on all four devices.
        var spawns = new[] { (7.0, 0.0), (3.0, 0.0), (-7.0, -2.0), (-7.0, 2.0) };
        for (var c = 0; c < 4; c++)
        {
            var at = states.Select(s => s["objects"]!.AsArray().Single(o => (string?)o!["name"] == expected[c])!)
                .Select(o => ((double)o["x"]!, (double)o["y"]!)).ToArray();
            Assert.All(at, p => Assert.True(Math.Abs(p.Item1 - spawns[c].Item1) > 0.3, $"{expected[c]} at {p}"));
            Assert.True(at.Max(p => p.Item1) - at.Min(p => p.Item1) < 0.1, $"{expected[c]}: {string.Join(", ", at)}");
        }
    }
}
