using System.Diagnostics;
using Midline.Game.Bots;

namespace Midline.Bench;

/// <summary>
/// How fast whole bot matches simulate headless on one core: every character steered by the computer,
/// from the first stage to the result screen at fixed frames of 1/60 s. Prints full matches per wall
/// second and game seconds per wall second for each bot level, measured in one run.
/// </summary>
internal static class Program
{
    private const double Goal = 500;

    private static int Main(string[] args)
    {
        var matches = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 40;
        var core = PinToOneCore();
        // A few matches first so the JIT is not measured.
        for (var i = 0; i < 3; i++)
        {
            BotMatchSimulation.Play(-1 - i, 1 + i);
        }
        Console.WriteLine($"bot matches on one core ({core}), {matches} per level, after a warm-up");
        double allGame = 0, allWall = 0;
        for (var level = 1; level <= 3; level++)
        {
            var wall = Stopwatch.StartNew();
            double game = 0;
            for (var i = 0; i < matches; i++)
            {
                game += BotMatchSimulation.Play(i, level).GameSeconds;
            }
            wall.Stop();
            var seconds = wall.Elapsed.TotalSeconds;
            allGame += game;
            allWall += seconds;
            Console.WriteLine($"level {level}: {matches / seconds:0.0} matches per wall second, {game / matches:0} game s a match, game-time ratio {game / seconds:0}x");
        }
        var ratio = allGame / allWall;
        Console.WriteLine($"all levels: {matches * 3 / allWall:0.0} matches per wall second, game-time ratio {ratio:0}x (goal {Goal:0}x: {(ratio >= Goal ? "met" : "missed")})");
        return 0;
    }

    // One core, so the figure does not borrow from the JIT and GC threads running beside the game.
    private static string PinToOneCore()
    {
        try
        {
            if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())
            {
                var process = Process.GetCurrentProcess();
                var mask = (long)process.ProcessorAffinity;
                var lowest = mask & -mask;
                process.ProcessorAffinity = (nint)lowest;
                return $"cpu {System.Numerics.BitOperations.TrailingZeroCount(lowest)}";
            }
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or PlatformNotSupportedException)
        {
            return "not pinned: " + e.Message;
        }
        return "not pinned on this system";
    }
}
