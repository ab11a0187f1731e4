using Midline.Engine.Core;
using Midline.Game.Frontend;
using Midline.Game.Match;
using Midline.Game.Players;

namespace Midline.Game.Bots;

/// <summary>
/// Plays a whole bot match headless, from the first stage to the result screen, with the person's
/// character in every stage steered by the computer control of its role. One host a match, seeded, so
/// the same seed plays the same match.
/// </summary>
public static class BotMatchSimulation
{
    /// <summary>Frame time of a simulated match.</summary>
    public const double Frame = 1.0 / 60.0;

    /// <summary>A stage that has not ended by then is given up (the stage ends at 45 s and its break 2 s later).</summary>
    public const double StageLimitSeconds = 120;

    /// <summary>Plays one match at a level with a seed.</summary>
    public static SimulatedMatch Play(int seed, int level)
    {
        var host = StartMatch(seed, level);
        var stages = new List<SimulatedStage>();
        while (StagePlan.StageNumber(MatchMode.Bot, host.Scene!.Name) is int number and > 0)
        {
            stages.Add(PlayStage(host, number));
            if (stages.Count > StagePlan.Bot.Count)
            {
                break;
            }
        }
        var right = ScoreOf(host, Team.Right);
        var left = ScoreOf(host, Team.Left);
        return new SimulatedMatch(seed, level, right, left, SimulatedMatch.ResultOf(right, left), stages, host.Clock.Time);
    }

    /// <summary>
    /// A host at the first stage of a bot match at a level with a seed, every character steered by the computer. Through
    /// the local lobby, one person joins it on the keyboard's left half first (at the same moment, so the match's clock
    /// is the bot match's): alone there he plays the bot match itself.
    /// </summary>
    public static GameHost StartMatch(int seed, int level, bool throughLocalLobby = false)
    {
        var prefs = MidlineGame.MemoryProfile();
        prefs.SetInt(ProfileKeys.BotLevel, level);
        var host = MidlineGame.CreateHost(prefs, seed);
        // Nothing draws a simulated match.
        host.Drawn = false;
        if (throughLocalLobby)
        {
            host.Start(SceneNames.LocalLobby);
            var lobby = host.Scene!.FindComponent<LocalLobby>()!;
            lobby.Join(Engine.Input.InputDevice.KeysLeft);
            LocalLineup.Begin(host, lobby.Lineup());
        }
        host.SceneLoaded = ComputerPlayers.SteerPersonsCharacter;
        host.Start(SceneNames.BotMainGame);
        return host;
    }

    // Runs one stage scene to its end and reads off how it ended: whichever of return, hold and time came first.
    private static SimulatedStage PlayStage(GameHost host, int number)
    {
        var scene = host.Scene!;
        var start = host.Clock.Time;
        var rightBefore = ScoreOf(host, Team.Right);
        var leftBefore = ScoreOf(host, Team.Left);
        var manager = scene.FindComponent<BotGameManger>();
        var raider = scene.FindComponent<BotAttackerScript>();
        StageOutcome? outcome = null;
        while (host.Scene == scene && host.Clock.Time - start < StageLimitSeconds)
        {
            host.RunFrame(Frame);
            if (outcome == null && manager is { hasNotReturnedBack: false })
            {
                outcome = StageOutcome.Return;
            }
            else if (outcome == null && raider is { Health: <= 0 })
            {
                outcome = StageOutcome.Hold;
            }
            else if (outcome == null && manager != null && host.Clock.Time - start >= manager.constStageTimeVal - 1e-7)
            {
                // The timed end came first; a return or hold in the break after it still scores.
                outcome = StageOutcome.Time;
            }
        }
        return new SimulatedStage(number, outcome ?? StageOutcome.Time,
            ScoreOf(host, Team.Right) - rightBefore, ScoreOf(host, Team.Left) - leftBefore, host.Clock.Time - start);
    }

    private static int ScoreOf(GameHost host, Team team) => BotResult.ParseScore(new BotScoreStore(host.Prefs).Read(team));
}
