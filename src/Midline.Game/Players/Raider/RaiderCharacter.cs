using System.Collections;
using Midline.Engine.Core;
using Midline.Engine.Input;
using Midline.Engine.Physics;
using Midline.Engine.Rendering;
using Midline.Engine.Timing;
using Midline.Game.Match;

namespace Midline.Game.Players;

/// <summary>
/// The Raider: touches Defenders for points, is frozen and tied by catches, and hands the Defenders the
/// stage when caught again while frozen. The mode's differences are its <see cref="Rules"/> and the few
/// steps the variants override.
/// </summary>
public abstract class RaiderCharacter(RaiderRules rules) : CharacterBody(RaiderThrust, RaiderRotateSpeed)
{
    /// <summary>Mass of a Raider's body, and what it returns to after a catch.</summary>
    public const float BodyMass = 1f;

    /// <summary>Frozen after a catch.</summary>
    public bool isAttackerStunned;

    /// <summary>A catch while frozen takes one; at 0 the raiding team loses the stage.</summary>
    public int Health;

    /// <summary>Names of the Defenders touched in this stage.</summary>
    public List<string> taggedEnemyList = new();

    /// <summary>Points of this raid: one per different Defender touched.</summary>
    public int PointCollected;

    /// <summary>The rotation at the start, restored when a catch ends.</summary>
    public float originaRotation;

    /// <summary>The joint to the catching Defender while it holds the Raider.</summary>
    public FixedJoint? fixedJoint;

    /// <summary>Caught at least once in this stage; unlocks the disappearance.</summary>
    public bool hasAttackerBeenStunned;

    /// <summary>The HUD grab button (online only).</summary>
    public GameObject? grabButton;

    /// <summary>The HUD third button.</summary>
    public GameObject? thirdButton;

    /// <summary>The spark of the last touch.</summary>
    public GameObject? _clashAnimation;

    /// <summary>The point burst of the last touch.</summary>
    public GameObject? _clashPointAnimation;

    /// <summary>Marker shown until the first catch.</summary>
    public GameObject? fullCircleAnimation;

    /// <summary>Marker shown until the health runs out.</summary>
    public GameObject? halfCircleAnimation;

    /// <summary>Seconds a catch freezes the Raider.</summary>
    public float stunFreezeTime;

    private Sequence? _stunTimer;

    /// <summary>When, on the scene's clock, the latest catch's freeze ends; what the freeze mark counts down to.</summary>
    public double FrozenUntil { get; private set; }

    /// <summary>The mode's rules.</summary>
    public RaiderRules Rules { get; } = rules;

    /// <inheritdoc />
    public override Role CharacterRole => Role.Raider;

    /// <inheritdoc />
    protected override string? TrailChildName => "AttackerTrailer";

    /// <inheritdoc />
    protected override IEnumerable<GameObject?> RoleExtrasToHide => new[] { halfCircleAnimation, fullCircleAnimation };

    /// <summary>Force of one move pulse of a Raider, in every mode.</summary>
    public const float RaiderThrust = 100f;

    /// <summary>Degrees a Raider turns per frame, in every mode.</summary>
    public const float RaiderRotateSpeed = 6f;

    /// <inheritdoc />
    public override void Start()
    {
        Health = Rules.StartHealth;
        stunFreezeTime = Rules.StunSeconds;
        fullCircleAnimation = gameObject.FindChild("full_circle_anim");
        halfCircleAnimation = gameObject.FindChild("half_circle_anim");
        SetUpBody();
        originaRotation = gameObject.Rotation;
        thirdButton = Scene.FindIncludingHidden("ThirdButton");
    }

    /// <summary>The player's steering and disappearing, for the Raider that takes input here.</summary>
    protected void TakeInput()
    {
        if (!isAttackerStunned || Rules.SteersWhileFrozen)
        {
            Steer();
        }
        if (hasAttackerBeenStunned && Controls.Pressed(GameAction.Hide))
        {
            Disappear();
        }
    }

    /// <summary>The player's disappearance: the mode picks the version.</summary>
    protected abstract void Disappear();

    /// <inheritdoc />
    public override void OnCollisionEnter(Collision collision)
    {
        var other = collision.gameObject;
        if (other.Tag != Tags.Defenders)
        {
            return;
        }
        if ((isAttackerStunned && !Rules.CountsTouchWhileFrozen) || taggedEnemyList.Contains(other.Name))
        {
            return;
        }
        if (TouchScores())
        {
            PointCollected++;
        }
        if (other.GetComponent<SpriteRenderer>() is { } body)
        {
            body.tint = CharacterColors.Touched;
        }
        taggedEnemyList.Add(other.Name);
        VibrateFor(other);
        playAttackerTackle();
        triggerClashAnimation(collision.Point);
        triggerPointAnimation();
        if (ShowsArrows())
        {
            showDirectionArrows(PointCollected);
        }
        AfterTouch();
    }

