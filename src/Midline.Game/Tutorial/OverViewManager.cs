using Midline.Engine.Core;
using Midline.Engine.UI;
using Midline.Game.Frontend;
using Midline.Game.Match;

namespace Midline.Game.Tutorial;

/// <summary>
/// The rules overview: a still picture of the field narrated by one pop-up at a time. Each OK moves to the
/// next explanation and switches the pointer arrows, side arrows and hands to what it is about; the OK of
/// the last one opens the interactive lesson. Only the clock moves, looping from 60 for as long as one reads.
/// </summary>
public sealed class OverViewManager : StageController
{
    /// <summary>The explanations after the opening one, in the order the OK button brings them.</summary>
    public static readonly IReadOnlyList<string> Explanations = new[]
    {
        "To win POINTS the RAIDER have to cross to the opponent SIDE, TOUCH the DEFENDERs and RETURN back to own side",
        "After the Raider successfully RETURNS back to own side of the field, the amount of points it win is same as number of enemy Defenders it touched",
        "The DEFENDERS strategy could be to run away from the Raider or for both defenders to grab the Raider at the same time to stop the Raider and win 1 point for themselves",
        "The TEAM with the HIGHEST POINT win the game",
        "The support character EXPLODES when it touches the DEFENDER and should be used by the attacking team to disrupt defenders",
    };

    /// <summary>The clock's loop, seconds.</summary>
    public const float LoopSeconds = 60f;

    /// <summary>The left score display.</summary>
    public UiText? leftScoreText;

    /// <summary>The right score display.</summary>
    public UiText? rightScoreText;

    /// <summary>The Raider figure, with its pointer arrow.</summary>
    public GameObject? attackerModel;

    /// <summary>The first Defender figure, with its pointer arrow.</summary>
    public GameObject? firstDefenderModel;

    /// <summary>The second Defender figure, with its pointer arrow.</summary>
    public GameObject? secondDefenderModel;

    /// <summary>The Support figure, with its pointer arrow.</summary>
    public GameObject? mineModel;

    /// <summary>The pop-up's text.</summary>
    public UiText? tutorialMessage;

    /// <summary>A pop-up is open; the scene opens with one.</summary>
    public bool isShowingTutorialMessage = true;

    /// <summary>Hand over the left half; shown at start.</summary>
    public GameObject? LeftSideHand;

    /// <summary>Hand over the centre line; always hidden here.</summary>
    public GameObject? CentralHand;

    /// <summary>Hand over the right half; shown at start.</summary>
    public GameObject? RightSideHand;

    /// <summary>The arrow at the left score.</summary>
    public GameObject? LeftScoreArrow;

    /// <summary>Builds the overview's controller with its clock full.</summary>
    public OverViewManager()
    {
        stageTime = LoopSeconds;
    }

    /// <inheritdoc />
    public override MatchMode Mode => MatchMode.Tutorial;

    /// <inheritdoc />
    public override float constStageTimeVal => LoopSeconds;

    /// <inheritdoc />
    protected override bool ClockRestarts => true;

    /// <inheritdoc />
    public override void Start()
    {
        currentStage = 0;
        stageTime = LoopSeconds;
        isChangingStage = false;
        SetText(leftScoreText, "0");
        SetText(rightScoreText, "0");
        ShowClock();
        LeftSideArrows?.SetActive(false);
        RightSideArrows?.SetActive(false);
        LeftSideHand?.SetActive(true);
        RightSideHand?.SetActive(true);
        CentralHand?.SetActive(false);
    }

    /// <summary>The pop-up's OK button: closes it and opens the next explanation, or the lesson after the last.</summary>
    public void tutorialButtonAction()
    {
        stagePanel?.SetActive(false);
        isShowingTutorialMessage = false;
        var before = currentStage;
        currentStage++;
        switch (before)
        {
            case 0:
                LeftSideHand?.SetActive(false);
                RightSideHand?.SetActive(false);
                Arrow(attackerModel)?.setArrowVisible();
                RightSideArrows?.SetActive(true);
                break;
            case 1:
                SetText(leftScoreText, "1");
                Arrow(attackerModel)?.hideArrowVisible();
                LeftSideArrows?.SetActive(true);
                RightSideArrows?.SetActive(false);
                Arrow(firstDefenderModel)?.setArrowVisible();
                break;
            case 2:
                Arrow(firstDefenderModel)?.setArrowVisible();
                Arrow(secondDefenderModel)?.setArrowVisible();
                LeftSideArrows?.SetActive(false);
                break;
            case 3:
                Arrow(firstDefenderModel)?.hideArrowVisible();
                Arrow(secondDefenderModel)?.hideArrowVisible();
                LeftScoreArrow?.SetActive(true);
                SetText(leftScoreText, "2");
                break;
            case 4:
                Arrow(mineModel)?.setArrowVisible();
                LeftScoreArrow?.SetActive(false);
                break;
            case 5:
                Host.LoadScene(SceneNames.TutorialStage1);
                return;
            default:
                return;
        }
        popupHelper(Explanations[before]);
    }

    /// <summary>Sets whether a pop-up is open.</summary>
    public void setTutorialMessageStatus(bool status) => isShowingTutorialMessage = status;

    /// <summary>Whether a pop-up is open.</summary>
    public bool getTutorialMessageStatus() => isShowingTutorialMessage;

    /// <summary>Opens the pop-up with a message.</summary>
    public void popupHelper(string message)
    {
        stagePanel?.SetActive(true);
        SetText(tutorialMessage, message);
        setTutorialMessageStatus(true);
    }

    private static ArrowVisibilityController? Arrow(GameObject? figure) => figure?.GetComponent<ArrowVisibilityController>();

    private static void SetText(UiText? text, string value)
    {
        if (text != null)
        {
            text.text = value;
        }
    }
}
