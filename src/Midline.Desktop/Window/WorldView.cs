using System.Numerics;
using Midline.Engine.Rendering;

namespace Midline.Desktop.Window;

/// <summary>
/// Maps world units (x right, y up, degrees counter-clockwise) to window pixels (y down) through an
/// orthographic camera that shows orthographicSize units above and below its centre.
/// </summary>
public readonly record struct WorldView(Letterbox Box, Vector2 CameraPosition, float CameraRotation, float OrthographicSize)
{
    /// <summary>The view of a camera at a position.</summary>
    public static WorldView Of(Letterbox box, Camera2D camera) =>
        new(box, new Vector2(camera.gameObject.Position.X, camera.gameObject.Position.Y), camera.gameObject.Rotation,
            MathF.Max(0.001f, camera.orthographicSize));

    /// <summary>Window pixels per world unit.</summary>
    public float PixelsPerUnit => Box.Size.Y / (2 * OrthographicSize);

    /// <summary>A world point in window pixels.</summary>
    public Vector2 ToScreen(Vector2 world)
    {
        var d = world - CameraPosition;
        var (sin, cos) = MathF.SinCos(-CameraRotation * MathF.PI / 180f);
        var local = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        var centre = Box.Origin + Box.Size / 2;
        return centre + new Vector2(local.X, -local.Y) * PixelsPerUnit;
    }

    /// <summary>A world angle (counter-clockwise, y up) as a window angle (clockwise, y down).</summary>
    public float ToScreenAngle(float worldDegrees) => -(worldDegrees - CameraRotation);
}
