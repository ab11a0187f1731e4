namespace Midline.Game.Frontend;

/// <summary>
/// The game's own adverts: no provider is reached; a placement is ready a short load after the service starts,
/// and each show picks the next of the game's house cards. The cards themselves are drawn by the game's overlay
/// from this state; the full-screen card may be closed once it has been up for <see cref="CloseAfterSeconds"/>.
/// </summary>
public sealed class HouseAdService : IAdService
{
    /// <summary>Game seconds from start-up until placements are ready.</summary>
    public const double LoadSeconds = 1.0;

    /// <summary>Game seconds the full-screen card stays up before it can be closed.</summary>
    public const double CloseAfterSeconds = 5.0;

    private readonly Func<double> _now;
    private double _readyAt = double.PositiveInfinity;
    private double _fullScreenOpenedAt;
    private int _shows;

    /// <summary>Makes the service over the host's game time.</summary>
    public HouseAdService(Func<double> now) => _now = now;

    /// <summary>True once the game has started the service.</summary>
    public bool Initialized { get; private set; }

    /// <summary>The game identifier given at start-up.</summary>
    public string GameId { get; private set; } = "";

    /// <summary>True when every card is to be marked as a test.</summary>
    public bool TestMode { get; private set; }

    /// <summary>True while the banner shows.</summary>
    public bool BannerShown { get; private set; }

    /// <summary>Where the banner sits.</summary>
    public BannerPosition BannerPosition { get; private set; } = BannerPosition.BottomCenter;

    /// <summary>Which house card the banner shows (counts up with every show).</summary>
    public int BannerCard { get; private set; }

    /// <summary>True while the full-screen card is up.</summary>
    public bool FullScreenShown { get; private set; }

    /// <summary>Which house card the full-screen placement shows.</summary>
    public int FullScreenCard { get; private set; }

    /// <summary>Seconds until the full-screen card can be closed (0 once it can, or when none is up).</summary>
    public double SecondsUntilClosable => FullScreenShown ? Math.Max(0, _fullScreenOpenedAt + CloseAfterSeconds - _now()) : 0;

    /// <summary>True when the full-screen card is up and may be closed.</summary>
    public bool CanClose => FullScreenShown && SecondsUntilClosable <= 0;

    /// <inheritdoc/>
    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId;
        TestMode = testMode;
        if (!Initialized)
        {
            Initialized = true;
            _readyAt = _now() + LoadSeconds;
        }
    }

    /// <inheritdoc/>
    public bool IsReady(string placementId) => Initialized && placementId.Length > 0 && _now() >= _readyAt;

    /// <inheritdoc/>
    public void Show(string placementId)
    {
        if (!IsReady(placementId) || FullScreenShown)
        {
            return;
        }
        FullScreenShown = true;
        FullScreenCard = _shows++;
        _fullScreenOpenedAt = _now();
    }

    /// <inheritdoc/>
    public void SetBannerPosition(BannerPosition position) => BannerPosition = position;

    /// <inheritdoc/>
    public void ShowBanner(string placementId)
    {
        if (!IsReady(placementId))
        {
            return;
        }
        if (!BannerShown)
        {
            BannerCard = _shows++;
        }
        BannerShown = true;
    }

    /// <inheritdoc/>
    public void HideBanner() => BannerShown = false;

    /// <summary>Closes the full-screen card if it may be closed; returns whether it closed.</summary>
    public bool Close()
    {
        if (!CanClose)
        {
            return false;
        }
        FullScreenShown = false;
        return true;
    }
}
