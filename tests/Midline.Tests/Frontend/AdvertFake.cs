using Midline.Game.Frontend;

namespace Midline.Tests.Frontend;

/// <summary>An advert service a test steers: placements are ready when the test says so, and every call is recorded.</summary>
internal sealed class FakeAdService : IAdService
{
    /// <summary>Whether every placement reports ready.</summary>
    public bool Ready { get; set; }

    /// <summary>The calls in order, as "Initialize gameId test", "Show placement", "ShowBanner placement", "SetBannerPosition TopLeft", "HideBanner".</summary>
    public List<string> Calls { get; } = new();

    public bool BannerShown { get; private set; }

    public BannerPosition? BannerPosition { get; private set; }

    public List<string> FullScreenShows { get; } = new();

    public void Initialize(string gameId, bool testMode) => Calls.Add($"Initialize {gameId} {testMode}");

    public bool IsReady(string placementId) => Ready;

    public void Show(string placementId)
    {
        Calls.Add($"Show {placementId}");
        if (Ready)
        {
            FullScreenShows.Add(placementId);
        }
    }

    public void SetBannerPosition(BannerPosition position)
    {
        Calls.Add($"SetBannerPosition {position}");
        BannerPosition = position;
    }

    public void ShowBanner(string placementId)
    {
        Calls.Add($"ShowBanner {placementId}");
        BannerShown |= Ready;
    }

    public void HideBanner()
    {
        Calls.Add("HideBanner");
        BannerShown = false;
    }
}
