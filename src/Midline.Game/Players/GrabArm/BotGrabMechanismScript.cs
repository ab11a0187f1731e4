using Midline.Engine.Physics;

namespace Midline.Game.Players;

/// <summary>The bot match's grab arm: clears the marks itself and pauses the Defender's grabs after a hold.</summary>
public sealed class BotGrabMechanismScript(GrabArmRules rules) : GrabArm(rules)
{
    /// <summary>The Raider's contact area of the latest catch.</summary>
    public Collider? _attackerColider;

    /// <inheritdoc />
    protected override void Remember(Collider col) => _attackerColider = col;

    /// <inheritdoc />
    protected override void ClearMarks(DefenderCharacter defender)
    {
        defender.isStunned = false;
        defender.isStuningPlayer = false;
    }

    /// <inheritdoc />
    protected override void AfterHold()
    {
        if (_attackerColider is { gameObject.IsDestroyed: false } && Parent is BotDefenderModelScript bot)
        {
            bot.pauseGrab();
        }
    }
}
