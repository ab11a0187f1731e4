using System.Numerics;
using Midline.Engine.Rendering;
using Midline.Engine.UI;

namespace Midline.Desktop.Drawing;

/// <summary>
/// Maps world units (x right, y up, degrees counter-clockwise) to window pixels (y down) through an
/// orthographic camera that shows orthographicSize units above and below its centre, drawn into a viewport
/// of the canvas (canvas pixels, top-left and size).
/// </summary>
public readonly record struct WorldView(Letterbox Box, Vector2 CameraPosition, float CameraRotation, float OrthographicSize,
    Vector2 ViewportPosition, Vector2 ViewportSize)
{
    /// <summary>A view that fills the whole canvas.</summary>
    public WorldView(Letterbox box, Vector2 cameraPosition, float cameraRotation, float orthographicSize)
        : this(box, cameraPosition, cameraRotation, orthographicSize, Vector2.Zero, UiElement.CanvasSize)
    {
    }

    /// <summary>The view of a camera at a position.</summary>
    public static WorldView Of(Letterbox box, Camera2D camera) =>
        new(box, camera.ViewCentre, camera.gameObject.Rotation,
            MathF.Max(0.001f, camera.orthographicSize), camera.viewportPosition, camera.viewportSize);

    /// <summary>Window pixels per world unit.</summary>
    public float PixelsPerUnit => ViewportSize.Y * Box.Scale / (2 * OrthographicSize);

    /// <summary>The viewport in window pixels: top-left corner and size.</summary>
    public (Vector2 TopLeft, Vector2 Size) ScreenViewport => (Box.ToScreen(ViewportPosition), ViewportSize * Box.Scale);

    /// <summary>True when the viewport is the whole canvas, so nothing needs clipping.</summary>
    public bool FillsCanvas => ViewportPosition == Vector2.Zero && ViewportSize == UiElement.CanvasSize;

    /// <summary>A world point in window pixels.</summary>
    public Vector2 ToScreen(Vector2 world)
    {
        var d = world - CameraPosition;
        var (sin, cos) = MathF.SinCos(-CameraRotation * MathF.PI / 180f);
        var local = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        var centre = Box.ToScreen(ViewportPosition + ViewportSize / 2);
        return centre + new Vector2(local.X, -local.Y) * PixelsPerUnit;
    }

    /// <summary>A world angle (counter-clockwise, y up) as a window angle (clockwise, y down).</summary>
    public float ToScreenAngle(float worldDegrees) => -(worldDegrees - CameraRotation);
}
