using System.Collections;
using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Physics;
using Midline.Engine.Rendering;
using Midline.Engine.Timing;
using Midline.Engine.UI;
using Midline.Game.Frontend;
using Midline.Game.Match;
using Midline.Game.Players;

namespace Midline.Game.Tutorial;

/// <summary>
/// The lesson's controller: a step counter that decides who takes input, pop-ups closed by their OK button,
/// highlighted buttons with a pointing hand, and the moves of characters and camera between the lessons.
/// Its characters call it instead of scoring.
/// </summary>
public sealed class GameManagerTutorial : StageController
{
    /// <summary>Colour of a highlighted button.</summary>
    public static readonly Rgba HighlightColor = new((byte)MathF.Round(0.16f * 255), (byte)MathF.Round(0.88f * 255), (byte)MathF.Round(0.9f * 255));

    /// <summary>How far the lessons move the camera sideways.</summary>
    public const float LessonCameraShift = 7f;

    /// <summary>From the start of the Defender lesson to its grab pop-up.</summary>
    public const float GrabPopUpDelay = 1f;

    /// <summary>Texts of the pop-ups, as the player reads them.</summary>
    public const string Stage2Text = "TOUCH both defenders to temporarily carry 2 points";
    /// <summary>The Raider has touched both Defenders.</summary>
    public const string ReturnText = "Return back to your side across the center line to Secure your 2 points";
    /// <summary>Home with one point.</summary>
    public const string OnePointText = "You have secured only 1 point, Touch the other defender to gain 2 points";
    /// <summary>Home with no point.</summary>
    public const string NoPointText = "You haven't gained any point, try again touch the defenders to gain 2 points";
    /// <summary>Home with two points.</summary>
    public const string Stage3Text = "Good Job!, By returning across the center line to your side you score have increased by 2";
    /// <summary>The grab lesson.</summary>
    public const string GrabText = "When you play as the DEFENDER, Pressing the grab button helps you hold and control the attacking RAIDER";
    /// <summary>The grab was completed.</summary>
    public const string Stage4Text = "You gain 1 point the moment when you and your team mate are grabbing the raider at SAME time, Now Press dissapear button to be invisible to the RAIDER";
    /// <summary>The Support lesson.</summary>
    public const string Stage5Text = "When u play as the SUPPORT your aim is to help your team Raider by pushing the defender away";
    /// <summary>The last pop-up.</summary>
    public const string LastText = "Congratulations, you have successfully learned how to play as the Raider, Defender and Support. You are Ready!!!";

    /// <summary>Left score display.</summary>
    public UiText? leftScoreText;

    /// <summary>Right score display.</summary>
    public UiText? rightScoreText;

    /// <summary>The lesson's characters.</summary>
    public GameObject? attackerModel, firstDefenderModel, secondDefenderModel, mineModel;

    /// <summary>The pop-up's text.</summary>
    public UiText? tutorialMessage;

    /// <summary>What the opening pop-up says.</summary>
    public string openingText = "";

    /// <summary>A pop-up is open; nobody moves while it is. Set from the start, so nothing moves before the first OK.</summary>
    public bool isShowingTutorialMessage = true;

    /// <summary>Closing the open pop-up keeps the step.</summary>
    public bool shouldRemainInSameStage;

    /// <summary>Pointing hands over the move, grab and disappear buttons.</summary>
    public GameObject? moveButtonHand, grabButtonHand, disspearButtonHand;

    /// <summary>The still extra Defender that already holds the Raider in the grab lesson.</summary>
    public GameObject? placeHolderDefender;

    /// <summary>The second Defender's marker.</summary>
    public GameObject? SecondDefenderTriangle;

    private readonly Dictionary<GameObject, Rgba> _buttonColors = new();
    private bool _grabTaught;
    private bool _supportLessonShown;

    /// <inheritdoc />
    public override MatchMode Mode => MatchMode.Tutorial;

    /// <inheritdoc />
    public override float constStageTimeVal => 60f;

    /// <inheritdoc />
    protected override bool ClockRestarts => true;

    /// <inheritdoc />
    public override void Start()
    {
        currentStage = 0;
        stageTime = constStageTimeVal;
        isChangingStage = false;
        SetScores("0", "0");
        // The buttons' own colours are what "restored" brings back.
        foreach (var button in Buttons())
        {
            if (button.GetComponent<UiImage>() is { } image)
            {
                _buttonColors[button] = image.color;
            }
        }
        hideAllHands();
        LeftSideArrows?.SetActive(false);
        RightSideArrows?.SetActive(false);
        placeHolderDefender?.SetActive(false);
        popupHelper(openingText);
        moveButtonHand?.SetActive(true);
        setButtonColor(moveButton);
        setButtonColor(rightArrow);
        setButtonColor(leftArrow);
        // The turn buttons stay hidden: keys and the stick turn the character.
        leftArrow?.SetActive(false);
        rightArrow?.SetActive(false);
        ShowClock();
    }

