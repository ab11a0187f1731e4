using Midline.Engine.Core;
using Midline.Engine.Physics;
using Midline.Game.Match;
using Midline.Game.Online;

namespace Midline.Game.Players;

/// <summary>
/// The centre line judge of online and bot matches, on the trigger area along x = 0: leaving it towards the
/// opponents' half is a crossing (sound, camera over that half), leaving it towards home is a return that banks the
/// raid. Only the first return of a stage is scored; later exits are crossings. The break freezes input, not motion,
/// so the Raider can drift out and home again before the next stage loads.
/// </summary>
public sealed class MidLineBehaviour(CentreLineRules rules) : CentreLineJudge(rules)
{
    /// <summary>The stage controller.</summary>
    public MatchController? GameManager;

    /// <inheritdoc />
    public override void Start()
    {
        base.Start();
        GameManager ??= FindWithTag(Tags.GameManager)?.GetComponent<MatchController>();
    }

    /// <inheritdoc />
    public override void OnTriggerExit(Collider other)
    {
        if ((Rules.IgnoresTriggers && other.IsTrigger) || other.gameObject.Tag != Tags.Raider || GameManager is not { } manager)
        {
            return;
        }
        var raider = RaiderOf(other);
        if (raider == null || (raider.isAttackerStunned && !Rules.FrozenRaiderCrosses))
        {
            return;
        }
        var team = raider.CharacterTeam;
        if (IsReturn(team, raider.gameObject.Position.X) && manager.hasNotReturnedBack)
        {
            manager.hasNotReturnedBack = false;
            // Online every device judges its own copy: the Raider's device scores and the master moves on.
            if (!Rules.RoomDecides || OnlineAuthority.ControlsHere(raider.gameObject))
            {
                Score(manager, team, raider.PointCollected);
            }
            if (!Rules.RoomDecides || OnlineAuthority.IsMaster(Host))
            {
                manager.MoveToNextStage();
            }
            Banner(manager, raider.PointCollected);
        }
        else
        {
            Cross(manager, team);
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
