using System.Collections;
using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Input;
using Midline.Engine.Timing;
using Midline.Engine.UI;

namespace Midline.Game.Match;

// The on-screen controls, their one-frame pulses, the stick heading, the stage message and the HUD
// objects the characters switch.
public abstract partial class StageController
{
    /// <summary>How much a pressed button shrinks on each axis.</summary>
    public const float PressShrink = 0.2f;

    /// <summary>Converts radians to degrees as the heading does.</summary>
    public const float RadToDeg = 57.29578f;

    /// <summary>Held state of the left turn button; no character reads it.</summary>
    public bool leftButtonPress;

    /// <summary>Held state of the right turn button; no character reads it.</summary>
    public bool rightButtonPress;

    /// <summary>Move pulse: true for the rest of the frame of a press; the on-screen part of the move action.</summary>
    public bool moveButtonPress
    {
        get => Host.Input.Actions.Pulsed(GameAction.Move);
        set => Host.Input.Actions.SetPulse(GameAction.Move, value);
    }

    /// <summary>Grab pulse, the on-screen part of the grab action.</summary>
    public bool grabButtonPress
    {
        get => Host.Input.Actions.Pulsed(GameAction.Grab);
        set => Host.Input.Actions.SetPulse(GameAction.Grab, value);
    }

    /// <summary>Third-button (disappear) pulse, the on-screen part of the hide action.</summary>
    public bool isThirdBtnPres
    {
        get => Host.Input.Actions.Pulsed(GameAction.Hide);
        set => Host.Input.Actions.SetPulse(GameAction.Hide, value);
    }

    /// <summary>The move button.</summary>
    public GameObject? moveButton;

    /// <summary>The grab button.</summary>
    public GameObject? grabButton;

    /// <summary>The third (disappear) button.</summary>
    public GameObject? dissapearButton;

    /// <summary>Single arrow of the left half: one Defender touched.</summary>
    public GameObject? LeftCentralArrow;

    /// <summary>Double arrow of the left half: both Defenders touched.</summary>
    public GameObject? LeftDoubleArrow;

    /// <summary>Single arrow of the right half.</summary>
    public GameObject? RightCentralArrow;

    /// <summary>Double arrow of the right half.</summary>
    public GameObject? RightDoubleArrow;

    /// <summary>Template of the spark at a Raider's touch.</summary>
    public string clashAnimation = EffectTemplates.Clash;

    /// <summary>Template of the effect when a touch scores.</summary>
    public string attackerPointAnimation = EffectTemplates.AttackerPoint;

    /// <summary>Template of the effect when the Defenders win.</summary>
    public string defenderPointAnimation = EffectTemplates.DefenderPoint;

    /// <summary>Template of the puff when a character disappears.</summary>
    public string dissapearAnimation = EffectTemplates.Disappear;

    /// <summary>The on-screen joystick.</summary>
    public OnScreenJoystick? joyStick;

    /// <summary>Last heading the stick produced, degrees.</summary>
    public float previousAngle;

    /// <summary>Icon slot 1 (top), UI units from the icon column's anchor, y up.</summary>
    public static readonly Vector3 firstPosition = new(-89, 131, 0);

    /// <summary>Icon slot 2.</summary>
    public static readonly Vector3 secondPosition = new(-89, 60, 0);

    /// <summary>Icon slot 3.</summary>
    public static readonly Vector3 thirdPosition = new(-89, -13, 0);

    /// <summary>Icon slot 4 (bottom).</summary>
    public static readonly Vector3 fourthPosition = new(-89, -84, 0);

    /// <summary>Role icon: the stage this player raids.</summary>
    public GameObject? attackIcon;

    /// <summary>Role icon: the first stage this player defends.</summary>
    public GameObject? defenceIcon;

    /// <summary>Role icon: the stage this player supports.</summary>
    public GameObject? mineIcon;

    /// <summary>Role icon: the second stage this player defends.</summary>
    public GameObject? secondDefenceIcon;

    /// <summary>How long the stage message stays: 1 s online, 5 s in a bot match.</summary>
    protected virtual float StageMessageSeconds => 1f;

    /// <summary>Whether the stage message freezes the characters while it shows (bot matches).</summary>
    protected virtual bool StageMessageFreezes => false;

    /// <summary>Starts the move pulse.</summary>
    public void moveButtonPressTrue() => StartSequence(Pulse(v => moveButtonPress = v, moveButton));

    /// <summary>Starts the grab pulse.</summary>
    public void grabButtonPressTrue() => StartSequence(Pulse(v => grabButtonPress = v, grabButton));

    /// <summary>Starts the third-button pulse.</summary>
    public void isThirdBtnPresTrue() => StartSequence(Pulse(v => isThirdBtnPres = v, dissapearButton));

    /// <summary>The left turn button went down.</summary>
    public void leftButtonPressTrue()
    {
        leftButtonPress = true;
        Grow(leftArrow, -PressShrink);
    }

    /// <summary>The left turn button came up.</summary>
    public void leftButtonPressFalse()
    {
        leftButtonPress = false;
        Grow(leftArrow, PressShrink);
    }

