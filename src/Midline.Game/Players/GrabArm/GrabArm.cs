using System.Collections;
using Midline.Engine.Core;
using Midline.Engine.Physics;
using Midline.Engine.Timing;

namespace Midline.Game.Players;

/// <summary>
/// A Defender's grab arm: out for a 0.3 s reach, it catches a Raider that touches it, holds it 3 s and
/// withdraws, clearing the Defender's marks. Its timers run on the Defender, so a hold timer goes on to
/// its end even when an earlier one has already put the arm away.
/// </summary>
public abstract class GrabArm(GrabArmRules rules) : Component
{
    /// <summary>The mode's rules.</summary>
    public GrabArmRules Rules { get; } = rules;

    /// <summary>A reach that catches nothing is withdrawn after this long.</summary>
    public const float ReachSeconds = 0.3f;

    /// <summary>The Defender, the arm's parent.</summary>
    public DefenderCharacter? Parent;

    /// <summary>The arm's trigger box.</summary>
    public BoxCollider? m_Collider;

    /// <summary>How long the arm holds a caught Raider.</summary>
    public float stunFreezeTime = rules.HoldSeconds;

    private Sequence? _reachTimer;

    /// <summary>Whether the arm's contact area works on this device.</summary>
    protected virtual bool CatchesHere => true;

    /// <inheritdoc />
    public override void OnEnable()
    {
        // Shown: take the Defender again, arm the contact area and start the reach.
        Parent = gameObject.Parent?.GetComponent<DefenderCharacter>();
        m_Collider ??= GetComponent<BoxCollider>();
        if (m_Collider != null)
        {
            m_Collider.Enabled = CatchesHere;
        }
        if (CatchesHere)
        {
            Parent?.playCleanTackle();
        }
        Parent?.ReferenceArm?.SetActive(false);
        _reachTimer = Parent?.StartSequence(SetArmInactive());
    }

    /// <inheritdoc />
    public override void OnTriggerEnter(Collider col)
    {
        var defender = Parent;
        if (defender == null || m_Collider is { Enabled: false } || defender.isStunned || col.gameObject.Tag != Match.Tags.Raider || Ignores(col))
        {
            return;
        }
        var raiderObject = col.AttachedBody?.gameObject ?? col.gameObject;
        var raider = raiderObject.GetComponent<RaiderCharacter>();
        if (raider == null)
        {
            return;
        }
        Remember(col);
        SetUpConnectedArm();
        TellOthersOfCatch(defender);
        var name = raiderObject.Name;
        if (defender.stunnedPlayerList.Contains(name))
        {
            PureStun(raider, defender);
            defender.playPureStunSound();
        }
        else
        {
            defender.stunnedPlayerList.Add(name);
            Stun(raider, defender);
            defender.fullCircleAnimation?.SetActive(true);
            defender.playSetStunSound();
            if (raider.Health <= 0)
            {
                // The stage is decided: no joint for a Raider the Defenders have already won.
                defender.isStuningPlayer = true;
                CatchSent();
                return;
            }
        }
        Join(raider, defender);
        defender.isStuningPlayer = true;
        CatchSent();
    }

    /// <summary>Tells the Raider of a first catch by this Defender.</summary>
    protected virtual void Stun(RaiderCharacter raider, DefenderCharacter defender) => raider.setStun(defender.gameObject.Name);

    /// <summary>Tells the Raider of a repeated catch by this Defender.</summary>
    protected virtual void PureStun(RaiderCharacter raider, DefenderCharacter defender) => raider.pureStun(defender.gameObject.Name);

    /// <summary>Ties the Raider to the Defender.</summary>
    protected virtual void Join(RaiderCharacter raider, DefenderCharacter defender)
    {
        if (defender._body != null)
        {
            raider.joinPlayers(defender._body);
        }
    }

    /// <summary>The other devices are shown the holding arm (online only).</summary>
    protected virtual void TellOthersOfCatch(DefenderCharacter defender)
    {
    }

    /// <summary>The catch's messages are all out (online: they leave the device now).</summary>
    protected virtual void CatchSent()
    {
    }

    /// <summary>Stops the reach timer and starts a hold timer; an earlier hold timer keeps running.</summary>
    public void SetUpConnectedArm()
    {
        _reachTimer?.Stop();
        Parent?.StartSequence(SetConnectedArmInactive());
    }

    /// <summary>Contacts the mode ignores beyond spent marks and non-Raiders.</summary>
    protected bool Ignores(Collider col) => Rules.IgnoresTriggers && col.IsTrigger;

    /// <summary>Keeps the Raider's contact area of the latest catch (the bot match).</summary>
    protected virtual void Remember(Collider col)
    {
    }

    /// <summary>What follows a hold (the bot match pauses the Defender's grabs).</summary>
    protected virtual void AfterHold()
    {
    }

    /// <summary>Clears the Defender's marks in the mode's way.</summary>
    protected abstract void ClearMarks(DefenderCharacter defender);

    private IEnumerator SetArmInactive()
    {
        yield return Wait.Seconds(ReachSeconds);
        Withdraw();
    }

    private IEnumerator SetConnectedArmInactive()
    {
        yield return Wait.Seconds(stunFreezeTime);
        Withdraw();
        AfterHold();
    }

    private void Withdraw()
    {
        var defender = Parent;
        gameObject.SetActive(false);
        defender?.SecondArm?.SetActive(false);
        defender?.ReferenceArm?.SetActive(true);
        if (defender != null)
        {
            ClearMarks(defender);
        }
    }
}
