using System.Diagnostics;
using Midline.Game;
using Midline.Game.Frontend;

namespace Midline.Bench;

/// <summary>
/// How fast the headless host runs a whole bot match frame, from the interlude to the result screen,
/// at fixed frames of 1/60 s: game seconds per wall second, measured in one run.
/// </summary>
internal static class Program
{
    private const double Frame = 1.0 / 60.0;

    private static int Main(string[] args)
    {
        var runs = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20;
        // One warm-up run so the JIT is not measured.
        RunMatch(0);
        var wall = Stopwatch.StartNew();
        double game = 0;
        for (var i = 1; i <= runs; i++)
        {
            game += RunMatch(i);
        }
        wall.Stop();
        var ratio = game / wall.Elapsed.TotalSeconds;
        Console.WriteLine($"bot match frame: {runs} runs, {game:0} game s in {wall.Elapsed.TotalSeconds:0.000} wall s");
        Console.WriteLine($"game-time ratio: {ratio:0} game seconds per wall second");
        return 0;
    }

    private static double RunMatch(int seed)
    {
        var host = MidlineGame.CreateHost(MidlineGame.MemoryProfile(), seed);
        host.Start(SceneNames.PreBotMatchScene);
        while (host.Scene!.Name is not (SceneNames.BotDrawScene or SceneNames.BotRewardScene or SceneNames.BotLoserScene))
        {
            host.RunFrame(Frame);
        }
        return host.Clock.Time;
    }
}
