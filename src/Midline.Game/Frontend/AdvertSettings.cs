namespace Midline.Game.Frontend;

/// <summary>The advert settings: the service's game identifier, its test flag and the two placements.</summary>
public static class AdvertSettings
{
    /// <summary>The game identifier the advert service starts with; the house service has no account behind it.</summary>
    public const string GameId = "midline-house";

    /// <summary>Whether every advert is marked as a test. Off for players; tests and screenshots may start the service with it on.</summary>
    public static readonly bool TestMode = false;

    /// <summary>The banner placement.</summary>
    public const string BannerPlacement = "bannerPlacement";

    /// <summary>The full-screen placement.</summary>
    public const string RewardedVideo = "rewardedVideo";
}
