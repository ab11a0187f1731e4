using Midline.Engine.Core;
using Midline.Game.Match;

namespace Midline.Game.Scenes;

/// <summary>A bot stage: the field, the HUD and the bot stage controller. The characters come with their own builders.</summary>
public static class BotStageScene
{
    /// <summary>Builds one of the four bot stage scenes.</summary>
    public static void Build(Scene scene)
    {
        var stage = StagePlan.ByScene(MatchMode.Bot, scene.Name);
        var camera = StageField.Build(scene);
        var person = stage?.SteeredBy(PlayerSlot.First);
        var hud = StageHud.Build(scene, stage == null ? "" : $"Stage {stage.Number} of 4", person == null ? "" : RoleLine(person.Role));
        var manager = scene.CreateObject("GameManager");
        manager.Tag = Tags.GameManager;
        var controller = manager.AddComponent(new BotGameManger { stageCamera = camera });
        StageHud.Wire(controller, hud);
        PauseOverlay.Build(scene, hud.Canvas, controller);
        foreach (var character in stage?.Characters ?? Array.Empty<StageCharacter>())
        {
            var o = CharacterContent.BuildBot(scene, character);
            if (character == person)
            {
                // The view never loses the person's own character, wherever the zoom goes.
                camera.GetComponent<ShakeBehaviour>()!.keepInView = o;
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
