/*
 * Plays a seeded match on a throwaway profile through the desktop window loop, while a meter timed
 * by the host's clock gathers the figures.
 */
using Midline.Desktop.Drawing;
using Midline.Desktop.FrameLoop;
using Midline.Engine.Core;
using Midline.Game;
using Midline.Game.Frontend;
using Midline.Game.Scenes;

namespace Midline.FrameBench;

/// <summary>Our frame: the first bot stage played by the computer players in the game's own window, at fixed frames of 1/60 s.</summary>
internal static class GameRun
{
    public static FrameFigures Play(int seed, MultisamplingChoice multisampling, double warmUp, double seconds)
    {
        var profile = Directory.CreateTempSubdirectory("midline-framebench-");
        try
        {
            var host = new GameHost(MidlineScenes.CreateCatalog(), MidlineGame.OpenProfile(profile.FullName), seed);
            host.Start(SceneNames.BotMainGame);
            OpenedWindow? window = null;
            // The window variable is still null here and is set by Opened during the run, so the
            // tally is looked up late. With warmUp 2 and seconds 10 the meter gets 2 and 12, and
            // QuitAfter 12.1 leaves a margin past the end.
            var meter = new FrameMeter(() => host.Clock.Time, warmUp, warmUp + seconds, () => window?.Painter.Tally);
            WindowRunner.Run(host, new WindowOptions
            {
                QuitAfter = warmUp + seconds + 0.1,
                FixedFrameTime = 1.0 / WindowRunner.TargetFps,
                Sound = false,
                Size = (1280, 720),
                Multisampling = multisampling,
                Meter = meter,
                Opened = w => window = w,
            });
            return meter.Figures(window?.Renderer ?? "unknown", window?.Multisampled ?? false);
        }
        finally
        {
            // Runs even when the match throws; a non-recursive delete would fail on a directory
            // with files in it.
            profile.Delete(recursive: true);
        }
    }
}