    /// <summary>Shows the panel with a message; it stays until OK.</summary>
    public void popupHelper(string message)
    {
        stagePanel?.SetActive(true);
        if (tutorialMessage != null)
        {
            tutorialMessage.text = message;
        }
        isShowingTutorialMessage = true;
    }

    /// <summary>The pop-up's OK button: closes it and, unless it asked to stay, moves to the next step.</summary>
    public void tutorialButtonAction()
    {
        stagePanel?.SetActive(false);
        isShowingTutorialMessage = false;
        if (shouldRemainInSameStage)
        {
            return;
        }
        var before = currentStage;
        currentStage++;
        if (before == 4)
        {
            Host.LoadScene(SceneNames.CharacterSelection);
        }
        else if (before == 2)
        {
            handleStage3Tutorial();
        }
    }

    /// <summary>Sets the open-pop-up flag.</summary>
    public void setTutorialMessageStatus(bool status) => isShowingTutorialMessage = status;

    /// <summary>Whether a pop-up is open.</summary>
    public bool getTutorialMessageStatus() => isShowingTutorialMessage;

    /// <summary>The Raider crossed into the other half for the first time.</summary>
    public void showStage2PopUp()
    {
        restoreButtonsOriginalColor();
        hideAllHands();
        ShowCharacter(mineModel, false);
        popupHelper(Stage2Text);
    }

    /// <summary>The Raider touched its second Defender.</summary>
    public void showReturnToYourTerritoryMsg()
    {
        shouldRemainInSameStage = true;
        popupHelper(ReturnText);
    }

    /// <summary>The Raider came home with both points.</summary>
    public void showStage3PopUp()
    {
        shouldRemainInSameStage = false;
        SetScores("2", null);
        Attacker?.hideAttackerTextName();
        Defender?.showDefenderTextName();
        LeftSideArrows?.SetActive(false);
        RightSideArrows?.SetActive(false);
        zoomCameraOut();
        popupHelper(Stage3Text);
    }

    /// <summary>The Raider came home with one point.</summary>
    public void showOnePointOnlyMessage()
    {
        shouldRemainInSameStage = true;
        SetScores("1", null);
        popupHelper(OnePointText);
    }

    /// <summary>The Raider came home with nothing.</summary>
    public void showNoPointOnlyMessage()
    {
        shouldRemainInSameStage = true;
        popupHelper(NoPointText);
    }

    /// <summary>
    /// The first Defender's grab was completed: once, in the Defender lesson, while the Defender has not yet hidden.
    /// A hold that ends later (a grab made just before hiding, or a second grab) has nothing more to teach.
    /// </summary>
    public void showStage4PopUp()
    {
        if (currentStage != 3 || _grabTaught || Defender is { IsHidden: true } || _supportLessonShown)
        {
            return;
        }
        _grabTaught = true;
        shouldRemainInSameStage = true;
        SetScores("1", null);
        restoreButtonsOriginalColor();
        hideAllHands();
        disspearButtonHand?.SetActive(true);
        ReleasePlaceHolder();
        placeHolderDefender?.SetActive(false);
        setButtonColor(dissapearButton);
        popupHelper(Stage4Text);
    }

    /// <summary>The first Defender has disappeared and come back: on to the Support.</summary>
    public void handleStage5PopUp()
    {
        _supportLessonShown = true;
        shouldRemainInSameStage = false;
        Support?.showMineTextName();
        Defender?.hideDefenderTextName();
        restoreButtonsOriginalColor();
        hideAllHands();
        moveButtonHand?.SetActive(true);
        setButtonColor(moveButton);
        setButtonColor(rightArrow);
        setButtonColor(leftArrow);
        ShowCharacter(mineModel, true);
        // Reached without a grab, the extra Defender still holds the Raider: it leaves now.
        ReleasePlaceHolder();
        placeHolderDefender?.SetActive(false);
        zoomCameraIn(LessonCameraShift);
        Defender?.resetDefenderPositon(false);
        Attacker?.resetAttackerPositon(false);
        Support?.resetMinePositon();
        popupHelper(Stage5Text);
    }

