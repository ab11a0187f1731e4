/*
 * Checks the coin countdown on the two online results screens and the daily refresh behind it. A
 * case writes a balance and a period start into an in-memory profile, opens a scene through Open,
 * then moves a manual clock and runs frames, reading back the profile and the countdown text. Once
 * 24 hours have passed since the stored start, the balance is set to 100 and the start moves to
 * now. Clock and frames are stepped separately, so the clock must be advanced before the frame
 * that should see the new time.
 */
using System.Globalization;
using Midline.Engine.Core;
using Midline.Engine.Platform;
using Midline.Engine.Profile;
using Midline.Engine.UI;
using Midline.Game;
using Midline.Game.Frontend;
using Xunit;

namespace Midline.Tests.Frontend;

public sealed class CoinScreenTests
{
    private const double Frame = 1.0 / 60.0;
    private static readonly DateTime Noon = new(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// xUnit builds a new instance for each case, so clock and profile start fresh. The clock moves
    /// only through Advance; the delta given to RunFrame leaves it where it is.
    /// </summary>
    private readonly ManualWallClock _clock = new(Noon);
    private readonly PrefsStore _prefs = MidlineGame.MemoryProfile();

    /// <summary>
    /// Builds the stored form of a period start: whole milliseconds since the scene's Origin, as
    /// culture-independent digits.
    /// </summary>
    private static string Ms(DateTime utc) => ((long)(utc - PostMatchEnergyScene.Origin).TotalMilliseconds).ToString(CultureInfo.InvariantCulture);

    private GameHost Open(string scene = SceneNames.RewardScene)
    {
        var host = MidlineGame.CreateHost(_prefs, 1);
        // The clock has to be in place before Start, because the opening scene already reads it:
        // on a first start the period start is stored before any frame runs.
        host.WallClock = _clock;
        host.Start(scene);
        return host;
    }

    private static string Info(GameHost host) => host.Scene!.Find("StagePlayerInformationText")!.GetComponent<UiText>()!.text;

    [Fact]
    public void Exactly_a_day_old_shows_zero_refreshes_to_100_and_the_next_frame_starts_a_new_day()
    {
        // A start exactly 24 hours back leaves zero to wait, and zero already counts as due.
        _prefs.SetInt(ProfileKeys.EnergyLevel, 340);
        _prefs.SetString(ProfileKeys.LastEnergyTime, Ms(Noon.AddDays(-1)));
        var host = Open();
        host.RunFrame(Frame);
        Assert.Equal("00h:00m:00s", Info(host));
        Assert.Equal(100, _prefs.GetInt(ProfileKeys.EnergyLevel));
        Assert.Equal(Ms(Noon), _prefs.GetString(ProfileKeys.LastEnergyTime));

        // One frame into the new day about 23:59:59.98 remains, and the countdown drops the
        // fraction.
        _clock.Advance(TimeSpan.FromSeconds(Frame));
        host.RunFrame(Frame);
        Assert.Equal("23h:59m:59s", Info(host));
    }

    [Theory]
    [InlineData(SceneNames.RewardScene)]
    [InlineData(SceneNames.LoserScene)]
    public void After_the_daily_refresh_the_results_screen_shows_the_balance_stored(string scene)
    {
        // 555 is stored before the scene opens, so a label that kept the old balance would fail
        // here.
        _prefs.SetInt(ProfileKeys.EnergyLevel, 555);
        _prefs.SetString(ProfileKeys.LastEnergyTime, Ms(Noon.AddDays(-2)));
        var host = Open(scene);
        host.RunFrame(Frame);
        host.RunFrame(Frame);
        Assert.Equal(100, _prefs.GetInt(ProfileKeys.EnergyLevel));
        Assert.Equal("100", host.Scene!.FindComponent<ShowCoinBalanceScript>()!.scoreText!.text);
    }

    [Theory]
    [InlineData("yesterday")]
    [InlineData("")]
    [InlineData("99999999999999999999999")]
    public void An_unreadable_period_start_begins_a_new_day_and_leaves_the_balance_alone(string stored)
    {
        // The inputs do not parse as a time, among them a number too large for a long. A due
        // refresh would set the balance to 100; this path only rewrites the start.
        _prefs.SetInt(ProfileKeys.EnergyLevel, 555);
        _prefs.SetString(ProfileKeys.LastEnergyTime, stored);
        var host = Open();
        host.RunFrame(Frame);
        Assert.Equal(555, _prefs.GetInt(ProfileKeys.EnergyLevel));
        Assert.Equal(Ms(Noon), _prefs.GetString(ProfileKeys.LastEnergyTime));
        // A whole day ahead: the day itself is dropped from the countdown.
        Assert.Equal("00h:00m:00s", Info(host));
    }

    [Fact]
    public void A_stored_time_in_the_future_gives_no_refresh_until_a_day_after_it()
    {
        _prefs.SetInt(ProfileKeys.EnergyLevel, 340);
        _prefs.SetString(ProfileKeys.LastEnergyTime, Ms(Noon.AddHours(2)));
        var host = Open(SceneNames.LoserScene);
        host.RunFrame(Frame);
        // 26 hours remain; the whole day is dropped from the countdown.
        Assert.Equal("02h:00m:00s", Info(host));

        // The refresh falls due after 26 hours: two until the stored start and 24 more. One
        // millisecond short of that the countdown already reads zero, but the balance must hold.
        _clock.Advance(TimeSpan.FromHours(26) - TimeSpan.FromMilliseconds(1));
        host.RunFrame(Frame);
        Assert.Equal(340, _prefs.GetInt(ProfileKeys.EnergyLevel));
        Assert.Equal("00h:00m:00s", Info(host));

        _clock.Advance(TimeSpan.FromMilliseconds(1));
        host.RunFrame(Frame);
        Assert.Equal(100, _prefs.GetInt(ProfileKeys.EnergyLevel));
    }

    [Fact]
    public void Three_days_away_gives_one_refresh()
    {
        // Starting below zero shows that the refresh sets 100 instead of adding to the balance.
        _prefs.SetInt(ProfileKeys.EnergyLevel, -300);
        _prefs.SetString(ProfileKeys.LastEnergyTime, Ms(Noon.AddDays(-3).AddMinutes(-7)));
        var host = Open();
        host.RunFrame(Frame);
        Assert.Equal(100, _prefs.GetInt(ProfileKeys.EnergyLevel));
        Assert.Equal("00h:00m:00s", Info(host));

        // Spend some after the refresh: the following frames leave the balance alone.
        _prefs.SetInt(ProfileKeys.EnergyLevel, 0);
        // The 120 steps come to just under two seconds since the refresh, hence 23:59:58. A
        // countdown still tied to the old start, with its odd seven minutes, would read
        // differently.
        for (var i = 0; i < 120; i++)
        {
            _clock.Advance(TimeSpan.FromSeconds(Frame));
            host.RunFrame(Frame);
        }
        Assert.Equal(0, _prefs.GetInt(ProfileKeys.EnergyLevel));
        Assert.Equal("23h:59m:58s", Info(host));
    }

    [Fact]
    public void The_first_start_gives_200_coins_and_starts_the_day_and_a_spent_balance_is_left_alone()
    {
        var host = Open();
        Assert.Equal(200, _prefs.GetInt(ProfileKeys.EnergyLevel));
        Assert.Equal(Ms(Noon), _prefs.GetString(ProfileKeys.LastEnergyTime));
        Assert.Equal("Your Current Coin level for today is 200 Coin", Info(host));
        Assert.Equal("", host.Scene!.Find("RecordEnergyText")!.GetComponent<UiText>()!.text);
        _clock.Advance(TimeSpan.FromSeconds(1));
        host.RunFrame(Frame);
        Assert.Equal("23h:59m:59s", Info(host));
        Assert.Equal(200, _prefs.GetInt(ProfileKeys.EnergyLevel));

        // A new player who starts his first online match before ever seeing the coin screen keeps his −100.
        var newcomer = MidlineGame.MemoryProfile();
        // Here the balance key exists but the period start does not, so the day begins without the
        // 200 coins.
        newcomer.SetInt(ProfileKeys.EnergyLevel, -100);
        newcomer.SetInt(ProfileKeys.RecordEnergyLevel, 300);
        newcomer.SetString(ProfileKeys.RecordEnergyTime, "Thursday, 24 December 2026");
        var other = MidlineGame.CreateHost(newcomer, 1);
        other.WallClock = _clock;
        other.Start(SceneNames.LoserScene);
        other.RunFrame(Frame);
        Assert.Equal(-100, newcomer.GetInt(ProfileKeys.EnergyLevel));
        Assert.Equal("Your top Coin record is 300 achieved on Thursday, 24 December 2026",
            other.Scene!.Find("RecordEnergyText")!.GetComponent<UiText>()!.text);
    }

    [Theory]
    [InlineData(SceneNames.RewardScene)]
    [InlineData(SceneNames.LoserScene)]
    public void Play_on_the_online_results_screens_leads_to_the_lobby(string scene)
    {
        var host = Open(scene);
        host.RunFrame(Frame);
        Assert.NotNull(host.Scene!.Find("CoinPlayButton"));
        host.Input.ClickButton("CoinPlayButton");
        host.RunFrame(Frame);
        Assert.Equal(SceneNames.LauncherScene, host.Scene!.Name);
    }
}