    /// <summary>The right turn button went down.</summary>
    public void setRightButtonPressTrue()
    {
        rightButtonPress = true;
        Grow(rightArrow, -PressShrink);
    }

    /// <summary>The right turn button came up.</summary>
    public void setRightButtonPressFalse()
    {
        rightButtonPress = false;
        Grow(rightArrow, PressShrink);
    }

    /// <summary>The move pulse.</summary>
    public bool getMoveButtonPressStatus() => moveButtonPress;

    /// <summary>The grab pulse.</summary>
    public bool getGrabButtonPressStatus() => grabButtonPress;

    /// <summary>The third-button pulse.</summary>
    public bool getisThirdBtnPresStatus() => isThirdBtnPres;

    /// <summary>Held state of the left turn button.</summary>
    public bool getLeftButtonPressStatus() => leftButtonPress;

    /// <summary>Held state of the right turn button.</summary>
    public bool getRightButtonPressStatus() => rightButtonPress;

    /// <summary>The heading the stick points to in degrees, 0 along +x; the last one while the stick rests.</summary>
    public float convertJoystickValueToAngle()
    {
        var h = Host.Input.JoystickHorizontal;
        var v = Host.Input.JoystickVertical;
        if (h == 0 && v == 0)
        {
            return previousAngle;
        }
        previousAngle = MathF.Atan2(v, h) * RadToDeg;
        return previousAngle;
    }

    /// <summary>Set on a device that came back to a stage under way: its start's message has been seen.</summary>
    public bool backInStageUnderWay;

    /// <summary>Shows a message on the stage panel for the mode's time; not again on a device back in a stage under way.</summary>
    public void activateStageMessage(string message)
    {
        if (!backInStageUnderWay)
        {
            StartSequence(handleStageInstruction(message));
        }
    }

    /// <summary>Places the four role icons top to bottom, as the second player sees them.</summary>
    public void iconPositionForSecondPlayer() => PlaceIcons(mineIcon, defenceIcon, attackIcon, secondDefenceIcon);

    /// <summary>Places the four role icons for the third player.</summary>
    public void iconPositionForThirdPlayer() => PlaceIcons(defenceIcon, attackIcon, secondDefenceIcon, mineIcon);

    /// <summary>Places the four role icons for the fourth player.</summary>
    public void iconPositionForFourthPlayer() => PlaceIcons(defenceIcon, mineIcon, secondDefenceIcon, attackIcon);

    /// <summary>Switches the side arrows of the Raider's half after a touch: one or two Defenders touched.</summary>
    public void ShowSideArrows(Team raiderTeam, int defendersTouched)
    {
        var (group, central, dbl) = raiderTeam == Team.Left
            ? (LeftSideArrows, LeftCentralArrow, LeftDoubleArrow)
            : (RightSideArrows, RightCentralArrow, RightDoubleArrow);
        if (defendersTouched == 1)
        {
            group?.SetActive(true);
            central?.SetActive(true);
            dbl?.SetActive(false);
        }
        else if (defendersTouched >= 2)
        {
            dbl?.SetActive(true);
            central?.SetActive(false);
        }
    }

    /// <summary>Spawns an effect template with no rotation and removes it after a time (never when negative).</summary>
    public GameObject? SpawnEffect(string template, Vector3 position, double removeAfter)
    {
        var effect = Scene.Instantiate(template, position);
        if (effect != null && removeAfter >= 0)
        {
            Scene.Destroy(effect, removeAfter);
        }
        return effect;
    }

    private IEnumerator Pulse(Action<bool> set, GameObject? button)
    {
        set(true);
        Grow(button, -PressShrink);
        yield return Wait.EndOfFrame;
        set(false);
        Grow(button, PressShrink);
    }

    /// <summary>When, on the scene's clock, the stage message's freeze of the controls ends; null where the message freezes nothing.</summary>
    public double? FreezeEndsAt { get; private set; }

    private IEnumerator handleStageInstruction(string message)
    {
        var previous = stageInstructionText?.text ?? "";
        if (StageMessageFreezes)
        {
            FreezeEndsAt = Math.Max(FreezeEndsAt ?? 0, Scene.Time + StageMessageSeconds);
        }
        if (stageInstructionText != null)
        {
            stageInstructionText.text = message;
        }
        if (StageMessageFreezes)
        {
            isChangingStage = true;
        }
        stagePanel?.SetActive(true);
        yield return Wait.Seconds(StageMessageSeconds);
        stagePanel?.SetActive(false);
        if (StageMessageFreezes)
        {
            isChangingStage = false;
        }
        if (stageInstructionText != null)
        {
            stageInstructionText.text = previous;
        }
    }

    private static void Grow(GameObject? button, float by)
    {
        if (button != null)
        {
            button.LocalScale += new Vector2(by, by);
        }
    }

    private static void PlaceIcons(params GameObject?[] topToBottom)
    {
        var slots = new[] { firstPosition, secondPosition, thirdPosition, fourthPosition };
        for (var i = 0; i < 4; i++)
        {
            if (topToBottom[i]?.GetComponent<UiElement>() is { } rect)
            {
                // The slots are given with y up; the canvas runs y down.
                rect.anchoredPosition = new Vector2(slots[i].X, -slots[i].Y);
            }
        }
    }
}
