namespace Midline.Game.Match;

/// <summary>Object tags the characters and controllers find each other by.</summary>
public static class Tags
{
    /// <summary>The object that carries the stage controller.</summary>
    public const string GameManager = "GameManagerTag";

    /// <summary>The Raider.</summary>
    public const string Raider = "Raider";

    /// <summary>Each Defender.</summary>
    public const string Defenders = "Defenders";

    /// <summary>The on-screen grab button.</summary>
    public const string GrabButton = "GrabButtonTag";

    /// <summary>The on-screen third (disappear) button.</summary>
    public const string ThirdButton = "ThirdButtonTag";
}
