namespace Midline.Game.Frontend;

/// <summary>Where the start-up screens lead: after their 5 s and when their continue button is pressed.</summary>
public static class StartUpChain
{
    /// <summary>Where the timed transition of a scene leads, or null when the scene has none.</summary>
    public static string? AfterTimer(string scene, Func<string, bool> hasKey) => scene switch
    {
        SceneNames.CompanyLogo => SceneNames.ArtificialLoadingScreen,
        SceneNames.ArtificialLoadingScreen => hasKey(ProfileKeys.PlayerName) ? SceneNames.CharacterSelection : SceneNames.UserNameScene,
        SceneNames.UserNameScene => SceneNames.CharacterSelection,
        SceneNames.PreBotMatchScene => SceneNames.BotMainGame,
        _ => null,
    };

    /// <summary>Where a press on a start-up splash leads: past the loading screen too, where it would have led; null elsewhere.</summary>
    public static string? OnSkip(string scene, Func<string, bool> hasKey) => scene switch
    {
        SceneNames.CompanyLogo or SceneNames.ArtificialLoadingScreen =>
            hasKey(ProfileKeys.PlayerName) ? SceneNames.CharacterSelection : SceneNames.UserNameScene,
        _ => null,
    };

    /// <summary>Where the continue button of a scene leads, or null when it does nothing there.</summary>
    public static string? OnContinue(string scene, Func<string, bool> hasKey) => scene switch
    {
        SceneNames.CompanyLogo => SceneNames.ArtificialLoadingScreen,
        SceneNames.ArtificialLoadingScreen => hasKey(ProfileKeys.PlayerName) ? SceneNames.CharacterSelection : SceneNames.UserNameScene,
        SceneNames.UserNameScene => hasKey(ProfileKeys.IsTutorialDone) ? SceneNames.CharacterSelection : SceneNames.OverViewTutorial,
        _ => null,
    };
}
