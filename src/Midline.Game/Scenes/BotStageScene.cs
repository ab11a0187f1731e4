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
        var parts = StageField.Build(scene, stage == null ? "" : $"Stage {stage.Number} of 4");
        var manager = scene.CreateObject("GameManager");
        manager.Tag = Tags.GameManager;
        manager.AddComponent(new BotGameManger
        {
            stageCamera = parts.Camera,
            stageTimeText = parts.Clock,
            leftScoreText = parts.LeftScore,
            rightScoreText = parts.RightScore,
            stagePanel = parts.StagePanel,
            stageInstructionText = parts.StageInstruction,
        });
    }
}
