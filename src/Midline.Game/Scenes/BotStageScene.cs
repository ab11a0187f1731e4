using Midline.Engine.Core;
using Midline.Game.Match;
using Midline.Game.Modes;

namespace Midline.Game.Scenes;

/// <summary>A bot stage: the field, the HUD, the bot stage controller and the four characters of the stage.</summary>
public static class BotStageScene
{
    /// <summary>Builds one of the four bot stage scenes.</summary>
    public static void Build(Scene scene, StageRecord stage)
    {
        var kit = ModeKit.Bot;
        var camera = StageField.Build(scene, kit);
        var lineup = Frontend.LocalLineup.Of(scene.Host);
        var shared = lineup is { IsShared: true };
        // One person at the machine plays the bot match, from whichever seat the line-up gives him (Blue's first).
        var person = shared ? null : stage.SteeredBy(lineup?.People.FirstOrDefault()?.Slot ?? PlayerSlot.First);
        var hud = StageHud.Build(scene, $"Stage {stage.Number} of 4", person == null ? "" : RoleLine(person.Role));
        var manager = scene.CreateObject("GameManager");
        manager.Tag = Tags.GameManager;
        var controller = kit.CreateController();
        controller.stageCamera = camera;
        controller.CurrentStage = stage;
        manager.AddComponent(controller);
        StageHud.Wire(controller, hud);
        PauseOverlay.Build(scene, hud.Canvas, controller);
        if (shared)
        {
            LocalHud.Apply(scene, hud, stage, lineup!);
            // Everyone shares one screen: the view keeps the whole field, and one message starts the stage for all.
            controller.holdsRestingView = true;
            ((BotGameManger)controller).sharedStageMessage = stage.RaidingTeam == Team.Right ? "BLUE ATTACK! RED DEFEND!" : "RED ATTACK! BLUE DEFEND!";
        }
        foreach (var character in stage.Characters)
        {
            var o = CharacterContent.Build(scene, kit, character);
            if (character == person)
            {
                // The view never loses the person's own character, wherever the zoom goes.
                camera.GetComponent<ShakeBehaviour>()!.keepInView = o;
                controller.PersonsCharacter = o;
            }
        }
    }

    internal static string RoleLine(Role role) => role switch
    {
        Role.Raider => "You raid: touch the Defenders and come home",
        Role.Support => "You support: shove the Defenders away",
        _ => "You defend: grab the Raider with your partner",
    };
}
