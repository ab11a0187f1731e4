using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.UI;
using Midline.Game.Match;
using Midline.Game.Modes;
using Midline.Game.Online;

namespace Midline.Game.Scenes;

/// <summary>
/// An online stage: the field, the HUD with the latency and a leave button, and the online stage controller. The
/// characters are the room's: the master creates them from the templates registered here.
/// </summary>
public static class OnlineStageScene
{
    /// <summary>Builds one of the four online stage scenes.</summary>
    public static void Build(Scene scene, StageRecord stage)
    {
        var kit = ModeKit.Online;
        var camera = StageField.Build(scene, kit);
        var own = scene.Host.Net.IsWatching ? null : stage.SteeredBy(OnlineAuthority.LocalSlot(scene.Host));
        var hud = StageHud.Build(scene, $"Stage {stage.Number} of 4", own == null ? "" : BotStageScene.RoleLine(own.Role));
        var manager = scene.CreateObject("GameManager");
        manager.Tag = Tags.GameManager;
        var controller = (GameManager)kit.CreateController();
        controller.stageCamera = camera;
        controller.CurrentStage = stage;
        manager.AddComponent(controller);
        controller.ownCharacterMarks = o => CharacterContent.OwnMarks(scene, o, o.GetComponent<Players.CharacterBody>()!);
        StageHud.Wire(controller, hud);
        AddRoomControls(scene, hud, controller);
        RoomNoticeContent.Notices(scene, hud.Canvas, new Vector2(0, 60)).tellsStandIns = true;
        scene.CreateObject("QuickMessages").AddComponent(new QuickMessageBoard());
        WatchingContent.Add(scene, hud, controller);
        PauseOverlay.Build(scene, hud.Canvas, controller);
    }

    /// <summary>
    /// Registers the character templates the master creates in the room, one per character name of the online plan.
    /// A name comes back in several stages with other players seated in it: a template takes its seat from the stage
    /// the scene's controller runs.
    /// </summary>
    public static void RegisterTemplates(SceneCatalog catalog)
    {
        foreach (var c in StagePlan.Online.SelectMany(s => s.Characters).DistinctBy(c => c.Name))
        {
            catalog.AddTemplate(c.Name, (scene, position, rotation) =>
            {
                var stage = scene.FindWithTag(Tags.GameManager)?.GetComponent<StageController>()?.CurrentStage;
                return CharacterContent.Build(scene, ModeKit.Online, stage?.Character(c.Name) ?? c, position, rotation);
            });
        }
    }

    // The latency beside the frame rate, and a leave button in the right column above the action buttons (at the
    // top of the column on a phone, where the buttons grow).
    private static void AddRoomControls(Scene scene, StageHud.Parts hud, GameManager controller)
    {
        var left = hud.Canvas.FindChild("LeftColumn") ?? hud.Canvas;
        var right = hud.Canvas.FindChild("RightColumn") ?? hud.Canvas;
        controller.pingText = Ui.Text(scene, left, "PingText", "", Ui.TopLeft, new Vector2(118, 52), new Vector2(76, 25), 14, Palette.Muted, TextAlign.Right);
        var small = new HudSpot(new Vector2(0, 350), new Vector2(120, 34));
        var phone = new HudSpot(new Vector2(0, 20), new Vector2(120, 30));
        var leave = Ui.Button(scene, right, "LeaveRoomButton", "Leave", Ui.Top, small.Offset, small.Size, false);
        leave.OnClick("ShowLeaveConfirmation", controller.ShowLeaveConfirmation);
        hud.Canvas.GetComponent<StageHudLayout>()?.placements.Add(new HudPlacement(leave.gameObject, small, phone));
    }
}
