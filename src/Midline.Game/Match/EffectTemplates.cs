namespace Midline.Game.Match;

/// <summary>Names of the effect and banner templates scenes spawn copies of.</summary>
public static class EffectTemplates
{
    /// <summary>The spark where the Raider touches a Defender.</summary>
    public const string Clash = "ClashEffect";

    /// <summary>The burst when a touch scores.</summary>
    public const string AttackerPoint = "AttackerPointEffect";

    /// <summary>The burst when the Defenders win the stage.</summary>
    public const string DefenderPoint = "DefenderPointEffect";

    /// <summary>The puff when a character disappears.</summary>
    public const string Disappear = "DisappearEffect";

    /// <summary>Banner: the raid came home with both points.</summary>
    public const string RaiderWinBanner = "RaiderWinBanner";

    /// <summary>Banner: the raid came home with fewer than two points.</summary>
    public const string RaiderScoreBanner = "RaiderScoreBanner";

    /// <summary>Banner: the Defenders held the Raider.</summary>
    public const string DefendersWinBanner = "DefendersWinBanner";

    /// <summary>Confetti over the field with every banner.</summary>
    public const string Confetti = "Confetti";
}
