using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Rendering;
using Midline.Game.Frontend;
using Midline.Game.Match;
using Midline.Game.Tutorial;

namespace Midline.Game.Players;

/// <summary>The lesson's Raider: steered in steps 1 and 2; catches take health but end nothing.</summary>
public sealed class AttackerModelScript(RaiderRules rules) : RaiderCharacter(rules)
{
    /// <summary>Where the lessons put the Raider.</summary>
    public static readonly Vector3 LeftPlace = new(-5, 3, -1), RightPlace = new(5, -3, -1);

    /// <summary>The Raider takes input in the current step.</summary>
    public bool shouldMoveInThisStage;

    private GameManagerTutorial? Manager => Controller<GameManagerTutorial>();

    /// <inheritdoc />
    public override void Start()
    {
        base.Start();
        if (Host.Prefs.HasKey(ProfileKeys.PlayerName))
        {
            setAttackerTextName(Host.Prefs.GetString(ProfileKeys.PlayerName));
        }
    }

    /// <inheritdoc />
    public override void Update()
    {
        if (Manager is not { } manager)
        {
            return;
        }
        shouldMoveInThisStage = TutorialSteps.Gate(manager.currentStage, shouldMoveInThisStage, 1, 2);
        if (shouldMoveInThisStage && !manager.isShowingTutorialMessage)
        {
            TakeInput();
        }
    }

    /// <summary>The lesson's Raider follows the stick on every kind of device; at rest the keys still turn it.</summary>
    protected override bool FollowsStick => Host.Input.IsHandheld || Host.Input.JoystickHorizontal != 0 || Host.Input.JoystickVertical != 0;

    /// <summary>The move pulse also puts the direction arrow away.</summary>
    protected override void OnMovePulse()
    {
        base.OnMovePulse();
        _DirectionArrow?.SetActive(false);
    }

    /// <inheritdoc />
    protected override void AfterTouch()
    {
        if (PointCollected == 2)
        {
            Manager?.showReturnToYourTerritoryMsg();
        }
    }

    /// <inheritdoc />
    protected override void CaughtWithoutEnd(int healthBefore)
    {
        if (healthBefore == 1 && Health == 0)
        {
            halfCircleAnimation?.SetActive(false);
        }
        gameManager?.SpawnEffect(gameManager.defenderPointAnimation, gameObject.Position, 1);
    }

    /// <summary>Puts the Raider at the lesson's place on the left or right; the heading stays.</summary>
    public void resetAttackerPositon(bool isLeft)
    {
        // Repeated catches in the lesson can leave the Raider tied to a Defender; a lesson's place starts untied.
        if (_body != null)
        {
            foreach (var joint in _body.FixedJoints)
            {
                _body.RemoveFixedJoint(joint);
            }
        }
        fixedJoint = null;
        TutorialSteps.Place(this, isLeft ? LeftPlace : RightPlace);
    }

    /// <summary>Writes a name on the tag in the owner's colour.</summary>
    public void setAttackerTextName(string name) => TutorialSteps.OwnTag(this, name);

    /// <summary>The tag shows the player's name, if there is one.</summary>
    public void showAttackerTextName() => TutorialSteps.ShowPlayerName(this);

    /// <summary>The tag reads "Raider" in black.</summary>
    public void hideAttackerTextName() => TutorialSteps.RoleTag(this, "Raider");

    /// <inheritdoc />
    protected override void Disappear()
    {
        // The lesson's Raider has no disappearance.
    }

    /// <inheritdoc />
    protected override void VibrateFor(GameObject defender)
    {
    }

    /// <inheritdoc />
    protected override void DefendersWin(string defenderName, bool withEffect)
    {
    }

    /// <inheritdoc />
    protected override void UnlockDisappearance()
    {
    }
}
