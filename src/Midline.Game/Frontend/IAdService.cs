namespace Midline.Game.Frontend;

/// <summary>Where the banner sits on the screen.</summary>
public enum BannerPosition
{
    /// <summary>The top-left corner.</summary>
    TopLeft,

    /// <summary>The middle of the bottom edge.</summary>
    BottomCenter,
}

/// <summary>The advertising service: banner and full-screen placements, each ready once loaded.</summary>
public interface IAdService
{
    /// <summary>Starts the service for a game identifier; test mode marks every advert as a test.</summary>
    void Initialize(string gameId, bool testMode);

    /// <summary>True once the placement has loaded and can be shown.</summary>
    bool IsReady(string placementId);

    /// <summary>Shows a full-screen placement; nothing happens while it is not ready.</summary>
    void Show(string placementId);

    /// <summary>Moves the banner.</summary>
    void SetBannerPosition(BannerPosition position);

    /// <summary>Shows a banner placement; nothing happens while it is not ready.</summary>
    void ShowBanner(string placementId);

    /// <summary>Hides the banner.</summary>
    void HideBanner();
}
