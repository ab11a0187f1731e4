using System.Numerics;
using Midline.Engine.Core;

namespace Midline.Engine.Rendering;

/// <summary>A fading line behind a moving object: the positions of the last moments.</summary>
public sealed class TrailRenderer : Component
{
    private readonly Queue<(Vector2 Point, double Time)> _points = new();
    private Vector2 _last;

    /// <summary>How long a point of the trail lasts, seconds.</summary>
    public float time = 0.45f;

    /// <summary>Width at the head, world units.</summary>
    public float width = 0.35f;

    /// <summary>Colour at the head; the tail fades out.</summary>
    public Rgba color = Rgba.White;

    /// <summary>Draw order among world pictures.</summary>
    public int sortingOrder = -10;

    /// <summary>The trail's points, oldest first, with their age in [0, 1].</summary>
    public IEnumerable<(Vector2 Point, float Age)> Points
    {
        get
        {
            var now = Scene.Time;
            foreach (var (p, t) in _points)
            {
                yield return (p, Math.Clamp((float)((now - t) / time), 0f, 1f));
            }
        }
    }

    /// <inheritdoc />
    public override void OnEnable() => _points.Clear();

    /// <inheritdoc />
    public override void Update()
    {
        if (!Host.Drawn)
        {
            return;
        }
        var now = Scene.Time;
        var p = gameObject.Position;
        var here = new Vector2(p.X, p.Y);
        if (_points.Count == 0 || Vector2.DistanceSquared(_last, here) > 0.0025f)
        {
            _points.Enqueue((here, now));
            _last = here;
        }
        while (_points.Count > 0 && now - _points.Peek().Time > time)
        {
            _points.Dequeue();
        }
    }
}
