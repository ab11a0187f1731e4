using System.Numerics;
using Midline.Engine.UI;

namespace Midline.Desktop.Drawing;

/// <summary>
/// The largest 16:9 area centred in the window. The UI canvas (1280×720, y down) is scaled uniformly into it
/// and the world camera looks through the same area, so bars fill the rest of the window.
/// </summary>
public readonly record struct Letterbox(Vector2 Origin, float Scale)
{
    /// <summary>The area's size in window pixels.</summary>
    public Vector2 Size => UiElement.CanvasSize * Scale;

    /// <summary>The area for a window of the given size in pixels.</summary>
    public static Letterbox For(float windowWidth, float windowHeight)
    {
        var canvas = UiElement.CanvasSize;
        var scale = MathF.Max(0.01f, MathF.Min(windowWidth / canvas.X, windowHeight / canvas.Y));
        var size = canvas * scale;
        var origin = new Vector2(MathF.Floor((windowWidth - size.X) / 2), MathF.Floor((windowHeight - size.Y) / 2));
        return new Letterbox(origin, scale);
    }

    /// <summary>A canvas point in window pixels.</summary>
    public Vector2 ToScreen(Vector2 canvasPoint) => Origin + canvasPoint * Scale;

    /// <summary>A window pixel on the canvas; points in the bars fall outside 0..1280 × 0..720.</summary>
    public Vector2 ToCanvas(Vector2 screenPoint) => (screenPoint - Origin) / Scale;

    /// <summary>True when a window pixel lies inside the area.</summary>
    public bool Contains(Vector2 screenPoint)
    {
        var c = ToCanvas(screenPoint);
        return c.X >= 0 && c.Y >= 0 && c.X <= UiElement.CanvasSize.X && c.Y <= UiElement.CanvasSize.Y;
    }
}
