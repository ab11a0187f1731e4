using System.Numerics;
using Midline.Engine.Rendering;

namespace Midline.Desktop.Drawing;

/// <summary>
/// The outline of each shape as a convex polygon around its centre, in pixels with y down. Every shape
/// the game draws is convex, so one fill routine and one outline routine serve them all, turned or not.
/// </summary>
public static class ShapeGeometry
{
    /// <summary>Points of the shape's outline for a full size, in order around the shape.</summary>
    public static Vector2[] Outline(ShapeKind kind, Vector2 size)
    {
        var half = size / 2;
        return kind switch
        {
            ShapeKind.Circle or ShapeKind.Ring => Ellipse(half, Segments(MathF.Max(half.X, half.Y))),
            ShapeKind.Capsule => Capsule(half),
            ShapeKind.Triangle => [new(half.X, 0), new(-half.X, half.Y), new(-half.X, -half.Y)],
            ShapeKind.RoundedBox or ShapeKind.Sprite => RoundedBox(half, MathF.Min(half.X, half.Y) * 0.4f),
            _ => [new(-half.X, -half.Y), new(half.X, -half.Y), new(half.X, half.Y), new(-half.X, half.Y)],
        };
    }

    /// <summary>A rectangle with corners of the given radius.</summary>
    public static Vector2[] RoundedBox(Vector2 half, float radius)
    {
        radius = Math.Clamp(radius, 0, MathF.Min(half.X, half.Y));
        if (radius < 0.5f)
        {
            return [new(-half.X, -half.Y), new(half.X, -half.Y), new(half.X, half.Y), new(-half.X, half.Y)];
        }
        var steps = Math.Clamp((int)(radius / 2), 3, 10);
        var points = new List<Vector2>((steps + 1) * 4);
        var corners = new (Vector2 Centre, float Start)[]
        {
            (new(half.X - radius, -half.Y + radius), -90),
            (new(half.X - radius, half.Y - radius), 0),
            (new(-half.X + radius, half.Y - radius), 90),
            (new(-half.X + radius, -half.Y + radius), 180),
        };
        foreach (var (centre, start) in corners)
        {
            for (var i = 0; i <= steps; i++)
            {
                var a = (start + 90f * i / steps) * MathF.PI / 180f;
                points.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        }
        return points.ToArray();
    }

    /// <summary>An ellipse of the given half sizes.</summary>
    public static Vector2[] Ellipse(Vector2 half, int segments)
    {
        var points = new Vector2[segments];
        for (var i = 0; i < segments; i++)
        {
            var a = 2 * MathF.PI * i / segments;
            points[i] = new Vector2(MathF.Cos(a) * half.X, MathF.Sin(a) * half.Y);
        }
        return points;
    }

    /// <summary>A bar with round ends along its longer side.</summary>
    public static Vector2[] Capsule(Vector2 half)
    {
        var alongX = half.X >= half.Y;
        var r = alongX ? half.Y : half.X;
        var reach = (alongX ? half.X : half.Y) - r;
        var steps = Math.Max(6, Segments(r) / 2);
        var points = new List<Vector2>((steps + 1) * 2);
        for (var end = 0; end < 2; end++)
        {
            var sign = end == 0 ? 1 : -1;
            var centre = alongX ? new Vector2(sign * reach, 0) : new Vector2(0, sign * reach);
            var start = alongX ? (end == 0 ? -90f : 90f) : (end == 0 ? 0f : 180f);
            for (var i = 0; i <= steps; i++)
            {
                var a = (start + 180f * i / steps) * MathF.PI / 180f;
                points.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            }
        }
        return points.ToArray();
    }

    /// <summary>Turns local points by an angle (clockwise on screen, as y points down) and moves them to a centre.</summary>
    public static void Place(Span<Vector2> points, Vector2 centre, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        for (var i = 0; i < points.Length; i++)
        {
            var p = points[i];
            points[i] = centre + new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
        }
    }

    /// <summary>How far a curve's polygon may stray inside the true curve, in pixels: too little to see.</summary>
    public const float CurveTolerance = 0.35f;

    /// <summary>
    /// Segments for a curve of a radius in pixels: just enough that no edge strays more than the tolerance from
    /// the curve, so big rings stay round and small dots stay cheap. Every segment costs triangles in the fill
    /// and twice as many in the outline, which a software renderer pays for edge by edge.
    /// </summary>
    public static int Segments(float radius)
    {
        if (radius <= CurveTolerance)
        {
            return 12;
        }
        var step = 2 * MathF.Acos(1 - CurveTolerance / radius);
        return Math.Clamp((int)MathF.Ceiling(2 * MathF.PI / step), 12, 72);
    }
}
