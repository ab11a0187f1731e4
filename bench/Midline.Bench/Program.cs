using System.Diagnostics;
using Midline.Engine.Core;
using Midline.Game.Bots;

namespace Midline.Bench;

/// <summary>
/// How fast whole bot matches simulate headless on one core: every character steered by the computer,
/// from the first stage to the result screen at fixed frames of 1/60 s. After a warm-up that lasts until
/// two successive blocks agree, prints for each bot level full matches per wall second, game seconds per
/// wall second and its ratio to the floor (the stage's physics world stepped alone) against the goal for it, and
/// the bytes allocated per game second against theirs. "fingerprint N LEVEL [stages] [local]" prints a per-match digest of every frame instead
/// ("stages": of the stage frames alone, without the result screen's first frame; "local": with one person alone
/// seated through the local lobby), and
/// "play N LEVEL" only plays the matches (for instruction counts).
/// </summary>
internal static class Program
{
    // The match's goal is a share of its floor, the stage's physics world stepped alone: what the engine and the
    // game add on top of the physics may cost at most a tenth of it.
    private const double FloorShareGoal = 0.9;
    private const double AllocationGoalKiB = 30;
    private const double WarmUpAgreement = 0.03;
    private const int WarmUpBlock = 6;
    private const int MaxWarmUpBlocks = 40;
    private const int Runs = 3;

    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "fingerprint")
        {
            var count = args.Length > 1 && int.TryParse(args[1], out var c) ? c : 20;
            var lvl = args.Length > 2 && int.TryParse(args[2], out var l) ? l : 2;
            // "stages": only the frames that end in a stage scene, not the result screen's first frame after the last;
            // "local": the same matches with one person seated through the local lobby.
            var options = args.Skip(3).ToHashSet();
            return MatchFingerprint.Run(count, lvl, options.Contains("stages"), options.Contains("local"));
        }
        if (args.Length > 0 && args[0] == "fingerprint-play")
        {
            return PlayFingerprint.Run(args);
        }
        if (args.Length > 0 && args[0] == "play")
        {
            // Plays matches and nothing else, for instruction counts under callgrind.
            var count = args.Length > 1 && int.TryParse(args[1], out var c) ? c : 4;
            var lvl = args.Length > 2 && int.TryParse(args[2], out var l) ? l : 2;
            double played = 0;
            for (var i = 0; i < count; i++)
            {
                played += BotMatchSimulation.Play(i, lvl).GameSeconds;
            }
            Console.WriteLine($"{count} matches at level {lvl}: {played:0.00} game s");
            return 0;
        }
        var matches = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 40;
        var (core, affinity) = CoreAffinity.WholeProcess();
        Console.WriteLine($"bot matches, {matches} per level: {affinity}; {MachineLoad.Line()}");
        if (core == null)
        {
            Console.WriteLine("warning: the figures below are not one core's; start the bench under taskset -c N");
        }
        WarmUp();
        double allGame = 0, allWall = 0, worst = double.MaxValue, mostKib = 0;
        for (var level = 1; level <= 3; level++)
        {
            // The same matches several times over; the middle run is reported with the spread beside it.
            var runs = new List<(double Ratio, double Seconds, double Game, long Allocated)>();
            for (var run = 0; run < Runs; run++)
            {
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                var wall = Stopwatch.StartNew();
                double game = 0;
                for (var i = 0; i < matches; i++)
                {
                    game += BotMatchSimulation.Play(i, level).GameSeconds;
                }
                wall.Stop();
                allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
                runs.Add((game / wall.Elapsed.TotalSeconds, wall.Elapsed.TotalSeconds, game, allocated));
            }
            var sorted = runs.OrderBy(r => r.Ratio).ToList();
            var (ratio, seconds, played, bytes) = sorted[sorted.Count / 2];
            allGame += played;
            allWall += seconds;
            var (bare, bodies, fixtures, bareBytes) = AetherOnly.Measure(level, 1000 * level);
            var library = PhysicsLibraryShare(matches, level);
            var kib = bytes / played / 1024;
            var share = ratio / bare;
            worst = Math.Min(worst, share);
            mostKib = Math.Max(mostKib, kib);
            Console.WriteLine($"level {level}: {matches / seconds:0.0} matches per wall second, {played / matches:0} game s a match, game-time ratio {ratio:0}x"
                + $" (runs {sorted[0].Ratio:0}x to {sorted[^1].Ratio:0}x); floor (Aether alone, {bodies} bodies, {fixtures} fixtures) {bare:0}x:"
                + $" {share:0.00} of the floor (goal {FloorShareGoal:0.00}: {Verdict(share >= FloorShareGoal)});"
                + $" {kib:0.0} KiB allocated per game second (goal at most {AllocationGoalKiB:0}: {Verdict(kib <= AllocationGoalKiB)}),"
                + $" of which {library * kib:0.0} inside the physics library's own steps, {(1 - library) * kib:0.0} ours"
                + $" (the floor's world alone allocates {bareBytes / 1024:0.0})");
        }
        Console.WriteLine($"after: {MachineLoad.Line()}");
        var all = allGame / allWall;
        Console.WriteLine($"all levels: {matches * 3 / allWall:0.0} matches per wall second, game-time ratio {all:0}x;"
            + $" lowest share of the floor {worst:0.00} (goal {FloorShareGoal:0.00}: {Verdict(worst >= FloorShareGoal)}),"
            + $" most allocated {mostKib:0.0} KiB per game second (goal at most {AllocationGoalKiB:0}: {Verdict(mostKib <= AllocationGoalKiB)})");
        return 0;
    }

    // The share of a match's allocation that the physics library makes inside its own steps, from the same matches
    // played frame by frame with those steps counted apart (outside the timed runs).
    private static double PhysicsLibraryShare(int matches, int level)
    {
        long library = 0, all = 0;
        for (var i = 0; i < matches; i++)
        {
            GameHost? host = null;
            var before = GC.GetAllocatedBytesForCurrentThread();
            StageFrames.Run(i, level, (_, _) => { }, beforeFirst: h =>
            {
                host = h;
                h.CountsPhysicsLibraryBytes = true;
                before = GC.GetAllocatedBytesForCurrentThread();
            });
            all += GC.GetAllocatedBytesForCurrentThread() - before;
            library += host?.PhysicsLibraryBytes ?? 0;
        }
        return all > 0 ? (double)library / all : 0;
    }

    private static string Verdict(bool met) => met ? "met" : "missed";

    // The runtime compiles hot code again with more care a while after it first runs, on the same core as the
    // game, so the first blocks run slow. Every block plays the same matches (so the same work) and lasts at
    // least a wall second; the measurement starts once two blocks in a row run at the same speed and the
    // compiler was all but idle during the second.
    private static void WarmUp()
    {
        var total = Stopwatch.StartNew();
        var size = WarmUpBlock;
        double previous = 0;
        var trace = Environment.GetEnvironmentVariable("MIDLINE_BENCH_TRACE") != null;
        for (var block = 1; block <= MaxWarmUpBlocks; block++)
        {
            var compiling = System.Runtime.JitInfo.GetCompilationTime();
            var wall = Stopwatch.StartNew();
            double game = 0;
            for (var i = 0; i < size; i++)
            {
                game += BotMatchSimulation.Play(-1 - i, 1 + i % 3).GameSeconds;
            }
            var seconds = wall.Elapsed.TotalSeconds;
            var jit = (System.Runtime.JitInfo.GetCompilationTime() - compiling).TotalSeconds;
            var ratio = game / seconds;
            if (trace)
            {
                Console.WriteLine($"  block {block}: {size} matches in {seconds:0.00} s, {ratio:0}x, compiling {jit:0.000} s");
            }
            if (seconds < 1 && size < 100 * WarmUpBlock)
            {
                size *= 2;
                previous = 0;
                continue;
            }
            if (previous > 0 && Math.Abs(ratio - previous) <= WarmUpAgreement * previous && jit < 0.01 * seconds)
            {
                Console.WriteLine($"warm-up: {total.Elapsed.TotalSeconds:0.0} s, {block} blocks, the last two of {size} matches at {previous:0}x and {ratio:0}x");
                return;
            }
            previous = ratio;
        }
        Console.WriteLine($"warm-up: no two blocks agreed within {WarmUpAgreement:P0} after {MaxWarmUpBlocks} blocks; measuring anyway");
    }
}