    /// <summary>What the mode adds once a touch is counted (the lesson asks the Raider home at two points).</summary>
    protected virtual void AfterTouch()
    {
    }

    /// <summary>Whether a new touch adds a point now (the bot match: only before the raid's return is scored).</summary>
    protected virtual bool TouchScores() => true;

    /// <summary>Whether this device switches the arrows on a touch.</summary>
    protected virtual bool ShowsArrows() => true;

    /// <summary>Makes the touched Defender's device vibrate.</summary>
    protected abstract void VibrateFor(GameObject defender);

    /// <summary>Plays the tackle sound (slot 1).</summary>
    public void playAttackerTackle() => PlaySlot(1);

    /// <summary>The spark at the contact point, gone after 0.1 s.</summary>
    public void triggerClashAnimation(System.Numerics.Vector2 point) =>
        _clashAnimation = gameManager?.SpawnEffect(gameManager.clashAnimation, new System.Numerics.Vector3(point, -1), 0.1);

    /// <summary>The point burst at the Raider, gone after 1 s.</summary>
    public void triggerPointAnimation() =>
        _clashPointAnimation = gameManager?.SpawnEffect(gameManager.attackerPointAnimation, gameObject.Position, 1);

    /// <summary>Points home with one arrow after one touch and two after two.</summary>
    public void showDirectionArrows(int points) => gameManager?.ShowSideArrows(CharacterTeam, points);

    /// <summary>A Defender caught the Raider for the first time in this stage.</summary>
    public void setStun(string defenderName)
    {
        RestartStunTimer();
        var healthBefore = Health;
        if (isAttackerStunned || Rules.EveryFirstCatchTakesHealth)
        {
            Health--;
        }
        isAttackerStunned = true;
        if (Rules.SetStunThrustDrop > 0 && thrust > Rules.SetStunThrustDrop)
        {
            thrust -= Rules.SetStunThrustDrop;
        }
        fullCircleAnimation?.SetActive(false);
        // Only the catch that takes the last health wins the stage; catches in the break after it score nothing.
        if (Health == 0 && Rules.CatchWhileFrozenEndsStage)
        {
            halfCircleAnimation?.SetActive(false);
            DefendersWin(defenderName, withEffect: true);
        }
        if (!Rules.CatchWhileFrozenEndsStage)
        {
            CaughtWithoutEnd(healthBefore);
        }
        UnlockDisappearance();
    }

    /// <summary>A Defender caught the Raider again.</summary>
    public void pureStun(string defenderName)
    {
        RestartStunTimer();
        if (isAttackerStunned && Rules.RepeatCatchTakesHealth)
        {
            Health--;
        }
        isAttackerStunned = true;
        if (Rules.PureStunThrustDrop > 0)
        {
            thrust -= Rules.PureStunThrustDrop;
        }
        if (Health == 0 && Rules.CatchWhileFrozenEndsStage)
        {
            halfCircleAnimation?.SetActive(false);
            DefendersWin(defenderName, withEffect: false);
        }
        UnlockDisappearance();
    }

    /// <summary>Ties the Raider to the catching Defender's body.</summary>
    public void joinPlayers(RigidBody player)
    {
        if (Rules.ShakesOnJoin)
        {
            gameManager?.shakeCamera();
        }
        TieTo(player);
    }

    /// <summary>Adds the joint to the catching Defender's body.</summary>
    protected void TieTo(RigidBody player)
    {
        if (_body != null)
        {
            fixedJoint = _body.AddFixedJoint(player);
        }
    }

    /// <summary>Ends the catch: free again, mass back, untied and turned back as it started.</summary>
    public virtual void setStunFalse()
    {
        isAttackerStunned = false;
        if (_body != null)
        {
            _body.Mass = BodyMass;
        }
        if (fixedJoint != null)
        {
            _body?.RemoveFixedJoint(fixedJoint);
            fixedJoint = null;
            gameObject.Rotation = originaRotation;
        }
    }

    /// <summary>The mode's win for the Defenders: score, stage end, banner and camera.</summary>
    protected abstract void DefendersWin(string defenderName, bool withEffect);

    /// <summary>A first catch in a mode where catches end nothing (the lesson): its marker and point burst.</summary>
    protected virtual void CaughtWithoutEnd(int healthBefore)
    {
    }

    /// <summary>The mode's unlocking of the disappearance after a catch.</summary>
    protected abstract void UnlockDisappearance();

    private void RestartStunTimer()
    {
        if (!Rules.StunTimersOverlap)
        {
            _stunTimer?.Stop();
        }
        _stunTimer = StartSequence(manageStun());
    }

    private IEnumerator manageStun()
    {
        FrozenUntil = Math.Max(FrozenUntil, Scene.Time + stunFreezeTime);
        var before = rend?.tint ?? Rgba.White;
        if (rend != null)
        {
            rend.tint = CharacterColors.Touched;
        }
        yield return Wait.Seconds(stunFreezeTime);
        setStunFalse();
        if (rend != null)
        {
            rend.tint = before;
        }
    }
}
