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
/// The computer control of the Raider: wanders with random turns and pushes, charges Defenders that come
/// near, turns away from one it has already touched, bounces off walls, vanishes now and then, and runs
/// home once it has touched both. It only adds pushes and turns; touching and scoring are the Raider's.
/// </summary>
public sealed class BotRaider : ComputerControl, IBotReachOwner
{
    /// <summary>Seconds between two looks at the tally on the way home.</summary>
    public const float HomingPeriod = 0.5f;

    /// <summary>The target on the Raider's home side that it runs to after touching both Defenders.</summary>
    public GameObject? _OppositeWall;

    /// <summary>The Raider's detection area, a trigger on its reach; Defenders that come into it are noticed.</summary>
    public CapsuleCollider? detectionCapsule;

    /// <summary>The first wall contact of the stage has happened.</summary>
    public bool preventReturnAfter1stCollisionWithWall;

    /// <inheritdoc />
    public override CapsuleCollider? DetectionCollider { get => detectionCapsule; set => detectionCapsule = value; }

    private RaiderCharacter? _raider;
    private Sequence? _moveBot;
    private bool _running;

    private float Thrust => _raider?.thrust ?? 0f;

    /// <inheritdoc />
    protected override CharacterBody? Character => _raider ??= GetComponent<RaiderCharacter>();

    /// <inheritdoc />
    protected override void StartSteering()
    {
        _raider = GetComponent<RaiderCharacter>();
        if (_raider == null || !(_raider.IsComputerSteered || StandingIn))
        {
            return;
        }
        _running = true;
        _moveBot = Run(MoveBot());
        Run(DisappearBot());
        Run(runToUrSide());
        DetectionArea.Listen(detectionCapsule, this);
        var level = Level;
        // The Raider on the person's side keeps the scene's reach; the level makes the opponents' keener, and a
        // stand-in for a player who is away.
        if (level != 1 && (_raider.seat.Owner == SeatOwner.Opponent || StandingIn))
        {
            setRobotDetectionRadius(BotLevel.DetectionFor(level));
            if (level == 2)
            {
                Host.Log.Info("Using value of 20 For Attacker");
            }
        }
    }

    /// <inheritdoc />
    protected override void StoppedSteering()
    {
        _running = false;
        _moveBot = null;
    }

    /// <summary>Sets the detection area's size.</summary>
    public void setRobotDetectionRadius(float radius) => DetectionArea.Resize(detectionCapsule, radius);

    /// <summary>Wandering: a slight left turn on average and a hop, every 1 to 2.5 s, until it heads home.</summary>
    public IEnumerator MoveBot() => BotSteering.Wander(_raider!, 2.5f, 3f, () => !_raider!.isAttackerStunned);

    /// <summary>Vanishing: hidden for 3 s every 20 to 40 s.</summary>
    public IEnumerator DisappearBot() =>
        // Standing in for a person, it vanishes only as the person's Raider can: once it has been caught.
        BotSteering.VanishNowAndThen(_raider!, () => !(_raider!.IsPersonsCharacter || StandingIn) || _raider.hasAttackerBeenStunned);

    /// <summary>Homing: once both Defenders are touched, aim at home and push, every 0.5 s, frozen or not.</summary>
    public IEnumerator runToUrSide()
    {
        while (true)
        {
            if (_raider!.taggedEnemyList.Count > 1)
            {
                if (_OppositeWall != null)
                {
                    BotSteering.Face(_raider, _OppositeWall.Position);
                }
                BotSteering.TurnRandomly(_raider, -10f, 10f);
                // The second stage's raid runs home at half the push of the others.
                BotSteering.Push(_raider, _raider.gameManager?.CurrentStage?.Number == 2 ? Thrust : 2 * Thrust);
                _moveBot?.Stop();
            }
            yield return Wait.Seconds(HomingPeriod);
        }
    }

    /// <summary>The delayed charge at a noticed Defender; never cancelled.</summary>
    public IEnumerator ZoomAttackBot(Collider other)
    {
        yield return Wait.Random(1f, 2f);
        if (!_raider!.isAttackerStunned)
        {
            BotSteering.Push(_raider, Thrust);
        }
        if (!other.gameObject.IsDestroyed)
        {
            BotSteering.Face(_raider, other.gameObject.Position);
        }
        EscapeBot();
    }

    /// <summary>A push of twice the thrust along the facing.</summary>
    public void EscapeBot() => BotSteering.Push(_raider!, 2 * Thrust);

    /// <summary>A left turn of 90° to 180°.</summary>
    public void turnBackAfterCollision() => BotSteering.TurnRandomly(_raider!, 90f, 180f);

    /// <summary>A Defender came into reach: turn away from one already touched, otherwise charge it.</summary>
    public void Noticed(Collider other)
    {
        var defender = other.gameObject;
        if (TurnsAwayFrom(defender))
        {
            BotSteering.FaceAwayFrom(_raider!, defender.Position);
            return;
        }
        BotSteering.Face(_raider!, defender.Position);
        Run(ZoomAttackBot(other));
    }

    /// <summary>A Defender in reach is worth a fresh charge only while it has not been touched.</summary>
    public bool StillAfter(Collider other) => !_raider!.taggedEnemyList.Contains(other.gameObject.Name);

    /// <summary>While a touched Defender stays in reach, keep facing away from it.</summary>
    public void StillNear(Collider other)
    {
        if (TurnsAwayFrom(other.gameObject))
        {
            BotSteering.FaceAwayFrom(_raider!, other.gameObject.Position);
        }
    }

    /// <inheritdoc />
    public override void OnCollisionEnter(Collision collision)
    {
        if (!_running || !BotSteering.IsWall(collision.gameObject))
        {
            return;
        }
        if (!preventReturnAfter1stCollisionWithWall)
        {
            // The first wall of the stage sends it off to the right; every later one back to the left.
            preventReturnAfter1stCollisionWithWall = true;
            BotSteering.TurnRandomly(_raider!, -90f, -45f);
        }
        else
        {
            turnBackAfterCollision();
        }
    }

    // One Defender touched: that one is avoided; a fresh one, or either once both are touched, is charged.
    private bool TurnsAwayFrom(GameObject defender) =>
        _raider!.taggedEnemyList.Count <= 1 && _raider.taggedEnemyList.Contains(defender.Name);
}
