using System.Collections;
using System.Globalization;
using System.Numerics;
using Midline.Engine.Audio;
using Midline.Engine.Core;
using Midline.Engine.Rendering;
using Midline.Engine.Timing;
using Midline.Engine.UI;

namespace Midline.Game.Match;

/// <summary>
/// What the online and bot stage controllers share beyond the stage clock: the two team scores in the
/// mode's store, their display, and the three outcome banners.
/// </summary>
public abstract class MatchController(StageRules rules) : StageController
{
    /// <summary>Where this mode's stage differs from the other's.</summary>
    public StageRules Rules { get; } = rules;

    /// <summary>Break between a stage's end and the loading of the next scene.</summary>
    public float constStageChangeBreakVal => Rules.BreakSeconds;

    /// <inheritdoc />
    protected override float StageMessageSeconds => Rules.StageMessageSeconds;

    /// <inheritdoc />
    protected override bool StageMessageFreezes => Rules.StageMessageFreezes;

    /// <summary>How long an outcome banner stays.</summary>
    public const float BannerSeconds = 3f;

    /// <summary>The raid of this stage has not yet been scored; online each device keeps its own.</summary>
    public bool hasNotReturnedBack = true;

    /// <summary>Last left score this device computed; display only.</summary>
    public int leftScore;

    /// <summary>Last right score this device computed; display only.</summary>
    public int rightScore;

    /// <summary>Left team's score text.</summary>
    public UiText? leftScoreText;

    /// <summary>Right team's score text.</summary>
    public UiText? rightScoreText;

    /// <summary>Banner template: the Defenders held the Raider.</summary>
    public string defendersWin = EffectTemplates.DefendersWinBanner;

    /// <summary>Banner template: the raid came home with both points.</summary>
    public string raiderWin = EffectTemplates.RaiderWinBanner;

    /// <summary>Banner template: the raid came home with fewer points.</summary>
    public string raiderScore = EffectTemplates.RaiderScoreBanner;

    /// <summary>Confetti template.</summary>
    public string confetti = EffectTemplates.Confetti;

    /// <summary>The mode's score store.</summary>
    protected abstract IScoreStore ScoreStore { get; }

    /// <summary>Ends the stage early; online only the master acts.</summary>
    public abstract void MoveToNextStage();

    /// <summary>Loads the second stage (online for the whole room).</summary>
    public abstract void MoveToStage2();

    /// <summary>Loads the third stage.</summary>
    public abstract void MoveToStage3();

    /// <summary>Loads the fourth stage.</summary>
    public abstract void MoveToStage4();

    /// <summary>Loads what follows the last stage: the results (online) or the result scene the scores call for (bot).</summary>
    public abstract void MoveToLastStage();

    /// <summary>The break that follows this stage, by the loaded scene's name: wait, then load what comes next; none outside the four stages.</summary>
    protected IEnumerator? ChooseBreak(float breakSeconds) => CurrentStage?.Number switch
    {
        1 => Break(breakSeconds, MoveToStage2),
        2 => Break(breakSeconds, MoveToStage3),
        3 => Break(breakSeconds, MoveToStage4),
        4 => Break(breakSeconds, MoveToLastStage),
        _ => null,
    };

    /// <summary>Adds points to the left score and shows it.</summary>
    public void setMajorPointLeft(int PointCollected) => leftScore = AddScore(Team.Left, PointCollected, leftScoreText);

    /// <summary>Adds points to the right score and shows it.</summary>
    public void setMajorPointRight(int PointCollected) => rightScore = AddScore(Team.Right, PointCollected, rightScoreText);

    /// <summary>Adds one point to the left score.</summary>
    public void increaseMajorPointLeft() => setMajorPointLeft(1);

    /// <summary>Adds one point to the right score.</summary>
    public void increaseMajorPointRight() => setMajorPointRight(1);

    /// <summary>Line points: online as a major point; nothing in a bot match. Nothing in the match calls them.</summary>
    public virtual void increaseBulkLinePointLeft()
    {
    }

    /// <summary>Line points for the right team.</summary>
    public virtual void increaseBulkLinePointRight()
    {
    }

    /// <summary>The raid came home with two points.</summary>
    public void setRaidersWin() => StartSequence(Banner(raiderWin));

    /// <summary>The raid came home with fewer than two points.</summary>
    public void setRaiderScore() => StartSequence(Banner(raiderScore));

    /// <summary>The Defenders held the Raider.</summary>
    public void setDefenderWin() => StartSequence(Banner(defendersWin));

    /// <summary>Adds to a team's stored score, keeps and shows the sum and stores it back; returns it.</summary>
    protected int AddScore(Team team, int points, UiText? display)
    {
        var sum = unchecked(BotResult.ParseScore(ScoreStore.Read(team)) + points);
        if (display != null)
        {
            display.text = sum.ToString(CultureInfo.InvariantCulture);
        }
        ScoreStore.Write(team, sum.ToString(CultureInfo.InvariantCulture));
        AfterScoreWritten();
        return sum;
    }

    /// <summary>Online tells the other devices here; a bot match has nobody to tell.</summary>
    protected virtual void AfterScoreWritten()
    {
    }

    /// <summary>
    /// The break's panel: shown a while after the end (its first sound plays), in the third stage with its second
    /// sound as well, and hidden again later; the next scene usually replaces it first.
    /// </summary>
    protected IEnumerator setPanelVisible(StageRules rules)
    {
        yield return Wait.Seconds(rules.PanelDelay);
        stagePanel?.SetActive(true);
        if (CurrentStage?.Number == 3)
        {
            stagePanel?.GetComponents<SoundSource>().Skip(1).FirstOrDefault()?.Play();
        }
        yield return Wait.Seconds(rules.PanelStays);
        stagePanel?.SetActive(false);
    }

    private static IEnumerator Break(float seconds, Action moveOn)
    {
        yield return Wait.Seconds(seconds);
        moveOn();
    }

    // The confetti falls in from just above the view, across all of it, whatever the zoom: pieces never pop up
    // along a line inside the picture or fall where the view does not look. Only where the pieces start changes.
    private void FromTheTopOfTheView(ParticleBurst? burst)
    {
        if (burst == null || stageCamera?.GetComponent<Camera2D>() is not { } view)
        {
            return;
        }
        var centre = view.ViewCentre;
        var half = view.HalfExtent;
        var at = new Vector2(burst.gameObject.Position.X, burst.gameObject.Position.Y);
        burst.emitOffset = new Vector2(centre.X, centre.Y + half.Y + ConfettiAboveView) - at;
        burst.startArea = burst.startArea with { X = half.X };
    }

    /// <summary>How far above the view's top edge the confetti starts, world units.</summary>
    public const float ConfettiAboveView = 0.4f;

    private IEnumerator Banner(string template)
    {
        var camera = stageCamera?.Position ?? Vector3.Zero;
        var banner = Scene.Instantiate(template, Vector3.Zero);
        var thrown = Scene.Instantiate(confetti, new Vector3(camera.X, camera.Y, -2));
        FromTheTopOfTheView(thrown?.GetComponent<ParticleBurst>());
        yield return Wait.Seconds(BannerSeconds);
        if (banner != null)
        {
            Scene.Destroy(banner);
        }
    }
}
