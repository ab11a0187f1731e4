using System.Collections;
using Midline.Engine.Timing;
using Midline.Game.Tutorial;

namespace Midline.Game.Players;

/// <summary>The lesson's first Defender: steered, grabbing and disappearing in step 3 only.</summary>
public sealed class DefenderModelScript(DefenderRules rules) : DefenderCharacter(rules)
{
    /// <summary>Where the lessons put the Defender, left or right.</summary>
    public const float LessonX = 7f;

    /// <summary>The Defender takes input in the current step.</summary>
    public bool shouldMoveInThisStage;

    private GameManagerTutorial? Manager => Controller<GameManagerTutorial>();

    /// <inheritdoc />
    public override void Update()
    {
        // The lesson's second Defender only stands and waits; nobody steers it.
        if (Manager is not { } manager || seat.SteeredBy != SeatSteering.Person)
        {
            return;
        }
        shouldMoveInThisStage = TutorialSteps.Gate(manager.currentStage, shouldMoveInThisStage, 3, 3);
        if (shouldMoveInThisStage && !manager.isShowingTutorialMessage)
        {
            TakeInput();
        }
    }

    /// <inheritdoc />
    protected override void PlayerGrab() => StartSequence(GrabSequence(true, grabButtonDissapearTime));

    /// <inheritdoc />
    protected override void MarkSpent()
    {
        // The lesson's grab is never spent: every contact of a reach counts.
    }

    /// <inheritdoc />
    protected override void Disappear()
    {
        Manager?.zoomCameraOut();
        makeCharacterDisappear();
        StartSequence(AfterDisappearing());
    }

    /// <summary>Moves the Defender to x = −7 or 7 on the middle row; the heading stays.</summary>
    public void resetDefenderPositon(bool isLeft) => TutorialSteps.Place(this, new System.Numerics.Vector3(isLeft ? -LessonX : LessonX, 0, -1));

    /// <summary>The tag shows the player's name, if there is one.</summary>
    public void showDefenderTextName() => TutorialSteps.ShowPlayerName(this);

    /// <summary>The tag reads "Defender" in black.</summary>
    public void hideDefenderTextName() => TutorialSteps.RoleTag(this, "Defender");

    /// <summary>Writes a name on the tag in the owner's colour.</summary>
    public void setDefenderTextName(string name) => TutorialSteps.OwnTag(this, name);

    private IEnumerator AfterDisappearing()
    {
        yield return Wait.Seconds(DisappearSeconds);
        Manager?.handleStage5PopUp();
    }
}
