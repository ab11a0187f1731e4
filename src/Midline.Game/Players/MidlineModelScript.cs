using System.Collections;
using Midline.Engine.Audio;
using Midline.Engine.Core;
using Midline.Engine.Physics;
using Midline.Engine.Timing;
using Midline.Game.Match;
using Midline.Game.Tutorial;

namespace Midline.Game.Players;

/// <summary>
/// The lesson's centre line judge: any object entering the area records its x; the Left Raider's first
/// crossing and each return open the lesson's pop-ups instead of scoring.
/// </summary>
public sealed class MidlineModelScript : Component
{
    /// <summary>The x of the object that last entered the area.</summary>
    public float midLineEntryPosition;

    /// <summary>The lesson's controller.</summary>
    public GameManagerTutorial? GameManager;

    /// <summary>The judge's sounds.</summary>
    public List<SoundSource> audioSources = new();

    /// <summary>The line's highlight, shown for 1 s at each crossing and return.</summary>
    public GameObject? midLineAnimation;

    /// <summary>The Raider's first crossing has been seen.</summary>
    public bool hasAttackerCrossMidline;

    /// <inheritdoc />
    public override void Start()
    {
        audioSources = gameObject.GetComponents<SoundSource>().ToList();
        GameManager ??= FindWithTag(Tags.GameManager)?.GetComponent<GameManagerTutorial>();
        midLineAnimation?.SetActive(false);
    }

    /// <inheritdoc />
    public override void OnTriggerEnter(Collider other) => midLineEntryPosition = other.gameObject.Position.X;

    /// <inheritdoc />
    public override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.Tag != Tags.Raider || GameManager == null)
        {
            return;
        }
        var raider = other.gameObject.GetComponent<RaiderCharacter>() ?? other.AttachedBody?.gameObject.GetComponent<RaiderCharacter>();
        if (raider == null || raider.isAttackerStunned)
        {
            return;
        }
        var x = raider.gameObject.Position.X;
        if (raider.CharacterTeam == Team.Left)
        {
            // Only the Raider lesson hears of the line: a Raider shoved over it later must not reopen step 2's pop-ups.
            var raiderLesson = GameManager.currentStage is 1 or 2;
            if (midLineEntryPosition > x)
            {
                if (raiderLesson)
                {
                    Return(raider.PointCollected);
                }
            }
            else
            {
                Cross(MidLineBehaviour.CameraShift);
                if (!hasAttackerCrossMidline && raiderLesson)
                {
                    hasAttackerCrossMidline = true;
                    GameManager.showStage2PopUp();
                }
            }
        }
        else if (midLineEntryPosition >= x)
        {
            Cross(-MidLineBehaviour.CameraShift);
        }
        StartSequence(ActivateMidlineAnimation());
    }

    private void Return(int points)
    {
        if (points > 1)
        {
            GameManager?.showStage3PopUp();
        }
        else if (points == 1)
        {
            GameManager?.showOnePointOnlyMessage();
        }
        else
        {
            GameManager?.showNoPointOnlyMessage();
        }
    }

    private void Cross(float shift)
    {
        foreach (var sound in audioSources)
        {
            sound.Play();
        }
        GameManager?.zoomCameraIn(shift);
    }

    private IEnumerator ActivateMidlineAnimation()
    {
        midLineAnimation?.SetActive(true);
        yield return Wait.Seconds(1);
        midLineAnimation?.SetActive(false);
    }
}
