using System.Numerics;
using Midline.Engine.Rendering;

namespace Midline.Desktop.Drawing;

/// <summary>
/// How thick outlines are drawn, in window pixels. A line in proportion to its shape turns a big panel or
/// the field border into a heavy band, so outlines are an even thin line instead; only small round
/// controls keep a ring in proportion to their size, which is what makes them read as buttons.
/// </summary>
public static class OutlineWidth
{
    /// <summary>The UI's line in canvas pixels.</summary>
    public const float UiLine = 3f;

    /// <summary>The thickest ring a round UI control gets, in canvas pixels.</summary>
    public const float UiRoundMax = 8f;

    /// <summary>Share of a round control's smaller side its ring takes.</summary>
    public const float RoundShare = 0.08f;

    /// <summary>The world's line in world units.</summary>
    public const float WorldLine = 0.06f;

    /// <summary>No outline is drawn thinner than this, in window pixels, so it never breaks up.</summary>
    public const float MinPixels = 1.5f;

    /// <summary>Share of a picture's smaller side its parts' outlines take.</summary>
    public const float PictureShare = 0.02f;

    /// <summary>The outline of a UI shape of a canvas size on a canvas drawn at a scale.</summary>
    public static float ForUi(ShapeKind kind, Vector2 canvasSize, float scale)
    {
        var side = MathF.Min(canvasSize.X, canvasSize.Y);
        var canvas = kind is ShapeKind.Circle or ShapeKind.Ring
            ? Math.Clamp(side * RoundShare, UiLine, UiRoundMax)
            : MathF.Min(UiLine, side * RoundShare);
        return Visible(canvas * scale, side * scale);
    }

    /// <summary>The outline of a world shape of a size in window pixels, at a camera's pixels per unit.</summary>
    public static float ForWorld(Vector2 pixelSize, float pixelsPerUnit) =>
        Visible(WorldLine * pixelsPerUnit, MathF.Min(pixelSize.X, pixelSize.Y));

    /// <summary>The outline of a part of a picture drawn at a size in window pixels: it grows with the picture.</summary>
    public static float ForPicture(Vector2 pictureSize) => MathF.Max(1f, PictureShare * MathF.Min(pictureSize.X, pictureSize.Y));

    // Never thinner than a pixel and a half, and never so thick that the line swallows its shape.
    private static float Visible(float pixels, float side) => MathF.Min(MathF.Max(MinPixels, pixels), MathF.Max(MinPixels, side / 4));
}
