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
/// The computer control of the Support: short random hops, a turn to face any Defender that comes into
/// its detection area and a turn away from walls. It has no memory and no plan; the shove itself is the
/// Support's own.
/// </summary>
public sealed class BotSupport : ComputerControl, IBotReachOwner
{
    /// <summary>The Support's detection area, a trigger.</summary>
    public CapsuleCollider? AI_Collider;

    /// <inheritdoc />
    public override CapsuleCollider? DetectionCollider { get => AI_Collider; set => AI_Collider = value; }

    private SupportCharacter? _support;
    private bool _running;

    /// <inheritdoc />
    protected override CharacterBody? Character => _support ??= GetComponent<SupportCharacter>();

    /// <inheritdoc />
    protected override void StartSteering()
    {
        _support = GetComponent<SupportCharacter>();
        if (_support == null || !(_support.IsComputerSteered || StandingIn))
        {
            return;
        }
        _running = true;
        Run(MoveBot());
        DetectionArea.Listen(AI_Collider, this);
        var level = Level;
        // The Support on the person's side keeps the scene's reach; the level makes the opponents' keener, and a
        // stand-in for a player who is away.
        if (level != 1 && (_support.seat.Owner == SeatOwner.Opponent || StandingIn))
        {
            setRobotDetectionRadius(BotLevel.DetectionFor(level));
        }
    }

    /// <inheritdoc />
    protected override void StoppedSteering() => _running = false;

    /// <summary>Sets the detection area's size.</summary>
    public void setRobotDetectionRadius(float radius) => DetectionArea.Resize(AI_Collider, radius);

    /// <summary>The wander loop: a random turn, and a hop unless the stage is changing, every 1 to 2 s.</summary>
    public IEnumerator MoveBot() => BotSteering.Wander(_support!, 2f);

    /// <summary>Turns by a random 90° to 180°.</summary>
    public void turnBackAfterCollision() => BotSteering.TurnRandomly(_support!, 90f, 180f);

    /// <summary>A Defender came into reach: face it.</summary>
    public void Noticed(Collider other) => BotSteering.Face(_support!, other.gameObject.Position);

    /// <inheritdoc />
    public override void OnCollisionEnter(Collision collision)
    {
        if (_running && BotSteering.IsWall(collision.gameObject))
        {
            turnBackAfterCollision();
        }
    }
}
