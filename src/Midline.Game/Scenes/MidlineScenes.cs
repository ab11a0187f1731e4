using Midline.Engine.Core;
using Midline.Game.Frontend;
using Midline.Game.Match;

namespace Midline.Game.Scenes;

/// <summary>Every scene of the game, by name.</summary>
public static class MidlineScenes
{
    /// <summary>The scene content the host loads from.</summary>
    public static SceneCatalog CreateCatalog()
    {
        var c = new SceneCatalog();
        EffectContent.Register(c);
        c.FrameStarting = AdvertOverlay.AddOnceStarted;
        c.PadKeyboard = PadKeyboardOverlay.Open;
        c.AddScene(SceneNames.CompanyLogo, SplashScenes.CompanyLogo);
        c.AddScene(SceneNames.ArtificialLoadingScreen, SplashScenes.ArtificialLoadingScreen);
        c.AddScene(SceneNames.UserNameScene, NameEntryScene.Build);
        c.AddScene(SceneNames.CharacterSelection, MenuScenes.CharacterSelection);
        c.AddScene(SceneNames.LauncherScene, MenuScenes.LauncherScene);
        c.AddScene(SceneNames.OnlineSettings, OnlineSettingsScene.Build);
        c.AddScene(SceneNames.SettingsScene, SettingsSceneContent.Build);
        c.AddScene(SceneNames.LocalLobby, LocalLobbyScene.Build);
        c.AddScene(SceneNames.LocalResults, LocalResultsScene.Build);
        c.AddScene(SceneNames.PreMatchScene, MenuScenes.PreMatchScene);
        OnlineStageScene.RegisterTemplates(c);
        foreach (var stage in StagePlan.Online)
        {
            c.AddScene(stage.SceneName, scene => OnlineStageScene.Build(scene, stage));
        }
        c.AddScene(SceneNames.GameOverStage, OnlineResultsScene.Build);
        c.AddScene(SceneNames.RewardScene, ResultScenes.Reward);
        c.AddScene(SceneNames.LoserScene, ResultScenes.Loser);
        c.AddScene(SceneNames.PreBotMatchScene, MenuScenes.PreBotMatchScene);
        foreach (var stage in StagePlan.Bot)
        {
            c.AddScene(stage.SceneName, scene => BotStageScene.Build(scene, stage));
        }
        c.AddScene(SceneNames.BotRewardScene, ResultScenes.Bot("You win!", Palette.Accent));
        c.AddScene(SceneNames.BotLoserScene, ResultScenes.Bot("You lose", Palette.Red));
        c.AddScene(SceneNames.BotDrawScene, ResultScenes.Bot("Draw", Palette.Muted));
        c.AddScene(SceneNames.OverViewTutorial, OverviewScene.Build);
        c.AddScene(SceneNames.TutorialStage1, LessonScene.Build);
        return c;
    }
}
