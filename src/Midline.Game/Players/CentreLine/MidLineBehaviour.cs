using Midline.Engine.Core;
using Midline.Engine.Physics;
using Midline.Game.Match;
using Midline.Game.Online;

namespace Midline.Game.Players;

/// <summary>
/// The centre line judge on the trigger area along x = 0: leaving it towards the opponents' half is a
/// crossing (sound, camera over that half), leaving it towards home is a return that banks the raid.
/// </summary>
public sealed class MidLineBehaviour : CentreLineJudge
{
    /// <summary>The stage controller.</summary>
    public MatchController? GameManager;

    // Online: this stage's return has been judged on this device. The break freezes input, not motion, so the Raider
    // can drift out and home again before the next stage loads; like the bot match, only the first return counts.
    private bool _hasReturned;

    /// <inheritdoc />
    public override void Start()
    {
        base.Start();
        GameManager ??= FindWithTag(Tags.GameManager)?.GetComponent<MatchController>();
    }

    /// <inheritdoc />
    public override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.Tag == Tags.Raider)
        {
            midLineEntryPosition = other.gameObject.Position.X;
        }
    }

    /// <inheritdoc />
    public override void OnTriggerExit(Collider other)
    {
        if (Scene.Name.Contains("Bot", StringComparison.Ordinal))
        {
            BotMidlineHandler(other);
            return;
        }
        OnlineRule(other);
    }

    /// <summary>The bot match's rule: only the first return of a stage is scored; frozen Raiders count too.</summary>
    public void BotMidlineHandler(Collider other)
    {
        if (other.IsTrigger || other.gameObject.Tag != Tags.Raider || GameManager is not BotGameManger manager)
        {
            return;
        }
        var raider = RaiderOf(other);
        if (raider == null)
        {
            return;
        }
        var team = raider.CharacterTeam;
        var x = raider.gameObject.Position.X;
        if (IsReturn(team, x) && manager.hasNotReturnedBack)
        {
            manager.hasNotReturnedBack = false;
            Score(manager, team, raider.PointCollected);
            manager.MoveToNextStage();
            Banner(manager, raider.PointCollected);
        }
        else
        {
            Cross(manager, team);
        }
        Highlight();
    }

    // Online every device judges its own copy; the Raider's device scores and the master moves on. Later exits of the
    // stage are crossings, as in the bot match.
    private void OnlineRule(Collider other)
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
        var team = raider.CharacterTeam;
        if (IsReturn(team, raider.gameObject.Position.X) && !_hasReturned)
        {
            _hasReturned = true;
            if (OnlineAuthority.ControlsHere(raider.gameObject))
            {
                Score(GameManager, team, raider.PointCollected);
            }
            if (OnlineAuthority.IsMaster(Host))
            {
                GameManager.MoveToNextStage();
            }
            Banner(GameManager, raider.PointCollected);
        }
        else
        {
            Cross(GameManager, team);
        }
        Highlight();
    }

    // A Left Raider is home at smaller x; equal x at entry and exit counts as a crossing.
    private bool IsReturn(Team team, float x) => team == Team.Left ? midLineEntryPosition > x : midLineEntryPosition < x;

    private static void Score(MatchController manager, Team team, int points)
    {
        if (team == Team.Left)
        {
            manager.setMajorPointLeft(points);
        }
        else
        {
            manager.setMajorPointRight(points);
        }
    }

    private static void Banner(MatchController manager, int points)
    {
        if (points < 2)
        {
            manager.setRaiderScore();
        }
        else
        {
            manager.setRaidersWin();
        }
        manager.zoomCameraOut();
    }

    private void Cross(StageController manager, Team team)
    {
        PlayCrossingSounds();
        manager.zoomCameraIn(team == Team.Left ? CameraShift : -CameraShift);
    }
}