    /// <summary>The Support has shoved a Defender: the lesson is done, and stays done even if the game closes now.</summary>
    public void handleLastMessagePopUp()
    {
        shouldRemainInSameStage = false;
        Host.Prefs.SetString(ProfileKeys.IsTutorialDone, "true");
        popupHelper(LastText);
    }

    /// <summary>The Defender lesson: the Raider held in the left half, the first Defender beside it.</summary>
    public void handleStage3Tutorial()
    {
        shouldRemainInSameStage = true;
        Defender?.resetDefenderPositon(true);
        Attacker?.resetAttackerPositon(true);
        ShowCharacter(secondDefenderModel, false);
        SecondDefenderTriangle?.SetActive(false);
        StartSequence(GrabLesson());
    }

    /// <summary>Hides the three hands.</summary>
    public void hideAllHands()
    {
        moveButtonHand?.SetActive(false);
        grabButtonHand?.SetActive(false);
        disspearButtonHand?.SetActive(false);
    }

    /// <summary>Paints a button in the highlight colour.</summary>
    public void setButtonColor(GameObject? buttonToHighlight)
    {
        if (buttonToHighlight?.GetComponent<UiImage>() is { } image)
        {
            image.color = HighlightColor;
        }
    }

    /// <summary>Gives the turn, move, grab and disappear buttons their own colours back.</summary>
    public void restoreButtonsOriginalColor()
    {
        foreach (var button in Buttons())
        {
            if (button.GetComponent<UiImage>() is { } image)
            {
                image.color = _buttonColors.TryGetValue(button, out var own) ? own : Rgba.White;
            }
        }
    }

    /// <summary>The lesson's camera returns to rest and zooms out whether or not it was zoomed in.</summary>
    public override void zoomCameraOut()
    {
        stageCamera?.GetComponent<ShakeBehaviour>()?.restoreDefaultCamPosition();
        StartSequence(SlowlyZoom(ZoomStep));
        isZoomedIn = false;
    }

    /// <summary>The lesson's character of the step: the Raider until the Defender lesson, then the Defender, then the Support.</summary>
    public override GameObject? PersonsCharacter
    {
        get => currentStage switch
        {
            <= 2 => attackerModel,
            3 => firstDefenderModel,
            _ => mineModel,
        };
        set { }
    }

    private AttackerModelScript? Attacker => attackerModel?.GetComponent<AttackerModelScript>();

    private DefenderModelScript? Defender => firstDefenderModel?.GetComponent<DefenderModelScript>();

    private MineModelScript? Support => mineModel?.GetComponent<MineModelScript>();

    private IEnumerable<GameObject> Buttons() =>
        new[] { leftArrow, rightArrow, moveButton, grabButton, dissapearButton }.OfType<GameObject>();

    // A character's name tag and marks follow it as objects of their own: they go and come with it.
    private void ShowCharacter(GameObject? character, bool shown)
    {
        if (character == null)
        {
            return;
        }
        character.SetActive(shown);
        foreach (var follower in Scene.FindComponents<FollowCharacter>().Where(f => f.target == character).ToList())
        {
            follower.gameObject.SetActive(shown);
        }
    }

    private void SetScores(string? left, string? right)
    {
        if (left != null && leftScoreText != null)
        {
            leftScoreText.text = left;
        }
        if (right != null && rightScoreText != null)
        {
            rightScoreText.text = right;
        }
    }

    private IEnumerator GrabLesson()
    {
        yield return Wait.Seconds(GrabPopUpDelay);
        grabButtonHand?.SetActive(true);
        setButtonColor(grabButton);
        if (placeHolderDefender != null && attackerModel != null)
        {
            // The extra Defender stands against the Raider and already holds it once.
            placeHolderDefender.Position = attackerModel.Position + new Vector3(0.9f, 0.9f, 0);
            placeHolderDefender.SetActive(true);
            if (placeHolderDefender.GetComponent<RigidBody>() is { } body)
            {
                Attacker?.joinPlayers(body);
            }
        }
        zoomCameraIn(-LessonCameraShift);
        popupHelper(GrabText);
    }

    // The extra Defender lets go as it leaves, so the Raider is free for the Support lesson's moves.
    private void ReleasePlaceHolder()
    {
        if (placeHolderDefender?.GetComponent<RigidBody>() is not { } body)
        {
            return;
        }
        foreach (var joint in body.FixedJoints)
        {
            body.RemoveFixedJoint(joint);
        }
        if (Attacker is { fixedJoint: { } held } raider && (held.A == body || held.B == body))
        {
            raider.fixedJoint = null;
        }
    }
}
