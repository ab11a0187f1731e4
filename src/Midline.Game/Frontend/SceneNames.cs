/*
 * Gives each scene's name as a compile-time string, which the front end passes to Host.LoadScene
 * and compares with Scene.Name. Those comparisons are case-sensitive and the names mix their
 * casing ("mainGame" but "BotMainGame"), so a name typed by hand can miss its scene.
 */
namespace Midline.Game.Frontend;

/// <summary>The name of every scene of the game.</summary>
#pragma warning disable CS1591 // the constants are the names themselves
public static class SceneNames
{
    /// <summary>
    /// First takes its value from this constant, so a change here also moves the opening scene.
    /// </summary>
    public const string CompanyLogo = "companyLogo";
    public const string ArtificialLoadingScreen = "artificialLoadingScreen";
    public const string UserNameScene = "userNameScene";
    public const string CharacterSelection = "characterSelection";
    public const string LauncherScene = "launcherScene";
    public const string PreMatchScene = "PreMatchScene";
    public const string MainGame = "mainGame";
    public const string SecondStage = "secondStage";
    public const string ThirdStage = "thirdStage";
    public const string FourthStage = "fourthStage";
    /// <summary>
    /// SelectedCharacterScript tests for this name first: pictures here come from the room's seats,
    /// not from the animal stored in the profile.
    /// </summary>
    public const string GameOverStage = "GameOverStage";
    public const string RewardScene = "rewardScene";
    public const string LoserScene = "loserScene";
    public const string PreBotMatchScene = "PreBotMatchScene";
    public const string BotMainGame = "BotMainGame";
    public const string BotSecondStage = "BotSecondStage";
    public const string BotThirdStage = "BotThirdStage";
    public const string BotFourthStage = "BotFourthStage";
    public const string BotRewardScene = "BotRewardScene";
    public const string BotLoserScene = "BotLoserScene";
    /// <summary>
    /// Listed in SelectedCharacterScript.OwnAnimalScenes with the reward and loser scenes, so its
    /// picture is the stored animal, or the lion when none is stored.
    /// </summary>
    public const string BotDrawScene = "BotDrawScene";
    public const string OverViewTutorial = "overViewTutorial";
    public const string TutorialStage1 = "tutorialStage1";
    public const string OnlineSettings = "onlineSettings";
    public const string SettingsScene = "settingsScene";
    public const string LocalLobby = "localLobby";
    public const string LocalResults = "localResults";
    public const string Replays = "replays";

    /// <summary>The scene the application opens on; no scene loads it.</summary>
    public const string First = CompanyLogo;
}
