using System.Collections;
using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Physics;
using Midline.Engine.Timing;
using Midline.Game.Frontend;
using Midline.Game.Match;
using Midline.Game.Bots;

namespace Midline.Game.Players;

/// <summary>
/// The computer control of a Defender: wanders, vanishes now and then, turns away from walls and the
/// centre line, and grabs a while after the Raider comes near, through the same grab as the person's.
/// The Left Defenders run every loop twice, the person's partner once; the person's own Defender none.
/// </summary>
public sealed class BotDefender : ComputerControl, IBotReachOwner
{
    /// <summary>The name of the one Left Defender whose reach grows with the level.</summary>
    public const string KeenDefenderName = "Second Defender Left";

    /// <summary>The Defender's detection area, a trigger; a Raider entering it starts a grab.</summary>
    public CapsuleCollider? AI_Collider;

    private DefenderCharacter? _defender;
    private bool _paused;
    private bool _running;

    /// <inheritdoc />
    public override CapsuleCollider? DetectionCollider { get => AI_Collider; set => AI_Collider = value; }

    /// <inheritdoc />
    protected override CharacterBody? Character => _defender ??= GetComponent<DefenderCharacter>();

    /// <summary>
    /// Who this Defender plays for, as the computer sees it. A stand-in for a player who is away plays as the
    /// opponents' Defenders do, whichever team it is on.
    /// </summary>
    public BotDefenderKind Kind => StandingIn ? BotDefenderKind.Opponent
        : (_defender ?? GetComponent<DefenderCharacter>())?.seat.Owner == SeatOwner.Opponent ? BotDefenderKind.Opponent
        : _defender is { IsComputerSteered: false } ? BotDefenderKind.Person : BotDefenderKind.Partner;

    // The bot match's Defender keeps the pause where the scene can see it; another keeps it here.
    private bool Paused
    {
        get => _defender is BotDefenderModelScript bot ? bot.isGrabBotPaused : _paused;
        set
        {
            if (_defender is BotDefenderModelScript bot)
            {
                bot.isGrabBotPaused = value;
            }
            else
            {
                _paused = value;
            }
        }
    }

    /// <inheritdoc />
    protected override void StartSteering()
    {
        _defender = GetComponent<DefenderCharacter>();
        if (_defender == null)
        {
            return;
        }
        _running = true;
        for (var i = 0; i < RulesPassed(); i++)
        {
            Run(MoveBot());
            Run(DisappearBot());
        }
        DetectionArea.Listen(AI_Collider, this);
        var level = Level;
        if ((gameObject.Name == KeenDefenderName || StandingIn) && level != 1)
        {
            setRobotDetectionRadius(BotLevel.DetectionFor(level));
        }
    }

    /// <inheritdoc />
    protected override void StoppedSteering()
    {
        _running = false;
        Paused = false;
    }

    /// <summary>
    /// How many of the two start rules hold. Rule A: not the second stage and not "Defender Right"; rule B:
    /// not the fourth stage and not "Second Defender Right". Over the bot stages that is two for the Left
    /// Defenders, one for the partner and none for the person's Defender (one, like the partner, when the
    /// computer steers it), so the seat the builder gave says it.
    /// </summary>
    public int RulesPassed() => Kind switch
    {
        BotDefenderKind.Opponent => 2,
        BotDefenderKind.Partner => 1,
        _ => 0,
    };

    /// <summary>Sets the detection area's size.</summary>
    public void setRobotDetectionRadius(float radius) => DetectionArea.Resize(AI_Collider, radius);

    /// <summary>Wandering: a random turn, and a push unless the stage is changing, every 1 to 2.5 s.</summary>
    public IEnumerator MoveBot() => BotSteering.Wander(_defender!, 2.5f);

    /// <summary>Vanishing: hidden for 3 s every 20 to 40 s.</summary>
    public IEnumerator DisappearBot() => BotSteering.VanishNowAndThen(_defender!);

    /// <summary>The Left Defenders' slow grab: 1 to 2 s after the Raider came near, wherever it is then.</summary>
    public IEnumerator GrabBot()
    {
        yield return Wait.Random(1f, 2f);
        Grab();
    }

    /// <summary>The partner's quick grab: 0.5 to 1 s after the Raider came near.</summary>
    public IEnumerator GrabBotFast()
    {
        yield return Wait.Random(0.5f, 1f);
        Grab();
    }

    // Standing in for the person, it grabs only when the person could press the button.
    private void Grab()
    {
        if (!BotSteering.IsHeld(_defender!))
        {
            _defender!.ComputerGrab();
        }
    }

    /// <summary>Turns by a random 90° to 180°.</summary>
    public void turnBackAfterCollision() => BotSteering.TurnRandomly(_defender!, 90f, 180f);

    /// <summary>After a hold the Left Defenders pause their slow grabs; the partner never does.</summary>
    public void pauseGrab()
    {
        if (_defender != null && Kind == BotDefenderKind.Opponent)
        {
            Run(PauseGrabBot());
        }
    }

    /// <summary>The pause: set, 2 to 3 s, cleared (an earlier pause's end clears it too).</summary>
    public IEnumerator PauseGrabBot()
    {
        Paused = true;
        yield return Wait.Random(2f, 3f);
        Paused = false;
    }

    /// <inheritdoc />
    public override void OnCollisionEnter(Collision collision)
    {
        var other = collision.gameObject;
        if (!_running || !(BotSteering.IsWall(other) || other.Name.Contains("MidBorder", StringComparison.Ordinal)))
        {
            return;
        }
        // One turn per start rule that holds: a Left Defender turns by the sum of two draws.
        for (var i = 0; i < RulesPassed(); i++)
        {
            turnBackAfterCollision();
        }
    }

    /// <summary>The Raider came into reach: face it and, unless paused, grab a while later.</summary>
    public void Noticed(Collider other)
    {
        if (_defender == null)
        {
            return;
        }
        var kind = Kind;
        if (kind == BotDefenderKind.Person)
        {
            return;
        }
        BotSteering.Face(_defender, other.gameObject.Position);
        if (kind == BotDefenderKind.Partner)
        {
            Run(GrabBotFast());
        }
        else if (!Paused)
        {
            Run(GrabBot());
        }
    }
}
