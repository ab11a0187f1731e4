using System.Collections;
using Midline.Engine.Core;
using Midline.Engine.Input;
using Midline.Engine.Timing;
using Midline.Game.Match;

namespace Midline.Game.Players;

/// <summary>
/// A Defender: puts out its arms on the grab pulse (the arm does the catching), carries the spent mark,
/// hides its buttons for a while after use and vibrates when tagged.
/// </summary>
public abstract class DefenderCharacter(DefenderRules rules) : CharacterBody(rules.Thrust, rules.RotateSpeed)
{
    /// <summary>The mode's rules.</summary>
    public DefenderRules Rules { get; } = rules;

    /// <summary>After a grab press the mark is set this much later.</summary>
    public const float SpentDelay = 0.3f;

    /// <summary>How long the third button stays hidden after a disappearance.</summary>
    public const float ThirdButtonPause = 9f;

    /// <summary>Mass of a Defender's body: a little heavier than the others, so shoves read well.</summary>
    public const float BodyMass = 1.5f;

    /// <summary>The grab is spent: the arm ignores contacts and the Support's shove spares the Defender.</summary>
    public bool isStunned;

    /// <summary>The arm has caught the Raider.</summary>
    public bool isStuningPlayer;

    /// <summary>The grab arm child; hidden at rest.</summary>
    public GameObject? Arm;

    /// <summary>Names of the Raiders this Defender has caught in this stage.</summary>
    public List<string> stunnedPlayerList = new();

    /// <summary>Where the Defender stood when it started.</summary>
    public System.Numerics.Vector3 initialPos;

    /// <summary>How it was turned when it started.</summary>
    public float initialDirection;

    /// <summary>The on-screen third button.</summary>
    public GameObject? ThirdButton;

    /// <summary>The on-screen grab button.</summary>
    public GameObject? GrabButton;

    /// <summary>The second arm picture, shown and hidden with the arm.</summary>
    public GameObject? SecondArm;

    /// <summary>Marker shown after a first catch.</summary>
    public GameObject? fullCircleAnimation;

    /// <summary>How long the grab button stays hidden after a press.</summary>
    public float grabButtonDissapearTime = rules.GrabButtonHiddenSeconds;

    /// <summary>The resting arm, shown whenever the grab arm is in.</summary>
    public GameObject? ReferenceArm;

    /// <inheritdoc />
    public override Role CharacterRole => Role.Defender;

    /// <inheritdoc />
    protected override string? TrailChildName => "DefenderTrailer";

    /// <inheritdoc />
    protected override IEnumerable<GameObject?> RoleExtrasToHide => new[] { ReferenceArm };

    /// <inheritdoc />
    protected override int DisappearSoundSlot => 4;

    /// <inheritdoc />
    public override void Start()
    {
        initialPos = gameObject.Position;
        initialDirection = gameObject.Rotation;
        Arm ??= gameObject.FindChild("Arm");
        SecondArm ??= gameObject.FindChild("SecondArm");
        ReferenceArm ??= gameObject.FindChild("ReferenceArm");
        fullCircleAnimation ??= gameObject.FindChild("full_circle_anim");
        Arm?.SetActive(false);
        SecondArm?.SetActive(false);
        fullCircleAnimation?.SetActive(false);
        ReferenceArm?.SetActive(true);
        SetUpBody();
        GrabButton = FindWithTag(Tags.GrabButton);
        ThirdButton = FindWithTag(Tags.ThirdButton);
    }

    /// <summary>The player's grab, disappearance and steering, for the Defender that takes input here.</summary>
    protected void TakeInput()
    {
        Steer();
        var actions = Controls;
        if (actions.Pressed(GameAction.Grab))
        {
            PlayerGrab();
        }
        if (actions.Pressed(GameAction.Hide))
        {
            Disappear();
            StartSequence(makeThirdButtonDisappear());
        }
    }

    /// <summary>The mode's grab from the player's press.</summary>
    protected abstract void PlayerGrab();

    /// <summary>A computer player's grab: the grab sequence, which leaves the grab button alone.</summary>
    public void ComputerGrab() => StartSequence(GrabSequence(false, grabButtonDissapearTime));

    /// <summary>The mode's disappearance from the player's press.</summary>
    protected abstract void Disappear();

    /// <summary>
    /// The grab sequence: arms out, the grab button waiting for a while (it stays in place, greyed, with a ring that
    /// fills until it can be pressed again), the spent mark 0.3 s later.
    /// </summary>
    protected IEnumerator GrabSequence(bool controlsGrabButton, float buttonHiddenFor)
    {
        Arm?.SetActive(true);
        SecondArm?.SetActive(true);
        if (controlsGrabButton)
        {
            ButtonWait.On(GrabButton, buttonHiddenFor);
        }
        // A nudge that changes nothing: the rotation is written one degree up and back.
        gameObject.Rotation += 1f;
        gameObject.Rotation -= 1f;
        StartSequence(preventDoubleStunning());
        yield break;
    }

    /// <summary>Marks the grab spent 0.3 s after the press (the mode decides how).</summary>
    public IEnumerator preventDoubleStunning()
    {
        yield return Wait.Seconds(SpentDelay);
        MarkSpent();
    }

    /// <summary>What happens when the spent delay is over.</summary>
    protected abstract void MarkSpent();

    /// <summary>Shows the arms and marks the grab spent.</summary>
    public virtual void setStunTrue()
    {
        Arm?.SetActive(true);
        SecondArm?.SetActive(true);
        isStunned = true;
    }

    /// <summary>Clears both marks.</summary>
    public virtual void setStunFalse()
    {
        isStunned = false;
        isStuningPlayer = false;
    }

    /// <summary>Vibrates the device that steers this Defender.</summary>
    public virtual void VibrateDefendersDevice() => Host.Device.Vibrate(Host.Clock.Time);

    /// <summary>The arm comes out (slot 1).</summary>
    public void playCleanTackle() => PlaySlot(1);

    /// <summary>First catch of a Raider (slot 2).</summary>
    public void playSetStunSound() => PlaySlot(2);

    /// <summary>Repeated catch (slot 3).</summary>
    public void playPureStunSound() => PlaySlot(3);

    /// <summary>The third button waits 9 s, in place, with its ring filling.</summary>
    public IEnumerator makeThirdButtonDisappear()
    {
        ButtonWait.On(ThirdButton, ThirdButtonPause);
        yield break;
    }

    /// <summary>Puts the Defender back where and as it started.</summary>
    public void setPositionOriginal()
    {
        gameObject.Position = initialPos;
        gameObject.Rotation = initialDirection;
    }

    /// <summary>Shows both arms.</summary>
    public void setArmActive()
    {
        Arm?.SetActive(true);
        SecondArm?.SetActive(true);
    }

    /// <summary>Empties the name tag.</summary>
    public void setDefenderTextNameOffline() => SetTagText("");
}
