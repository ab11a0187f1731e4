using System.Collections;
using Midline.Engine.Core;
using Midline.Engine.Timing;
using Midline.Game.Tutorial;

namespace Midline.Game.Players;

/// <summary>The lesson's Support: steered in steps 4 and 5; its first shove ends the lesson.</summary>
public sealed class MineModelScript(SupportRules rules) : SupportCharacter(rules)
{
    /// <summary>From the shove to the last pop-up.</summary>
    public const float LastPopUpDelay = 1.5f;

    /// <summary>Where the Support lesson puts the Support.</summary>
    public static readonly System.Numerics.Vector3 LessonPlace = new(1, 0, -1);

    /// <summary>The Support takes input in the current step.</summary>
    public bool shouldMoveInThisStage = true;

    private GameManagerTutorial? Manager => Controller<GameManagerTutorial>();

    /// <inheritdoc />
    public override void Update()
    {
        if (Manager is not { } manager)
        {
            return;
        }
        shouldMoveInThisStage = TutorialSteps.Gate(manager.currentStage, shouldMoveInThisStage, 4, 5);
        if (shouldMoveInThisStage && !manager.isShowingTutorialMessage)
        {
            Steer();
        }
    }

    /// <inheritdoc />
    protected override void Explode(string defenderName)
    {
        ExplodeRPC(defenderName);
        StartSequence(LastPopUp());
    }

    /// <summary>Places the Support for its lesson.</summary>
    public void resetMinePositon() => TutorialSteps.Place(this, LessonPlace);

    /// <summary>Writes a name on the tag in the owner's colour.</summary>
    public void setMineTextName(string playerNickname) => TutorialSteps.OwnTag(this, playerNickname);

    /// <summary>The tag shows the player's name, if there is one.</summary>
    public void showMineTextName() => TutorialSteps.ShowPlayerName(this);

    /// <summary>The tag reads "Support" in black.</summary>
    public void hideMineTextName() => TutorialSteps.RoleTag(this, "Support");

    private IEnumerator LastPopUp()
    {
        yield return Wait.Seconds(LastPopUpDelay);
        Manager?.handleLastMessagePopUp();
    }
}
