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
    public void The_room_server_on_four_sockets_and_four_headless_games_pressing_play_within_50_ms_meet_in_the_line_up()
    {
        using var server = ServerProcess.Start(["--bind", "127.0.0.1", "--port", "0", "--shards", "4"]);
        string[] names = ["Ada", "Ben", "Cleo", "Dan"];
        var runs = names.Select((name, i) =>
        {
            // Presses within 50 ms of each other: the service seats all four in one step.
            var script = Path.Combine(_dir, name + ".txt");
            File.WriteAllText(script, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{0.5 + (0.016 * i)} click PlayButton\n"));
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

    [Fact]
    public void A_room_made_with_create_room_prints_its_code_and_three_games_join_it_with_join_room_while_a_wrong_code_is_told()
    {
        using var server = ServerProcess.Start(["--bind", "127.0.0.1", "--port", "0", "--shards", "2"]);
        Process Run(string name, params string[] extra)
        {
            var profile = Path.Combine(_dir, name);
            MidlineGame.OpenProfile(profile).SetString("PlayerName", name);
            return DesktopProcess.Start("", ["--headless", "--realtime", "--quit-after", "9", "--scene", "launcherScene", "--profile", profile,
                "--server", $"127.0.0.1:{server.Port}", "--trace-scenes", "--dump-state", Path.Combine(_dir, name + ".json"), .. extra]);
        }

        var host = Run("Ada", "--create-room");
        string? line;
        do
        {
            line = host.StandardOutput.ReadLine();
        }
        while (line != null && !line.StartsWith("room code ", StringComparison.Ordinal));
        Assert.NotNull(line);
        var code = line["room code ".Length..];
        Assert.Equal(code, Midline.Net.Protocol.NetLimits.CleanRoomCode(code));
        var friends = new[] { "Ben", "Cleo", "Dan" }.Select(n => Run(n, "--join-room", code)).ToArray();
        var stranger = Run("Eve", "--join-room", code == "ACDEF" ? "CDEFG" : "ACDEF");

        var outputs = friends.Prepend(host).Append(stranger).Select(p => DesktopProcess.Finish(p, TimeSpan.FromSeconds(60))).ToArray();
        Assert.All(outputs, o => Assert.Equal(0, o.Code));
        Assert.All(outputs[..4], o => Assert.Contains("scene PreMatchScene at", o.Output));
        var dumps = new[] { "Ada", "Ben", "Cleo", "Dan", "Eve" }.Select(n => JsonNode.Parse(File.ReadAllText(Path.Combine(_dir, n + ".json")))!).ToArray();
        Assert.All(dumps[..4], d => Assert.Equal(code, d["net"]!["code"]!.ToString()));
        Assert.Equal("launcherScene", dumps[4]["scene"]!.ToString());
        var status = dumps[4]["objects"]!.AsArray().First(o => o!["name"]!.ToString() == "StatusText")!["text"]!.ToString();
        Assert.StartsWith("No room is waiting with the code", status);
    }
}
