/*
 * Drives HouseAdService on a clock that moves only when a test adds to _now, so loading and
 * closing times are checked without waiting. Service() hands the service a delegate over that
 * field, which means a later change to _now is seen at once. xUnit makes a new instance of the
 * class for each test, so every test starts at 100.
 */
using Midline.Game.Frontend;
using Xunit;

namespace Midline.Tests.Frontend;

public sealed class AdvertServiceTests
{
    private double _now = 100;

    private HouseAdService Service() => new(() => _now);

    [Fact]
    public void Placements_are_ready_only_a_second_after_start_up_and_nothing_shows_before()
    {
        var ads = Service();
        Assert.False(ads.IsReady("rewardedVideo"));
        ads.ShowBanner("bannerPlacement");
        Assert.False(ads.BannerShown);

        ads.Initialize("house", testMode: false);
        // At 100.99 the placements are still loading; the 0.01 added further down brings the clock
        // to the full second.
        _now += 0.99;
        Assert.False(ads.IsReady("bannerPlacement"));
        ads.Show("rewardedVideo");
        Assert.False(ads.FullScreenShown);

        _now += 0.01;
        Assert.True(ads.IsReady("bannerPlacement"));
        Assert.True(ads.IsReady("rewardedVideo"));
        // A second start-up, as every result screen does, does not load again.
        ads.Initialize("house", testMode: true);
        // The clock has not moved since the second Initialize, so a restarted load would report
        // not ready here.
        Assert.True(ads.IsReady("rewardedVideo"));
        Assert.True(ads.TestMode);
    }

    [Fact]
    public void The_full_screen_card_can_be_closed_only_after_five_seconds()
    {
        var ads = Service();
        ads.Initialize("house", false);
        _now += HouseAdService.LoadSeconds;
        ads.Show("rewardedVideo");
        Assert.True(ads.FullScreenShown);
        Assert.Equal(5, ads.SecondsUntilClosable, 6);

        _now += 4.99;
        Assert.False(ads.Close());
        Assert.True(ads.FullScreenShown);
        Assert.InRange(ads.SecondsUntilClosable, 0.009, 0.011);

        _now += 0.01;
        Assert.True(ads.Close());
        Assert.False(ads.FullScreenShown);
    }

    [Fact]
    public void Banner_moves_hides_and_each_show_takes_the_next_card()
    {
        var ads = Service();
        ads.Initialize("house", false);
        _now += 2;
        ads.SetBannerPosition(BannerPosition.TopLeft);
        ads.ShowBanner("bannerPlacement");
        Assert.True(ads.BannerShown);
        Assert.Equal(BannerPosition.TopLeft, ads.BannerPosition);
        var first = ads.BannerCard;
        ads.ShowBanner("bannerPlacement");
        // Showing a banner that is already up keeps its card; only a show after HideBanner moves
        // on to another.
        Assert.Equal(first, ads.BannerCard);
        ads.HideBanner();
        Assert.False(ads.BannerShown);
        ads.ShowBanner("bannerPlacement");
        Assert.NotEqual(first, ads.BannerCard);
    }
}
