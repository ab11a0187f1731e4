/*
 * Plays one room with separate game processes and a server process on the local machine, in real
 * time. Ada's game creates the room and prints its code, which the other three are started with;
 * Dan's is then killed and started again to rejoin. Once the games have finished, the test reads
 * the motion traces and state dump they left in a shared temporary directory. Ben's trace shows
 * how Dan's character moved on another screen, and the restarted game's trace shows when Dan
 * steered again.
 */
using System.Diagnostics;
using System.Globalization;
using Midline.Game;
using Midline.Tests.Desktop;
using Midline.Tests.Net;
using Xunit.Abstractions;

namespace Midline.Tests.Online;

/// <summary>"The computer plays for a player who drops" end to end: four headless games and the room server over UDP.</summary>
[ProcessLane]
public sealed class RoomDropStandInUdpTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Holds the profiles, input scripts, traces and state dump; the GUID keeps runs from sharing a
    /// directory.
    /// </summary>
    private readonly string _dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "midline-stand-in-udp-" + Guid.NewGuid().ToString("N"))).FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_player_killed_mid_stage_is_played_by_the_computer_on_every_screen_until_his_restarted_game_takes_it_back()
    {
        // Port 0 lets the system pick a free port, so the address is built from the port the
        // server reports.
        using var server = ServerProcess.Start(["--bind", "127.0.0.1", "--port", "0"]);
        var address = $"127.0.0.1:{server.Port}";
        // The creator switches the setting on in his room's waiting screen, 8 s into his game, before the others come.
        var ada = Game("Ada", address, 52, ["--create-room"], "8 click DropStandInSwitch");
        // LineOf discards the lines it passes over, so these waits must follow the order in which
        // the game prints.
        LineOf(ada, "scene launcherScene at", TimeSpan.FromSeconds(30));
        var started = Stopwatch.StartNew();
        var code = LineOf(ada, "room code ", TimeSpan.FromSeconds(30))["room code ".Length..].Trim();
        // Lets the scripted click at 8 s happen before anyone joins. If the code arrives 2 s after
        // the scene line, this sleeps 7.5 s; Max keeps a late code from giving a negative sleep,
        // which would throw.
        Thread.Sleep(TimeSpan.FromSeconds(Math.Max(0, 9.5 - started.Elapsed.TotalSeconds)));
        var ben = Game("Ben", address, 52, ["--join-room", code, "--trace-motion", Path.Combine(_dir, "Ben.csv"), "--dump-state", Path.Combine(_dir, "Ben.json")]);
        var cleo = Game("Cleo", address, 52, ["--join-room", code]);
        var dan = Game("Dan", address, 52, ["--join-room", code]);

        // Dan's game is killed four seconds into the first stage, and started again six seconds later.
        LineOf(dan, "scene mainGame at", TimeSpan.FromSeconds(40));
        Thread.Sleep(4000);
        dan.Kill(entireProcessTree: true);
        dan.WaitForExit();
        // Wall-clock Unix milliseconds, since this is compared directly with the times in another
        // process's trace.
        var killedAt = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Thread.Sleep(6000);
        // The same name gives the same profile directory as the killed game, which is what it
        // rejoins from. Its trace has a file of its own.
        var again = Game("Dan", address, 16, ["--rejoin", "--trace-motion", Path.Combine(_dir, "Dan-again.csv")]);
        // ToArray makes the waiting happen here, so the games have exited before their files are
        // read.
        var outputs = new[] { ada, ben, cleo, again }.Select(p => DesktopProcess.Finish(p, TimeSpan.FromSeconds(90))).ToArray();
        Assert.All(outputs, o => Assert.Equal(0, o.Code));

        // Taken from Ben's dump, not Ada's, to show that her choice reached another player's game.
        var room = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(_dir, "Ben.json")))!["net"]!["room"]!;
        Assert.Equal("1", (string?)room[Midline.Game.Online.RoomKeys.DropStandIn]);
        // The character's name is learned from the trace; Single fails if the restarted game
        // steered none, or more than one, in this stage.
        var name = Trace("Dan-again.csv").Where(r => r.Scene == "mainGame" && r.Here).Select(r => r.Name).Distinct().Single();
        var after = Trace("Dan-again.csv").Where(r => r.Scene == "mainGame" && r.Name == name).ToArray();
        var backAt = after.First(r => r.Here).Ms;
        // Back in his seat, his game steers his character from then on.
        Assert.All(after.Where(r => r.Ms > backAt + 500), r => Assert.True(r.Here, $"not steered at {r.Ms}"));

        var seen = Trace("Ben.csv").Where(r => r.Scene == "mainGame" && r.Name == name).ToArray();
        // Leaves out the first 3 s after the kill: with a kill at 100000 and a return at 108000,
        // rows between 103000 and 108000 count.
        var away = seen.Where(r => r.Ms > killedAt + 3000 && r.Ms < backAt).ToArray();
        Assert.True(away.Length > 60, $"{away.Length} frames of Ben's while Dan was away");
        Assert.True(PathLength(away) > 1, $"Dan's character went {PathLength(away):0.00} units on Ben's screen while he was away");
        // Handed back where it was: no frame of Ben's around the hand-back shows it leap.
        var around = seen.Where(r => Math.Abs(r.Ms - backAt) < 1500).ToArray();
        // Pairs each row with the next and takes the longest step: from (1, 1) to (1.3, 1.4) is
        // 0.5, within the limit of 1. DefaultIfEmpty keeps Max from throwing when there are no
        // pairs.
        var leap = around.Zip(around.Skip(1), (a, b) => Math.Sqrt(((b.X - a.X) * (b.X - a.X)) + ((b.Y - a.Y) * (b.Y - a.Y)))).DefaultIfEmpty(0).Max();
        output.WriteLine($"{name}: {PathLength(away):0.00} units in {away.Length} frames of Ben's while away; back {(backAt - killedAt) / 1000:0.0} s after the kill; largest step around the hand-back {leap:0.000}");
        Assert.True(leap < 1, $"a leap of {leap:0.00} units around the hand-back");
    }

    private Process Game(string name, string address, int quitAfter, string[] extra, string script = "")
    {
        var profile = Path.Combine(_dir, name);
        // Only a first start writes the name; a restart finds the profile as the earlier game left
        // it.
        if (!Directory.Exists(profile))
        {
            MidlineGame.OpenProfile(profile).SetString("PlayerName", name);
        }
        // A new file for each start, so a restart does not write over the earlier game's script.
        var input = Path.Combine(_dir, name + "-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(input, script + "\n");
        string[] args = ["--headless", "--realtime", "--quit-after", quitAfter.ToString(CultureInfo.InvariantCulture), "--scene", "launcherScene",
            "--profile", profile, "--server", address, "--trace-scenes", "--input", input, .. extra];
        return DesktopProcess.Start("", args);
    }

    // Reads a game's output up to the first line that starts as given.
    private static string LineOf(Process game, string start, TimeSpan limit)
    {
        // One deadline covers the whole search: each read gets only the time that remains.
        var until = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < until)
        {
            var read = game.StandardOutput.ReadLineAsync();
            // Stops on a timeout, or on a null line, which means the game has closed its output.
            if (!read.Wait(until - DateTime.UtcNow) || read.Result is not { } line)
            {
                break;
            }
            if (line.StartsWith(start, StringComparison.Ordinal))
            {
                return line;
            }
        }
        Assert.Fail($"no '{start}' from the game in time");
        // Not reached, because Assert.Fail throws, but the compiler needs a return value.
        return "";
    }

    /// <summary>
    /// Lazy: the file is read again on each enumeration. The header line is skipped, and so is the
    /// second column; a last column of 1 means the character was steered on the device that wrote
    /// the row.
    /// </summary>
    private IEnumerable<(double Ms, string Scene, string Name, double X, double Y, bool Here)> Trace(string file) =>
        File.ReadLines(Path.Combine(_dir, file)).Skip(1).Select(l => l.Split(',')).Select(f => (
            double.Parse(f[0], CultureInfo.InvariantCulture), f[2], f[3],
            double.Parse(f[4], CultureInfo.InvariantCulture), double.Parse(f[5], CultureInfo.InvariantCulture), f[6] == "1"));

    /// <summary>
    /// Adds up the steps instead of measuring start to end, so going out 1 unit and back counts as
    /// 2. Fewer than two rows give 0.
    /// </summary>
    private static double PathLength((double Ms, string Scene, string Name, double X, double Y, bool Here)[] rows) =>
        rows.Zip(rows.Skip(1), (a, b) => Math.Sqrt(((b.X - a.X) * (b.X - a.X)) + ((b.Y - a.Y) * (b.Y - a.Y)))).Sum();
}
