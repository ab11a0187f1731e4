using Midline.Game.Tutorial;

namespace Midline.Game.Players;

/// <summary>The lesson's grab arm: holds 6 s and then tells the lesson the grab is complete.</summary>
public sealed class GrabModelScript : GrabArm
{
    /// <summary>How long the lesson's arm holds the Raider.</summary>
    public const float LessonHoldSeconds = 6f;

    /// <summary>The lesson's controller.</summary>
    public GameManagerTutorial? gameManager;

    /// <summary>Sets the lesson's hold.</summary>
    public GrabModelScript() => stunFreezeTime = LessonHoldSeconds;

    /// <inheritdoc />
    protected override void ClearMarks(DefenderCharacter defender) => defender.setStunFalse();

    /// <inheritdoc />
    protected override void AfterHold()
    {
        gameManager ??= Scene.FindWithTag(Match.Tags.GameManager)?.GetComponent<GameManagerTutorial>();
        gameManager?.showStage4PopUp();
    }
}
