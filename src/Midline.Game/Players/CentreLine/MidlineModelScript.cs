using Midline.Engine.Core;
using Midline.Engine.Physics;
using Midline.Game.Match;
using Midline.Game.Tutorial;

namespace Midline.Game.Players;

/// <summary>
/// The lesson's centre line judge: any object entering the area records its x; the Left Raider's first
/// crossing and each return open the lesson's pop-ups instead of scoring.
/// </summary>
public sealed class MidlineModelScript(CentreLineRules rules) : CentreLineJudge(rules)
{
    /// <summary>The lesson's controller.</summary>
    public GameManagerTutorial? GameManager;

    /// <summary>The Raider's first crossing has been seen.</summary>
    public bool hasAttackerCrossMidline;

    /// <inheritdoc />
    public override void Start()
    {
        base.Start();
        GameManager ??= FindWithTag(Tags.GameManager)?.GetComponent<GameManagerTutorial>();
    }

    /// <inheritdoc />
    public override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.Tag != Tags.Raider || GameManager == null)
        {
            return;
        }
        var raider = RaiderOf(other);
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
                Cross(CameraShift);
                if (!hasAttackerCrossMidline && raiderLesson)
                {
                    hasAttackerCrossMidline = true;
                    GameManager.showStage2PopUp();
                }
            }
        }
        else if (midLineEntryPosition >= x)
        {
            Cross(-CameraShift);
        }
        Highlight();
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
        PlayCrossingSounds();
        GameManager?.zoomCameraIn(shift);
    }
}
