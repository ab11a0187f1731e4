using System.Collections;
using Midline.Engine.Timing;
using Midline.Game.Frontend;

namespace Midline.Game.Match;

/// <summary>
/// The stage controller of a bot match. The stage starts frozen until the person's stage message has been
/// shown; the 45 s timed end counts from the scene start; a 2 s break leads to the next stage scene.
/// </summary>
public sealed class BotGameManger(StageRules rules) : MatchController(rules)
{
    private Sequence? _timedEnd;

    /// <summary>
    /// Set when several people play the stage at one screen: the message the stage starts with for all of them,
    /// instead of one person's own (his character's start actions then do not run).
    /// </summary>
    public string? sharedStageMessage;
    private BotScoreStore? _store;

    /// <inheritdoc />
    public override MatchMode Mode => MatchMode.Bot;

    /// <inheritdoc />
    protected override IScoreStore ScoreStore => _store ??= new BotScoreStore(Host.Prefs);

    /// <inheritdoc />
    public override void Start()
    {
        currentStage = 0;
        stageTime = constStageTimeVal;
        isChangingStage = Rules.FrozenAtStart;
        hasNotReturnedBack = true;
        KeepScreenAwake();
        LeftSideArrows?.SetActive(false);
        RightSideArrows?.SetActive(false);
        _timedEnd = StartSequence(ChangeStage());
        StartSequence(ChangeZoomForStageEnd(Rules.ZoomOutAfter));
        HideStageStartHud();
        if (CurrentStage?.Number == 1)
        {
            Host.Prefs.SetString(ProfileKeys.BotLeftScorePrefKey, "0");
            Host.Prefs.SetString(ProfileKeys.BotRightScorePrefKey, "0");
        }
        // Adding nothing shows both stored scores and writes them back unchanged.
        setMajorPointLeft(0);
        setMajorPointRight(0);
        ShowClock();
        if (sharedStageMessage != null)
        {
            oneTimeActionIsDone = true;
            activateStageMessage(sharedStageMessage);
        }
    }

    /// <summary>Ends the stage early: the Raider came home.</summary>
    public override void MoveToNextStage() => ChangeStageForStunning();

    /// <summary>Cancels the timed end and starts the break at once, without the panel.</summary>
    public void ChangeStageForStunning()
    {
        _timedEnd?.Stop();
        var brk = ChooseBreak(constStageChangeBreakVal);
        if (brk != null)
        {
            StartSequence(brk);
        }
    }

    /// <summary>Loads the second stage.</summary>
    public override void MoveToStage2() => Host.LoadScene(SceneNames.BotSecondStage);

    /// <summary>Loads the third stage.</summary>
    public override void MoveToStage3() => Host.LoadScene(SceneNames.BotThirdStage);

    /// <summary>Loads the fourth stage.</summary>
    public override void MoveToStage4() => Host.LoadScene(SceneNames.BotFourthStage);

    /// <summary>Loads the result scene that the stored scores call for.</summary>
    public override void MoveToLastStage()
    {
        var left = BotResult.ParseScore(Host.Prefs.GetString(ProfileKeys.BotLeftScorePrefKey));
        var right = BotResult.ParseScore(Host.Prefs.GetString(ProfileKeys.BotRightScorePrefKey));
        // Several people at one machine read both teams' result together; one person alone has the bot match's.
        Host.LoadScene(LocalLineup.Of(Host) is { IsShared: true } ? SceneNames.LocalResults : BotResult.SceneFor(left, right));
    }

    private IEnumerator ChangeStage()
    {
        yield return Wait.Seconds(constStageTimeVal);
        var brk = ChooseBreak(constStageChangeBreakVal);
        if (brk == null)
        {
            yield break;
        }
        StartSequence(setPanelVisible(Rules));
        StartSequence(brk);
    }
}
