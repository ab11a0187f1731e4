using System.Collections;
using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Physics;
using Midline.Engine.Timing;
using Midline.Game.Players;

namespace Midline.Game.Bots;

/// <summary>
/// A computer player's control of one character; its detection area rides on an untagged child. In a bot match it
/// decides once, at start, by the character's seat. Online it can stand in for a player who is away: it then steers
/// from <see cref="BeginStandIn"/> to <see cref="EndStandIn"/> and leaves nothing of its own running after that.
/// </summary>
public abstract class ComputerControl : Component
{
    private readonly List<Sequence> _runs = [];
    private int _standInLevel = BotLevel.Default;
    private Vector2? _sceneReach;

    /// <summary>The detection area the control listens to: a square trigger of the level's side.</summary>
    public abstract CapsuleCollider? DetectionCollider { get; set; }

    /// <summary>
    /// Set by the builder of an online character: the control stays idle at start and steers only while it stands in
    /// for the seat's player.
    /// </summary>
    public bool standsIn;

    /// <summary>True while the control stands in for an online player who is not there.</summary>
    public bool StandingIn { get; private set; }

    /// <summary>The character the control steers.</summary>
    protected abstract CharacterBody? Character { get; }

    /// <summary>The level the control plays at: the room's while it stands in, else the profile's.</summary>
    protected int Level => StandingIn ? _standInLevel : BotLevel.Read(Host.Prefs);

    /// <inheritdoc />
    public override void Start()
    {
        if (Enabled && !standsIn)
        {
            StartSteering();
        }
    }

    /// <summary>What the control does when it starts steering: its loops, its reach, its level.</summary>
    protected abstract void StartSteering();

    /// <summary>Starts a timed sequence of the control's own, which ends with the stand-in.</summary>
    protected Sequence Run(IEnumerator routine)
    {
        _runs.RemoveAll(s => s.IsDone);
        var sequence = StartSequence(routine);
        _runs.Add(sequence);
        return sequence;
    }

    /// <summary>Starts steering for an online player who is away, at the room's level.</summary>
    public void BeginStandIn(int level)
    {
        if (StandingIn || Character is not { } character)
        {
            return;
        }
        StandingIn = true;
        _standInLevel = Math.Clamp(level, BotLevel.Default, BotLevel.Highest);
        character.computerStandsIn = true;
        _sceneReach ??= DetectionCollider?.Size;
        StartSteering();
    }

    /// <summary>
    /// Stops steering: every loop and every delayed charge or grab of the control ends here, so nothing of it moves
    /// the character once its player steers again.
    /// </summary>
    public void EndStandIn()
    {
        if (!StandingIn)
        {
            return;
        }
        StandingIn = false;
        if (Character is { } character)
        {
            character.computerStandsIn = false;
        }
        foreach (var run in _runs)
        {
            run.Stop();
        }
        _runs.Clear();
        DetectionCollider?.GetComponent<BotReach>()?.Listen(null);
        // The level's wider reach goes with the stand-in.
        if (_sceneReach is { } side && DetectionCollider != null)
        {
            DetectionCollider.Size = side;
        }
        StoppedSteering();
    }

    /// <summary>What the control clears when a stand-in ends.</summary>
    protected virtual void StoppedSteering()
    {
    }
}
