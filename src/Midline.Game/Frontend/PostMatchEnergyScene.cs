using System.Globalization;
using Midline.Engine.Core;
using Midline.Engine.UI;

namespace Midline.Game.Frontend;

/// <summary>
/// The coin screen: the balance, the best balance, and the countdown of the daily period, at the end of which
/// the balance is set to 100 and a new period starts. The period is wall-clock time but only ends while this
/// screen is shown, so a player away for days gets one refresh when he next sees it.
/// </summary>
public sealed class PostMatchEnergyScene : Component
{
    /// <summary>Length of the daily coin period in milliseconds.</summary>
    public const long DayMilliseconds = 86_400_000;

    /// <summary>The balance of a player who sees the coin screen for the first time.</summary>
    public const int StartingCoins = 200;

    /// <summary>The balance after each daily refresh.</summary>
    public const int DailyCoins = 100;

    /// <summary>The countdown's format: hours, minutes and seconds.</summary>
    public const string CountdownFormat = "{0:D2}h:{1:D2}m:{2:D2}s";

    /// <summary>Origin of "LastEnergyTime".</summary>
    public static readonly DateTime Origin = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The balance line at start, then the countdown.</summary>
    public UiText? stagePlayerInformationText;

    /// <summary>The best balance and its date.</summary>
    public UiText? recordEnergyText;

    /// <summary>The Play button.</summary>
    public GameObject? playButton;

    /// <summary>The present instant in milliseconds since the origin, rounded to the nearest millisecond.</summary>
    public long CurrentTime() => (long)((Host.WallClock.UtcNow.ToUniversalTime() - Origin).TotalMilliseconds + 0.5);

    /// <inheritdoc/>
    public override void Start()
    {
        var prefs = Host.Prefs;
        if (!prefs.HasKey(ProfileKeys.LastEnergyTime))
        {
            prefs.SetString(ProfileKeys.LastEnergyTime, CurrentTime().ToString(CultureInfo.InvariantCulture));
        }
        if (!prefs.HasKey(ProfileKeys.EnergyLevel))
        {
            prefs.SetInt(ProfileKeys.EnergyLevel, StartingCoins);
        }
        if (stagePlayerInformationText != null)
        {
            stagePlayerInformationText.text = "Your Current Coin level for today is " + prefs.GetInt(ProfileKeys.EnergyLevel) + " Coin";
        }
        if (recordEnergyText != null && prefs.HasKey(ProfileKeys.RecordEnergyTime))
        {
            recordEnergyText.text = "Your top Coin record is " + prefs.GetInt(ProfileKeys.RecordEnergyLevel) + " achieved on "
                + prefs.GetString(ProfileKeys.RecordEnergyTime);
        }
        playButton?.SetActive(true);
    }

    /// <inheritdoc/>
    public override void Update()
    {
        var prefs = Host.Prefs;
        var now = CurrentTime();
        if (!long.TryParse(prefs.GetString(ProfileKeys.LastEnergyTime), NumberStyles.Integer, CultureInfo.InvariantCulture, out var last))
        {
            // A start that does not read as a number says nothing about the day: a new period starts, the balance stays.
            last = now;
            prefs.SetString(ProfileKeys.LastEnergyTime, now.ToString(CultureInfo.InvariantCulture));
        }
        var elapsed = now - last;
        if (stagePlayerInformationText != null)
        {
            stagePlayerInformationText.text = Countdown(DayMilliseconds - elapsed);
        }
        if (elapsed >= DayMilliseconds)
        {
            prefs.SetInt(ProfileKeys.EnergyLevel, DailyCoins);
            prefs.SetString(ProfileKeys.LastEnergyTime, now.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The remaining time as hours (whole days dropped), minutes and seconds; a period already over reads as zero.</summary>
    public static string Countdown(long remainingMilliseconds)
    {
        // Past the end the refresh comes in this same frame; a zero reads better than negative parts.
        var remaining = TimeSpan.FromMilliseconds(Math.Max(0, remainingMilliseconds));
        return string.Format(CultureInfo.InvariantCulture, CountdownFormat, remaining.Hours, remaining.Minutes, remaining.Seconds);
    }

    /// <summary>The Play button: to the lobby.</summary>
    public void playGame() => Host.LoadScene(SceneNames.LauncherScene);
}
