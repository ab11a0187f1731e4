using Midline.Engine.Core;
using Midline.Game.Frontend;
using Midline.Game.Match;

namespace Midline.Game.Replays;

/// <summary>
/// Plays a recorded bot match again on a host of its own: the random source where it stood, the same clock and profile values, and at every
/// latch the recorded input in place of the host's own. Frame by frame, so a viewer can pace it and a check can
/// compare each frame's fingerprint with the recording's.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly ReplayFile _file;

    /// <summary>Sets up the match as it stood when its first stage loaded.</summary>
    public ReplayPlayer(ReplayFile file)
    {
        _file = file;
        var prefs = MidlineGame.MemoryProfile();
        foreach (var (key, value) in file.Profile)
        {
            if (value is int i)
            {
                prefs.SetInt(key, i);
            }
            else
            {
                prefs.SetString(key, (string)value);
            }
        }
        Host = MidlineGame.CreateHost(prefs, file.Seed);
        // The host's source stood where as many draws of its seed leave it.
        while (Host.Random.Draws < file.RandomDraws)
        {
            Host.Random.NextDouble();
        }
        Host.Clock.StartAt(file.StartTicks, file.StartFrame);
        Host.PhysicsBacklog = file.StartBacklog;
        Host.Input.Latched = input =>
        {
            if (Frame < _file.FrameCount)
            {
                _file.Inputs[Frame].ApplyTo(input);
            }
        };
        Host.Start(SceneNames.BotMainGame);
    }

    /// <summary>The host the match plays on.</summary>
    public GameHost Host { get; }

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    /// <summary>True once every recorded frame has played.</summary>
    public bool Done => Frame >= _file.FrameCount;

    /// <summary>Plays the next recorded frame; returns whether its fingerprint is the recording's.</summary>
    public bool Step()
    {
        if (Done)
        {
            return true;
        }
        Host.RunFrame(_file.FrameSeconds[Frame]);
        var same = ReplayFingerprint.Of(Host) == _file.Fingerprints[Frame];
        Frame++;
        return same;
    }

    /// <summary>Plays the whole match; the first frame (from 1) whose fingerprint differs, or null when all are equal.</summary>
    public ReplayCheck Verify()
    {
        int? first = null;
        while (!Done)
        {
            var frame = Frame;
            if (!Step() && first == null)
            {
                first = frame + 1;
            }
        }
        var scores = new BotScoreStore(Host.Prefs);
        var right = BotResult.ParseScore(scores.Read(Team.Right));
        var left = BotResult.ParseScore(scores.Read(Team.Left));
        return new ReplayCheck(_file.FrameCount, first, right, left, right == _file.Right && left == _file.Left);
    }
}

/// <summary>The outcome of playing a replay through: frames, the first that differed, the score reached and whether it is the recorded one.</summary>
public sealed record ReplayCheck(int Frames, int? FirstDifferentFrame, int Right, int Left, bool ScoreAgrees)
{
    /// <summary>True when every frame and the score agree.</summary>
    public bool Passed => FirstDifferentFrame == null && ScoreAgrees;
}
