using System.Numerics;

namespace Midline.Desktop.Drawing;

/// <summary>
/// The band a trail is drawn as: a left and a right edge at each of its points, the band as wide as the
/// trail at its head and narrowing to nothing as points age, fading with them.
/// </summary>
public static class TrailBand
{
    /// <summary>One cross-section of the band, in window pixels, with how visible it is.</summary>
    public readonly record struct Edge(Vector2 Left, Vector2 Right, float Alpha);

    // Points closer together than this give no direction to the band and are passed over.
    private const float MinStep = 0.5f;

    /// <summary>The band's cross-sections for points in window pixels, oldest first, with ages in [0, 1].</summary>
    public static List<Edge> Edges(IReadOnlyList<(Vector2 Point, float Age)> points, float headWidth)
    {
        var kept = new List<(Vector2 Point, float Age)>(points.Count);
        foreach (var p in points)
        {
            if (kept.Count == 0 || Vector2.Distance(kept[^1].Point, p.Point) >= MinStep)
            {
                kept.Add(p);
            }
            else
            {
                // Keep the newest age of the crowded points, so the head stays at full width.
                kept[^1] = (kept[^1].Point, p.Age);
            }
        }
        var edges = new List<Edge>(kept.Count);
        if (kept.Count < 2)
        {
            return edges;
        }
        for (var i = 0; i < kept.Count; i++)
        {
            var before = kept[Math.Max(0, i - 1)].Point;
            var after = kept[Math.Min(kept.Count - 1, i + 1)].Point;
            // The direction through a point is that of its neighbours, so adjoining pieces share their edge.
            var span = after - before;
            if (span.LengthSquared() < 1e-6f)
            {
                // Doubled back onto itself: the step into this point gives the direction.
                span = kept[i].Point - before;
            }
            var along = Vector2.Normalize(span);
            var across = new Vector2(-along.Y, along.X);
            var life = 1 - Math.Clamp(kept[i].Age, 0f, 1f);
            var half = headWidth * life / 2;
            edges.Add(new Edge(kept[i].Point + across * half, kept[i].Point - across * half, life));
        }
        return edges;
    }
}
