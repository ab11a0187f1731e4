using Midline.Game.Tutorial;

namespace Midline.Game.Players;

/// <summary>The lesson's grab arm: holds 6 s and then tells the lesson the grab is complete.</summary>
public sealed class GrabModelScript(GrabArmRules rules) : GrabArm(rules)
{
    /// <summary>The lesson's controller.</summary>
    public GameManagerTutorial? gameManager;

    /// <inheritdoc />
    protected override void ClearMarks(DefenderCharacter defender) => defender.setStunFalse();

    /// <inheritdoc />
    protected override void AfterHold()
    {
        gameManager ??= Scene.FindWithTag(Match.Tags.GameManager)?.GetComponent<GameManagerTutorial>();
        gameManager?.showStage4PopUp();
    }
}
