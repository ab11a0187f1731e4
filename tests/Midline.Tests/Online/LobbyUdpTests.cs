using System.Diagnostics;
using System.Text.Json.Nodes;
using Midline.Game;
using Midline.Tests.Desktop;
using Midline.Tests.Net;

namespace Midline.Tests.Online;

[ProcessLane]
public sealed class LobbyUdpTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "midline-lobby-udp-" + Guid.NewGuid().ToString("N"));

    public LobbyUdpTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void The_room_server_and_four_headless_games_pressing_play_meet_in_the_line_up()
    {
        using var server = ServerProcess.Start(["--bind", "127.0.0.1", "--port", "0"]);
        string[] names = ["Ada", "Ben", "Cleo", "Dan"];
        var runs = names.Select((name, i) =>
        {
            // Presses half a second apart: two presses in the same instant can each find no room and make one.
            var script = Path.Combine(_dir, name + ".txt");
            File.WriteAllText(script, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{0.3 + (0.5 * i)} click PlayButton\n"));
            var profile = Path.Combine(_dir, name);
            MidlineGame.OpenProfile(profile).SetString("PlayerName", name);
            var dump = Path.Combine(_dir, name + ".json");
            var process = DesktopProcess.Start("", ["--headless", "--realtime", "--quit-after", "8", "--scene", "launcherScene", "--profile", profile,
                "--input", script, "--server", $"127.0.0.1:{server.Port}", "--trace-scenes", "--dump-state", dump]);
            return (Process: process, Dump: dump);
        }).ToArray();

        var outputs = runs.Select(r => DesktopProcess.Finish(r.Process, TimeSpan.FromSeconds(60))).ToArray();
        Assert.All(outputs, o => Assert.Equal(0, o.Code));
        Assert.All(outputs, o => Assert.Contains("scene PreMatchScene at", o.Output));
        Assert.All(outputs, o => Assert.DoesNotContain("PreBotMatchScene", o.Output));

        var profiles = runs.Select(r => JsonNode.Parse(File.ReadAllText(r.Dump))!["prefs"]!).ToArray();
        string Line(JsonNode p, params string[] keys) => string.Join(",", keys.Select(k => p[k]?.ToString()));
        var lineUp = profiles.Select(p => Line(p, "firstPlayer", "secondPlayer", "thirdPlayer", "fourthPlayer")).Distinct().Single();
        Assert.Equal(names.Order(), lineUp.Split(',').Order());
        Assert.Equal("2,3,4", profiles.Select(p => Line(p, "player1", "player2", "player3")).Distinct().Single());
    }
}
