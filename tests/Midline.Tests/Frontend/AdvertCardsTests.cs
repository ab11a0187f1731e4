/*
 * Plays the house adverts in real game scenes and checks both the service's state and the objects
 * on screen. Tests that start the service themselves call Initialize, let LoadSeconds pass and
 * only then show an advert. A frame must run after a change before the scene is inspected, since
 * that is when cards appear, close or go away.
 */
using Midline.Engine.Input;
using Midline.Engine.UI;
using Midline.Game.Frontend;
using Xunit;

namespace Midline.Tests.Frontend;

public sealed class AdvertCardsTests
{
    /// <summary>
    /// The object must be in the scene and hold a UiText; otherwise the test stops with a null
    /// reference.
    /// </summary>
    private static string Text(GameFixture game, string name) => game.Scene.Find(name)!.GetComponent<UiText>()!.text;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_full_screen_card_counts_down_and_closes_on_a_click_or_a_key_only_after_five_seconds(bool withKey)
    {
        var game = new GameFixture(SceneNames.CharacterSelection);
        var ads = (HouseAdService)game.Host.Adverts;
        ads.Initialize("house", testMode: true);
        game.Run(HouseAdService.LoadSeconds);
        ads.Show(AdvertSettings.RewardedVideo);
        game.RunFrame();

        Assert.NotNull(game.Scene.Find("AdvertFullScreen"));
        Assert.Equal(HouseAdvertCards.TestMark, Text(game, "AdvertFullScreenTest"));
        Assert.Contains(Text(game, "AdvertFullScreenTitle"), HouseAdvertCards.Cards.Select(c => c.Title));
        Assert.Equal("You can close this in 5 s", Text(game, "AdvertCountdown"));
        // The card takes every touch, so the menu under it cannot be pressed while it shows.
        Assert.Same(game.Scene.Find("AdvertFullScreen")!.GetComponent<UiButton>(), UiTree.ButtonAt(game.Scene, new System.Numerics.Vector2(640, 600)));

        // About half a second is left, which the countdown rounds up to 1 s. A click and Escape at
        // this point must both be ignored.
        game.Run(4.5);
        game.Host.Input.ClickButton("AdvertFullScreen");
        game.Host.Input.Tap(Key.Escape);
        game.RunFrame();
        Assert.True(ads.FullScreenShown);
        Assert.Equal("You can close this in 1 s", Text(game, "AdvertCountdown"));

        // With the frames already run, this takes the card just past its five seconds.
        game.Run(0.5);
        if (withKey)
        {
            game.Host.Input.Tap(Key.Enter);
        }
        else
        {
            game.Host.Input.ClickButton("AdvertFullScreen");
        }
        game.RunFrame();
        Assert.False(ads.FullScreenShown);
        Assert.Null(game.Scene.Find("AdvertFullScreen"));
    }

    [Fact]
    public void A_clicked_banner_or_full_screen_card_opens_what_it_offers_the_card_only_once_it_may_close()
    {
        var game = new GameFixture(SceneNames.BotDrawScene);
        var ads = (HouseAdService)game.Host.Adverts;
        // This scene brings up its banner by itself; the test only waits, for at most two seconds.
        Assert.True(game.RunUntil(() => ads.BannerShown, 2));
        game.RunFrame();
        // The card number can run past the end of the offers, so the remainder picks one. It is
        // read before the click, which leaves the scene.
        var offer = HouseAdvertCards.Offers[ads.BannerCard % HouseAdvertCards.Offers.Length];
        game.Click("AdvertBanner");
        game.RunFrame();
        Assert.Equal(offer, game.SceneName);

        // A fresh game, because the banner click has taken the first one to another scene.
        var results = new GameFixture(SceneNames.BotDrawScene);
        var full = (HouseAdService)results.Host.Adverts;
        full.Initialize("house", testMode: true);
        results.Run(HouseAdService.LoadSeconds);
        full.Show(AdvertSettings.RewardedVideo);
        results.RunFrame();
        // The card is a button apart from the AdvertFullScreen one around it. Clicked too early,
        // it neither closes nor changes the scene.
        results.Click("AdvertFullScreenCard");
        Assert.True(full.FullScreenShown);
        Assert.Equal(SceneNames.BotDrawScene, results.SceneName);
        results.Run(HouseAdService.CloseAfterSeconds);
        var card = HouseAdvertCards.Offers[full.FullScreenCard % HouseAdvertCards.Offers.Length];
        results.Click("AdvertFullScreenCard");
        results.RunFrame();
        Assert.False(full.FullScreenShown);
        Assert.Equal(card, results.SceneName);
    }

    [Fact]
    public void The_banner_outlives_its_scene_moves_and_carries_no_test_mark_out_of_test_mode()
    {
        var game = new GameFixture(SceneNames.CharacterSelection);
        var ads = (HouseAdService)game.Host.Adverts;
        // Nothing is built for adverts here until one is shown, not even a hidden object.
        Assert.Null(game.Scene.FindIncludingHidden("AdvertCards"));
        ads.Initialize("house", testMode: false);
        game.Run(HouseAdService.LoadSeconds);
        ads.SetBannerPosition(BannerPosition.TopLeft);
        ads.ShowBanner(AdvertSettings.BannerPlacement);
        game.RunFrame();
        var banner = game.Scene.Find("AdvertBanner")!.GetComponent<UiElement>()!;
        // The canvas is 1280 by 720, so a centre left of 640 and above 360 lies in the top left
        // quarter.
        Assert.True(banner.CanvasCenter.X < 640 && banner.CanvasCenter.Y < 360);
        Assert.Equal("", Text(game, "AdvertBannerTest"));

        game.Host.LoadScene(SceneNames.LauncherScene);
        game.RunFrame();
        game.RunFrame();
        Assert.Equal(SceneNames.LauncherScene, game.SceneName);
        // ShowBanner was not called again after the load, so the banner was carried over into the
        // new scene.
        Assert.NotNull(game.Scene.Find("AdvertBanner"));
        ads.HideBanner();
        game.RunFrame();
        Assert.Null(game.Scene.Find("AdvertBanner"));
    }
}
