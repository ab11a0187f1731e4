using Midline.Engine.Rendering;
using Midline.Game.Match;

namespace Midline.Game.Scenes;

/// <summary>The game's colours.</summary>
public static class Palette
{
    /// <summary>Behind every screen.</summary>
    public static readonly Rgba Night = Rgba.Hex("#141A2E");

    /// <summary>The HUD columns beside the field.</summary>
    public static readonly Rgba Column = Rgba.Hex("#0C1122");

    /// <summary>Panels and cards.</summary>
    public static readonly Rgba Card = Rgba.Hex("#222B47");

    /// <summary>Card edges.</summary>
    public static readonly Rgba CardEdge = Rgba.Hex("#3A4670");

    /// <summary>Main text.</summary>
    public static readonly Rgba Text = Rgba.Hex("#F4F1E8");

    /// <summary>Secondary text.</summary>
    public static readonly Rgba Muted = Rgba.Hex("#9AA3C0");

    /// <summary>Buttons and highlights.</summary>
    public static readonly Rgba Accent = Rgba.Hex("#FFC83D");

    /// <summary>Text on accent buttons.</summary>
    public static readonly Rgba OnAccent = Rgba.Hex("#2A1F05");

    /// <summary>Quiet buttons.</summary>
    public static readonly Rgba Secondary = Rgba.Hex("#34406A");

    /// <summary>The Left (Red) team.</summary>
    public static readonly Rgba Red = Rgba.Hex("#E5535C");

    /// <summary>The Right (Blue) team.</summary>
    public static readonly Rgba Blue = Rgba.Hex("#3F8FF2");

    /// <summary>Field grass.</summary>
    public static readonly Rgba Grass = Rgba.Hex("#3B8A58");

    /// <summary>The lighter mowing stripes.</summary>
    public static readonly Rgba GrassStripe = Rgba.Hex("#43955F");

    /// <summary>Field lines.</summary>
    public static readonly Rgba Chalk = Rgba.Hex("#F2F4EC");

    /// <summary>Boundary walls.</summary>
    public static readonly Rgba Wall = Rgba.Hex("#1D2540");

    /// <summary>A team's colour.</summary>
    public static Rgba Of(Team team) => team == Team.Left ? Red : Blue;
}
