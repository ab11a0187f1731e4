using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Midline.Game;
using Midline.Net.Protocol;
using Midline.Net.Transport;
using Midline.Server.Service;
using Midline.Tests.Desktop;
using Midline.Tests.Net;
using Xunit.Abstractions;

namespace Midline.Tests.Online;

[ProcessLane]
public sealed class WatchUdpTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("midline-watch-udp-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Three_watchers_of_a_room_of_four_over_udp_see_the_match_as_the_players_do_and_a_forged_action_is_refused()
    {
        using var rig = new UdpRig(UdpRig.Defaults, null, "--shards", "2");
        Process Run(string name, double quitAfter, string[] script, params string[] extra)
        {
            var profile = Path.Combine(_dir, name);
            MidlineGame.OpenProfile(profile).SetString("PlayerName", name);
            var input = Path.Combine(_dir, name + ".txt");
            File.WriteAllLines(input, script);
            return DesktopProcess.Start("", ["--headless", "--realtime", "--quit-after", quitAfter.ToString(CultureInfo.InvariantCulture), "--scene", "launcherScene",
                "--profile", profile, "--server", $"127.0.0.1:{rig.DevicePort}", "--trace-scenes", "--input", input,
                "--trace-motion", Path.Combine(_dir, name + ".csv"), "--dump-state", Path.Combine(_dir, name + ".json"), .. extra]);
        }

        // Each player dashes and turns through his stage; a watcher turns his camera and presses the quick messages' keys.
        string[] Player(int seed) => Enumerable.Range(0, 40).Select(i => string.Create(CultureInfo.InvariantCulture,
            $"{8 + (i * 0.45) + (seed * 0.1):0.00} {(i % 3 == 2 ? "hold Left 0.3" : "key Space")}")).ToArray();
        // Five turns of the camera bring it back to the whole field, where every name tag shows in the dump.
        string[] watching = ["9 key Tab", "12 key Digit1", "14 key Tab", "16 key Digit3", "17 key Tab", "17.5 key Tab", "18 key Tab"];

        var host = Run("Ada", 30, Player(0), "--create-room");
        var code = ReadUntil(host, "room code ")["room code ".Length..];
        var friends = new[] { "Ben", "Cleo", "Dan" }.Select((n, i) => Run(n, 30, Player(i + 1), "--join-room", code)).ToList();
        var early = new[] { "Wes", "Wim" }.Select(n => Run(n, 31, watching, "--watch-room", code)).ToList();

        // The third comes while the first stage is under way, as a player back from a drop would.
        ReadUntil(host, "scene mainGame at");
        Thread.Sleep(2000);
        var late = Run("Wyn", 24, watching, "--watch-room", code);

        // And a forger who watches, then sends what players send: none of it reaches the room.
        var forger = new RawDevice(rig.Connector());
        rig.Until(() => rig.Poll(forger).Connected, "the forger connected");
        forger.Greet(new HelloMessage(NetLimits.ProtocolVersion, ReleaseText, "Forger"));
        forger.Send(new WatchRoomMessage(code));
        rig.Until(() => rig.Poll(forger).Received.OfType<JoinedRoomMessage>().Any(), "the forger watching");
        var raider = forger.Received.OfType<JoinedRoomMessage>().Single().Objects.First(o => o.TemplateName == "Attacker Right");
        forger.Send(new StreamMessage(raider.ViewId, 0, [new System.Numerics.Vector2(9, 9), 0f, System.Numerics.Vector2.Zero]), NetDelivery.Sequenced);
        forger.Send(new RemoteCallMessage(raider.ViewId, "setStun", RemoteCallTarget.All, ["Defender Left"]));
        forger.Send(new SetPropertiesMessage(1, [new NetProperty("leftScorePrefKey", "9")], []));
        forger.Send(new LoadSceneMessage("GameOverStage"));
        rig.Until(() => rig.Refused(RefusalKind.Watcher) >= 4, "the forged actions refused");
        forger.Dispose();

        var runs = friends.Prepend(host).Concat(early).Append(late).ToArray();
        var outputs = runs.Select(p => DesktopProcess.Finish(p, TimeSpan.FromSeconds(90))).ToArray();
        Assert.All(outputs, o => Assert.Equal(0, o.Code));

        // Only the forger's four were refused: the honest watchers' games sent nothing a watcher may not.
        Assert.Equal(4, rig.Refused(RefusalKind.Watcher));
        string[] players = ["Ada", "Ben", "Cleo", "Dan"];
        string[] watchers = ["Wes", "Wim", "Wyn"];
        var dumps = players.Concat(watchers).ToDictionary(n => n, n => JsonNode.Parse(File.ReadAllText(Path.Combine(_dir, n + ".json")))!);
        foreach (var p in players)
        {
            Assert.Equal("mainGame", (string?)dumps[p]["scene"]);
            Assert.False((bool)dumps[p]["net"]!["watching"]!);
            Assert.Equal(3, (int)dumps[p]["net"]!["watchers"]!);
            Assert.Equal("0", (string?)dumps[p]["net"]!["room"]!["leftScorePrefKey"]);
        }

        foreach (var w in watchers)
        {
            Assert.Equal("mainGame", (string?)dumps[w]["scene"]);
            Assert.True((bool)dumps[w]["net"]!["watching"]!);
            Assert.Equal(0, (int)dumps[w]["net"]!["playerNumber"]!);

            // The name tags read the players' names, for the one who came mid-stage too.
            var texts = dumps[w]["texts"]!.AsArray().Select(t => (string)t!["text"]!).ToHashSet();
            Assert.True(texts.IsSupersetOf(players), $"{w} shows {string.Join(", ", texts)}");
        }

        // Where each draws each moving character beside where its steering device draws it at that moment.
        var traces = players.Concat(watchers).ToDictionary(n => n, n => Trace.Read(Path.Combine(_dir, n + ".csv")));
        var steering = traces.Values.SelectMany(t => t.Where(r => r.Here)).GroupBy(r => r.Name)
            .ToDictionary(g => g.Key, g => new Steered(g.OrderBy(r => r.Ms).ToArray()));
        double[] Spread(IEnumerable<string> who) => who.SelectMany(n => traces[n].Where(r => !r.Here && steering.ContainsKey(r.Name))
            .Select(r => steering[r.Name].Distance(r)).OfType<double>()).Order().ToArray();
        var ofPlayers = Spread(players);
        var ofWatchers = Spread(watchers);
        Assert.True(ofWatchers.Length > 1000, $"{ofWatchers.Length} watched frames of moving characters");
        double Q(double[] s, double q) => s[(int)((s.Length - 1) * q)];
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"spread median / p90 / max, units: players {Q(ofPlayers, 0.5):0.000} / {Q(ofPlayers, 0.9):0.000} / {ofPlayers[^1]:0.000} ({ofPlayers.Length} samples); " +
            $"watchers {Q(ofWatchers, 0.5):0.000} / {Q(ofWatchers, 0.9):0.000} / {ofWatchers[^1]:0.000} ({ofWatchers.Length} samples)"));

        // The watchers' view agrees with the players': the same relay, and the same drawing of remote characters.
        Assert.True(Q(ofWatchers, 0.5) <= (Q(ofPlayers, 0.5) * 1.5) + 0.05, "median spread of the watchers against the players'");
        Assert.True(Q(ofWatchers, 0.9) <= (Q(ofPlayers, 0.9) * 1.5) + 0.1, "p90 spread of the watchers against the players'");
    }

    private static readonly string ReleaseText = Midline.Game.Frontend.Launcher.GameVersion;

    private static string ReadUntil(Process process, string start)
    {
        string? line;
        do
        {
            line = process.StandardOutput.ReadLine();
        }
        while (line != null && !line.StartsWith(start, StringComparison.Ordinal));

        Assert.NotNull(line);
        return line;
    }

    private sealed record Trace(double Ms, string Scene, string Name, double X, double Y, bool Here)
    {
        public static Trace[] Read(string path) => File.ReadLines(path).Skip(1).Select(l => l.Split(','))
            .Select(f => new Trace(double.Parse(f[0], CultureInfo.InvariantCulture), f[2], f[3],
                double.Parse(f[4], CultureInfo.InvariantCulture), double.Parse(f[5], CultureInfo.InvariantCulture), f[6] == "1"))
            .Where(t => t.Scene == "mainGame").ToArray();
    }

    /// <summary>One character's drawing on the device that steers it, frame by frame.</summary>
    private sealed class Steered(Trace[] rows)
    {
        private readonly double[] _ms = rows.Select(r => r.Ms).ToArray();

        // Against the steering device's drawing at the same moment, between its two frames around it, while the
        // character moves (as the motion bench counts); null outside them or at rest.
        public double? Distance(Trace seen)
        {
            var i = Array.BinarySearch(_ms, seen.Ms);
            i = i < 0 ? ~i : i;
            if (i == 0 || i >= rows.Length || rows[i].Ms - rows[i - 1].Ms is > 100 or <= 0)
            {
                return null;
            }

            var (a, b) = (rows[i - 1], rows[i]);
            var moved = Math.Sqrt(((b.X - a.X) * (b.X - a.X)) + ((b.Y - a.Y) * (b.Y - a.Y)));
            if (moved / (b.Ms - a.Ms) * 1000 < 0.5)
            {
                return null;
            }

            var share = (seen.Ms - a.Ms) / (b.Ms - a.Ms);
            var (x, y) = (a.X + ((b.X - a.X) * share), a.Y + ((b.Y - a.Y) * share));
            return Math.Sqrt(((seen.X - x) * (seen.X - x)) + ((seen.Y - y) * (seen.Y - y)));
        }
    }
}
