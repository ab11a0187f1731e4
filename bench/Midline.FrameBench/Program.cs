using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Midline.Desktop.FrameLoop;
using Midline.Tests.Desktop;

// Xvfb, clock_gettime and core pinning: the bench runs on Linux.
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]

namespace Midline.FrameBench;

/// <summary>
/// What a frame of the window costs: a bot stage played in the game's window under X, beside a minimal raylib
/// program drawing as many shapes and texts. Each run is its own process on one core, ours and the floor's
/// alternating, and the figures are CPU per frame: update and draw on the main thread, the main thread in all
/// and the whole process. Mesa's software renderer gets one rasterising thread (LP_NUM_THREADS=1, unless
/// set), which shares the one core with the rest: the main thread's figures are then our code, raylib and
/// Mesa's front end, the process's add the rasterising, and nothing is spread over other cores.
/// </summary>
internal static class Program
{
    private const double Goal = 1.1;

    // The floor has next to nothing for the runtime to compile; the game's first stage keeps its compiler busy
    // for a good while (new code paths as the play unfolds), hence the game's longer warm-up.
    private const double FloorWarmUp = 3;

    private static int Main(string[] args)
    {
        if (args is ["game", var seed, var msaaChoice, var warm, var secs])
        {
            var choice = Multisampling.Parse(msaaChoice) ?? throw new ArgumentException($"--msaa needs auto, on or off, not {msaaChoice}");
            return Report(GameRun.Play(int.Parse(seed, CultureInfo.InvariantCulture), choice, Number(warm), Number(secs)));
        }
        if (args is ["floor", var drawn, var msaa, var floorWarm, var floorSecs])
        {
            return Report(FloorRun.Draw(JsonSerializer.Deserialize<DrawnPerFrame>(drawn)!, msaa == "on", Number(floorWarm), Number(floorSecs)));
        }
        var options = BenchOptions.Parse(args);
        return Compare(options);
    }

