/*
 * Builds the catalog that maps each scene name to the delegate that fills a scene of that name.
 * CreateCatalog registers the effects, two hooks and the online character templates as well as the
 * scenes, and returns the catalog to its caller. Front and Noticed wrap a builder in another of
 * the same shape, so they nest, and their work runs when the scene is built, not when it is
 * registered. Stage scenes take their names from StagePlan, so a stage added there is registered
 * here too.
 */
using Midline.Engine.Core;
using Midline.Game.Frontend;
using Midline.Game.Match;
using Midline.Game.Replays;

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
        c.AddScene(SceneNames.UserNameScene, Noticed(NameEntryScene.Build));
        // The outer wrapper runs first: the recorder is told, then the menu is built, then the
        // notice is added.
        c.AddScene(SceneNames.CharacterSelection, Front(Noticed(MenuScenes.CharacterSelection)));
        c.AddScene(SceneNames.LauncherScene, Front(Noticed(MenuScenes.LauncherScene)));
        c.AddScene(SceneNames.OnlineSettings, Noticed(OnlineSettingsScene.Build));
        c.AddScene(SceneNames.SettingsScene, Noticed(SettingsSceneContent.Build));
        c.AddScene(SceneNames.LocalLobby, Noticed(LocalLobbyScene.Build));
        c.AddScene(SceneNames.LocalResults, Noticed(LocalResultsScene.Build));
        c.AddScene(SceneNames.Replays, Noticed(ReplaysScene.Build));
        c.AddScene(SceneNames.PreMatchScene, MenuScenes.PreMatchScene);
        // Registers one template per distinct character name. Its seat is looked up at creation
        // from the running controller's stage, falling back to the first plan entry with that
        // name.
        OnlineStageScene.RegisterTemplates(c);
        foreach (var stage in StagePlan.Online)
        {
            // Each pass of the loop has its own stage variable, so each lambda keeps the stage it
            // was registered with.
            c.AddScene(stage.SceneName, scene => OnlineStageScene.Build(scene, stage));
        }
        c.AddScene(SceneNames.GameOverStage, Noticed(OnlineResultsScene.Build));
        c.AddScene(SceneNames.RewardScene, Noticed(ResultScenes.Reward));
        c.AddScene(SceneNames.LoserScene, Noticed(ResultScenes.Loser));
        c.AddScene(SceneNames.PreBotMatchScene, MenuScenes.PreBotMatchScene);
        foreach (var stage in StagePlan.Bot)
        {
            c.AddScene(stage.SceneName, scene =>
            {
                // Tested on each build: stage 1 tells the recorder before any of its objects
                // exist, while later stages go straight to Build.
                if (stage.Number == 1)
                {
                    ReplayRecorder.FirstStageBuilding(scene);
                }
                BotStageScene.Build(scene, stage);
            });
        }
        // Bot is called here, at registration, and returns the builder that Noticed wraps; the
        // three outcomes differ only in words and colour.
        c.AddScene(SceneNames.BotRewardScene, Noticed(ResultScenes.Bot("You win!", Palette.Accent)));
        c.AddScene(SceneNames.BotLoserScene, Noticed(ResultScenes.Bot("You lose", Palette.Red)));
        c.AddScene(SceneNames.BotDrawScene, Noticed(ResultScenes.Bot("Draw", Palette.Muted)));
        c.AddScene(SceneNames.OverViewTutorial, Noticed(OverviewScene.Build));
        c.AddScene(SceneNames.TutorialStage1, LessonScene.Build);
        return c;
    }

    // A screen an online match can begin from (Play, a code, the rejoin button): its recording begins as it is built.
    private static Action<Scene> Front(Action<Scene> build) => scene =>
    {
        ReplayRecorder.FrontSceneBuilding(scene);
        build(scene);
    };

    // A screen of the front end, where the player is told of his profile's trouble.
    private static Action<Scene> Noticed(Action<Scene> build) => scene =>
    {
        build(scene);
        // Comes after build, so the scene's own content already exists when the notice is added.
        ProfileNotice.AddTo(scene);
    };
}
