using System.Collections;
using System.Globalization;
using Midline.Engine.Core;
using Midline.Engine.Rendering;
using Midline.Engine.Timing;
using Midline.Engine.UI;

namespace Midline.Game.Match;

/// <summary>
/// What every stage controller shares: the stage clock, the flags the characters read, and the camera's
/// zoom. The online, bot and tutorial controllers differ only in the members they override.
/// </summary>
public abstract partial class StageController : Component
{
    /// <summary>Orthographic size change of one zoom, spread over <see cref="ZoomFrames"/> frames.</summary>
    public const float ZoomStep = 0.025f;

    /// <summary>Frames one zoom takes, whatever the frame rate.</summary>
    public const int ZoomFrames = 160;

    /// <summary>The lesson's step, counted up by its controller; the match controllers keep it at 0.</summary>
    public int currentStage;

    /// <summary>Remaining stage time shown on screen; display only.</summary>
    public float stageTime;

    /// <summary>The stage clock text.</summary>
    public UiText? stageTimeText;

    /// <summary>The stage panel with the instruction text and two sound sources.</summary>
    public GameObject? stagePanel;

    /// <summary>The stage camera, with its orthographic camera and shake.</summary>
    public GameObject? stageCamera;

    /// <summary>Characters take no input while set.</summary>
    public bool isChangingStage;

    /// <summary>The camera is zoomed in on a raid.</summary>
    public bool isZoomedIn;

    /// <summary>The camera keeps the whole field at its resting size (several people play at one screen): no zoom.</summary>
    public bool holdsRestingView;

    // How far the zoom in went (less with reduced motion), so the zoom out comes back exactly as far.
    private float _zoomMotion = 1f;

    /// <summary>The text on the stage panel.</summary>
    public UiText? stageInstructionText;

    /// <summary>Set by the first character this device steers once its start actions are done.</summary>
    public bool oneTimeActionIsDone;

    /// <summary>The left turn button; hidden when a stage starts.</summary>
    public GameObject? leftArrow;

    /// <summary>The right turn button; hidden when a stage starts.</summary>
    public GameObject? rightArrow;

    /// <summary>Guide arrows of the left half, switched on by a Left Raider's touches.</summary>
    public GameObject? LeftSideArrows;

    /// <summary>Guide arrows of the right half, switched on by a Right Raider's touches.</summary>
    public GameObject? RightSideArrows;

    /// <summary>
    /// The character the person at this device steers now: the view keeps it framed and it alone wears the marks of
    /// one's own. Null while there is none (online before the room has handed this device its character).
    /// </summary>
    public virtual GameObject? PersonsCharacter { get; set; }

    /// <summary>Stage length in seconds.</summary>
    public virtual float constStageTimeVal => 45f;

    /// <summary>The stage's mode.</summary>
    public abstract MatchMode Mode { get; }

    /// <summary>The stage this controller runs, as its scene's builder gave it; null in the lesson.</summary>
    public StageRecord? CurrentStage { get; set; }

    /// <summary>Whether the clock starts again when it runs out (the tutorial's does).</summary>
    protected virtual bool ClockRestarts => false;

    /// <summary>Runs the clock down by the frame's duration and shows its whole seconds, never below 0.</summary>
    protected void RunClock()
    {
        if (stageTime > 0)
        {
            stageTime -= Host.Clock.DeltaTime;
            if (stageTime <= 0 && ClockRestarts)
            {
                stageTime = constStageTimeVal;
            }
            ShowClock();
        }
    }

    /// <summary>Writes the clock's whole seconds, truncated towards zero, into the clock text.</summary>
    protected void ShowClock()
    {
        if (stageTimeText != null)
        {
            var shown = stageTime > 0 ? (int)MathF.Truncate(stageTime) : 0;
            stageTimeText.text = shown.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Moves the camera over the opponents' half and zooms in slowly; nothing while already zoomed in.</summary>
    public void zoomCameraIn(float cameraPosition)
    {
        if (holdsRestingView)
        {
            return;
        }
        if (!isZoomedIn)
        {
            _zoomMotion = Frontend.GameSettings.CameraMotion(Host.Prefs);
            stageCamera?.GetComponent<ShakeBehaviour>()?.moveCamera(cameraPosition * _zoomMotion);
            StartSequence(SlowlyZoom(-ZoomStep * _zoomMotion));
        }
        isZoomedIn = true;
    }

    /// <summary>Returns the camera to rest and zooms out slowly; nothing unless zoomed in (the tutorial overrides).</summary>
    public virtual void zoomCameraOut()
    {
        if (isZoomedIn)
        {
            stageCamera?.GetComponent<ShakeBehaviour>()?.restoreDefaultCamPosition();
            StartSequence(SlowlyZoom(ZoomStep * _zoomMotion));
        }
        isZoomedIn = false;
    }

    /// <summary>Starts the camera shake.</summary>
    public void shakeCamera() => stageCamera?.GetComponent<ShakeBehaviour>()?.TriggerShake();

    /// <summary>Calls zoomCameraOut after the mode's delay, so the camera rests before the stage ends.</summary>
    protected IEnumerator ChangeZoomForStageEnd(float seconds)
    {
        yield return Wait.Seconds(seconds);
        zoomCameraOut();
    }

    /// <summary>Changes the camera's size by one step per frame, starting in this frame.</summary>
    protected IEnumerator SlowlyZoom(float step)
    {
        var camera = stageCamera?.GetComponent<Camera2D>();
        for (var i = 0; i < ZoomFrames; i++)
        {
            if (camera != null)
            {
                camera.orthographicSize += step;
            }
            yield return Wait.NextFrame;
        }
    }

    /// <summary>Hides the side arrows, the stage panel and the turn buttons, as every stage starts.</summary>
    protected void HideStageStartHud()
    {
        LeftSideArrows?.SetActive(false);
        RightSideArrows?.SetActive(false);
        stagePanel?.SetActive(false);
        leftArrow?.SetActive(false);
        rightArrow?.SetActive(false);
    }

    /// <summary>Keeps the device's screen from sleeping for as long as the game runs.</summary>
    protected void KeepScreenAwake() => Host.Device.KeepScreenAwake = true;
}
