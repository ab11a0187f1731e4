using System.Collections;
using System.Globalization;
using Midline.Engine.Core;
using Midline.Engine.Timing;
using Midline.Engine.UI;

namespace Midline.Game.Frontend;

/// <summary>
/// The balance on the menu and the results screens, the victory count and the bot score line, the leave and tutorial
/// buttons, and the adverts, whose arrival also moves the bot difficulty one step after a bot win or loss.
/// </summary>
public sealed class ShowCoinBalanceScript : Component
{
    /// <summary>The banner placement.</summary>
    public const string BannerPlacement = AdvertSettings.BannerPlacement;

    /// <summary>The full-screen placement; its readiness starts the adverts.</summary>
    public const string VideoPlacement = AdvertSettings.RewardedVideo;

    /// <summary>Seconds between two checks of the full-screen placement.</summary>
    public const double CheckInterval = 0.5;

    /// <summary>The easiest and hardest bot levels.</summary>
    public const int MinBotLevel = 1, MaxBotLevel = 3;

    /// <summary>The balance.</summary>
    public UiText? scoreText;

    /// <summary>"Total Victories: …" on the online results screens.</summary>
    public UiText? VictoryRateText;

    /// <summary>The player's name on the online results screens.</summary>
    public UiText? PlayerNameText;

    /// <summary>The last bot match's score on the bot results screens.</summary>
    public UiText? BotScoreText;

    /// <summary>The computer's level of the match just played, on the bot results screens.</summary>
    public UiText? BotLevelText;

    /// <summary>The advert service's game identifier.</summary>
    public string gameId = AdvertSettings.GameId;

    /// <summary>The banner placement used.</summary>
    public string myPlacementId = BannerPlacement;

    /// <summary>The full-screen placement used.</summary>
    public string myPlacementIdVideo = VideoPlacement;

    /// <summary>True marks every advert as a test.</summary>
    public bool testMode = AdvertSettings.TestMode;

    /// <inheritdoc />
    public override void Update()
    {
        // The balance can change under this screen (the daily refresh beside it): it shows what is stored.
        var shown = Host.Prefs.GetInt(ProfileKeys.EnergyLevel).ToString(CultureInfo.InvariantCulture);
        if (scoreText != null && scoreText.text != shown)
        {
            scoreText.text = shown;
        }
    }

    /// <inheritdoc />
    public override void Start()
    {
        var prefs = Host.Prefs;
        var name = Scene.Name;
        SetText(scoreText, prefs.GetInt(ProfileKeys.EnergyLevel).ToString(CultureInfo.InvariantCulture));
        if (name == SceneNames.RewardScene)
        {
            ProfileKeys.CountVictory(prefs);
        }
        if (name.Contains("character", StringComparison.Ordinal))
        {
            Host.Adverts.HideBanner();
            return;
        }
        if (name.Contains("Bot", StringComparison.Ordinal))
        {
            SetText(BotScoreText, "Score : " + prefs.GetString(ProfileKeys.BotRightScorePrefKey, "0") + " - " + prefs.GetString(ProfileKeys.BotLeftScorePrefKey, "0"));
            SetText(BotLevelText, Bots.BotLevel.Line(Bots.BotLevel.Read(prefs)));
        }
        else
        {
            SetText(VictoryRateText, "Total Victories: " + prefs.GetInt(ProfileKeys.VictoryCount, 0).ToString(CultureInfo.InvariantCulture)
                + " out of " + prefs.GetInt(ProfileKeys.GameCount, 0).ToString(CultureInfo.InvariantCulture) + " Games");
            SetText(PlayerNameText, prefs.GetString(ProfileKeys.PlayerName));
        }
        Host.Adverts.Initialize(gameId, testMode);
        StartSequence(Adverts());
    }

    /// <summary>Back to the menu.</summary>
    public void LeaveRoom() => Host.LoadScene(SceneNames.CharacterSelection);

    /// <summary>Another bot match at once, past the lobby's search.</summary>
    public void playAgain() => Host.LoadScene(SceneNames.PreBotMatchScene);

    /// <summary>To the rules overview.</summary>
    public void openTutorialFromBotScene() => Host.LoadScene(SceneNames.OverViewTutorial);

    // Waits for the full-screen placement; a service that never has it ready shows nothing and changes nothing.
    private IEnumerator Adverts()
    {
        var ads = Host.Adverts;
        while (!ads.IsReady(myPlacementIdVideo))
        {
            yield return Wait.Seconds(CheckInterval);
        }
        if (Scene.Name == SceneNames.BotLoserScene)
        {
            ads.SetBannerPosition(BannerPosition.TopLeft);
            if (Bots.BotLevel.Read(Host.Prefs) != MinBotLevel)
            {
                ads.Show(myPlacementIdVideo);
                AdjustBotLevel();
                yield break;
            }
        }
        else
        {
            ads.SetBannerPosition(BannerPosition.BottomCenter);
        }
        ads.ShowBanner(myPlacementId);
        AdjustBotLevel();
    }

    // One step down after a bot loss, one up after a bot win, kept within 1..3.
    private void AdjustBotLevel()
    {
        var prefs = Host.Prefs;
        var level = Bots.BotLevel.Read(prefs);
        var next = level;
        if (Scene.Name == SceneNames.BotLoserScene && level > MinBotLevel)
        {
            next = level - 1;
        }
        else if (Scene.Name == SceneNames.BotRewardScene && level < MaxBotLevel)
        {
            next = level + 1;
        }
        if (next != level)
        {
            prefs.SetInt(ProfileKeys.BotLevel, next);
            SetText(BotLevelText, Bots.BotLevel.Line(level) + $", next match at level {next}");
        }
    }

    private static void SetText(UiText? text, string value)
    {
        if (text != null)
        {
            text.text = value;
        }
    }
}