    private static double Number(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    private static int Report(FrameFigures figures)
    {
        Console.WriteLine("figures " + JsonSerializer.Serialize(figures));
        return 0;
    }

    private static int Compare(BenchOptions options)
    {
        var core = CoreAffinity.Current();
        var pinTo = options.Core ?? core.Lowest;
        // The X server is not ours to measure: it starts on the other cores before the bench pins itself to one.
        CoreAffinity.Set(core.Others(pinTo));
        using var display = XvfbDisplay.Open();
        CoreAffinity.Set(1L << pinTo);
        var lpThreads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "1";
        Console.WriteLine($"frame bench: bot stage {Game.Frontend.SceneNames.BotMainGame} in a 1280x720 window on display {display.Name}, " +
            $"cpu {pinTo}, LP_NUM_THREADS={lpThreads}, {options.Rounds} rounds of {options.Seconds:0} s, ours after {options.WarmUp:0} s of play, the floor after {FloorWarmUp:0} s");

        var ours = new List<FrameFigures>();
        var floor = new List<FrameFigures>();
        var shared = new List<(double Ours, double Floor)>();
        for (var round = 1; round <= options.Rounds; round++)
        {
            var before = CoreShare.Read(pinTo);
            var game = Child(display.Name, lpThreads, "game", "0", options.Msaa, Text(options.WarmUp), Text(options.Seconds));
            var between = CoreShare.Read(pinTo);
            if (round == 1)
            {
                var d = game.Drawn;
                Console.WriteLine($"renderer {game.Renderer}, multisampling {(game.Multisampled ? "on" : "off")}");
                const double window = 1280 * 720;
                Console.WriteLine($"drawn a frame: {d.LargeFills:0} large, {d.RoundFills:0} small round and {d.CornerFills:0} small cornered shapes " +
                    $"covering {d.LargeArea / window:0.00}, {d.RoundArea / window:0.00} and {d.CornerArea / window:0.00} windows of pixels, " +
                    $"{d.RoundOutlines:0} round and {d.CornerOutlines:0} cornered outlines, {d.Texts:0} texts of {d.Glyphs / Math.Max(1, d.Texts):0.0} letters at {d.TextPixels / Math.Max(1, d.Texts):0} px");
            }
            // The floor draws what the first of our runs drew, so every round compares the same work.
            var plain = Child(display.Name, lpThreads, "floor", JsonSerializer.Serialize((ours.Count > 0 ? ours[0] : game).Drawn),
                game.Multisampled ? "on" : "off", Text(FloorWarmUp), Text(options.Seconds));
            var after = CoreShare.Read(pinTo);
            ours.Add(game);
            floor.Add(plain);
            var othersOurs = CoreShare.OthersBetween(before, between);
            var othersFloor = CoreShare.OthersBetween(between, after);
            shared.Add((othersOurs, othersFloor));
            Console.WriteLine($"round {round}: ours update {game.UpdateMs:0.00} ms, draw {game.DrawMs:0.00} ms, main thread {game.MainThreadMs:0.00} ms, " +
                $"process {game.ProcessMs:0.00} ms (renderer {game.RendererMs:0.00}, runtime {game.RuntimeMs:0.00}), {game.FramesPerSecond:0.00} fps | floor draw {plain.DrawMs:0.00} ms, main thread {plain.MainThreadMs:0.00} ms, " +
                $"process {plain.ProcessMs:0.00} ms (renderer {plain.RendererMs:0.00}, runtime {plain.RuntimeMs:0.00}), {plain.FramesPerSecond:0.00} fps | others took {othersOurs:P0} and {othersFloor:P0} of cpu {pinTo}");
        }

        Console.WriteLine($"ours per frame (median, min-max): update {Spread(ours, f => f.UpdateMs)}, draw {Spread(ours, f => f.DrawMs)}, " +
            $"main thread {Spread(ours, f => f.MainThreadMs)}, process {Spread(ours, f => f.ProcessMs)} ms, {Spread(ours, f => f.FramesPerSecond)} fps");
        Console.WriteLine($"floor per frame (median, min-max): draw {Spread(floor, f => f.DrawMs)}, main thread {Spread(floor, f => f.MainThreadMs)}, " +
            $"process {Spread(floor, f => f.ProcessMs)} ms, {Spread(floor, f => f.FramesPerSecond)} fps");
        // The pacing holds the rate at 60 while the core has room; a round where other programs crowded it runs slower.
        Console.WriteLine($"our frame rate by round: {string.Join(", ", ours.Select((f, i) => string.Create(CultureInfo.InvariantCulture,
            $"{f.FramesPerSecond:0.00} fps (others {shared[i].Ours:P0})")))}; highest {ours.Max(f => f.FramesPerSecond):0.00} fps");
        var work = Ratios(ours, floor, f => f.UpdateMs + f.DrawMs);
        var thread = Ratios(ours, floor, f => f.MainThreadMs);
        var process = Ratios(ours, floor, f => f.ProcessMs);
        var met = Median(work) <= Goal && Median(process) <= Goal;
        Console.WriteLine($"ours / floor (median of rounds, min-max): update+draw {RatioSpread(work)}, main thread {RatioSpread(thread)}, " +
            $"process {RatioSpread(process)} (goal {Goal:0.0}x: {(met ? "met" : "missed")})");
        return 0;
    }

    private static FrameFigures Child(string display, string lpThreads, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = display;
        start.Environment["LP_NUM_THREADS"] = lpThreads;
        using var child = Process.Start(start)!;
        var errors = child.StandardError.ReadToEndAsync();
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("figures ", StringComparison.Ordinal));
        if (child.ExitCode != 0 || line == null)
        {
            throw new InvalidOperationException($"{args[0]} run failed ({child.ExitCode}): {output}{errors.Result}");
        }
        return JsonSerializer.Deserialize<FrameFigures>(line["figures ".Length..])!;
    }

    private static string Text(double v) => v.ToString(CultureInfo.InvariantCulture);

    private static List<double> Ratios(List<FrameFigures> ours, List<FrameFigures> floor, Func<FrameFigures, double> pick) =>
        ours.Zip(floor, (a, b) => pick(a) / pick(b)).ToList();

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static string Spread(List<FrameFigures> runs, Func<FrameFigures, double> pick)
    {
        var values = runs.Select(pick).ToList();
        return $"{Median(values):0.00} ({values.Min():0.00}-{values.Max():0.00})";
    }

    private static string RatioSpread(List<double> values) => $"{Median(values):0.00}x ({values.Min():0.00}-{values.Max():0.00})";
}
