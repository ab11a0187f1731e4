using Midline.Engine.Core;
using Midline.Game.Bots;
using Midline.Game.Match;

namespace Midline.Bench;

/// <summary>Plays a bot match frame by frame through its stages, with a look at the host after every frame.</summary>
internal static class StageFrames
{
    private const long MaxFrames = 200_000;

    /// <summary>Runs the match's stage frames (a stage that outlasts the simulation's limit ends the run); returns how many.</summary>
    public static long Run(int seed, int level, Action<GameHost, long> afterFrame, bool throughLocalLobby = false, Action<GameHost>? beforeFirst = null)
    {
        var host = BotMatchSimulation.StartMatch(seed, level, throughLocalLobby);
        beforeFirst?.Invoke(host);
        long frames = 0;
        var stage = host.Scene;
        var stageStart = host.Clock.Time;
        while (host.Scene is { } scene && StagePlan.StageNumber(MatchMode.Bot, scene.Name) is > 0 && frames < MaxFrames)
        {
            if (scene != stage)
            {
                stage = scene;
                stageStart = host.Clock.Time;
            }
            if (host.Clock.Time - stageStart >= BotMatchSimulation.StageLimitSeconds)
            {
                break;
            }
            host.RunFrame(BotMatchSimulation.Frame);
            frames++;
            afterFrame(host, frames);
        }
        return frames;
    }
}
