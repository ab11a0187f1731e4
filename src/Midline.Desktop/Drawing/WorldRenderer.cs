/*
 * Turns a scene's renderer components into painter calls, once per Draw. Draw gathers the drawable
 * parts of active objects, sorts them, and hands each to the method for its type, which converts
 * world units to window pixels through the given WorldView. OrderOf decides both whether a part is
 * drawn and where it falls in the order, so a new kind of part needs a case there and in Draw's
 * switch. The two lists are scratch buffers shared between calls, so Draw calls on one instance
 * must not overlap.
 */
using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Rendering;

namespace Midline.Desktop.Drawing;

/// <summary>Draws the scene's shapes, pictures, texts, trails and bursts through its main camera.</summary>
public sealed class WorldRenderer
{
    private readonly Painter _painter;
    private readonly List<(int Order, Component Part)> _visible = new();
    private readonly List<(Vector2 Point, float Age)> _trail = new();

    /// <summary>Makes a world renderer.</summary>
    public WorldRenderer(Painter painter) => _painter = painter;

    /// <summary>Draws every shown part, lower sorting orders first (creation order among equals).</summary>
    public void Draw(Scene scene, WorldView view)
    {
        _visible.Clear();
        foreach (var o in scene.AllObjects)
        {
            if (!o.ActiveInHierarchy)
            {
                continue;
            }
            foreach (var c in o.Components)
            {
                // Only null drops a part; an order of zero or below still counts.
                if (c.Enabled && OrderOf(c) is { } order)
                {
                    _visible.Add((order, c));
                }
            }
        }
        // OrderBy is stable, so equal orders keep creation order.
        foreach (var (_, part) in _visible.OrderBy(v => v.Order))
        {
            switch (part)
            {
                case SpriteRenderer r:
                    DrawSprite(r, view);
                    break;
                case TextRenderer t:
                    DrawText(t, view);
                    break;
                case TrailRenderer t:
                    DrawTrail(t, view);
                    break;
                case ParticleBurst b:
                    DrawBurst(b, view);
                    break;
            }
        }
    }

    /// <summary>
    /// Null means there is nothing to draw: a sprite switched off by its own flag, a null or empty
    /// text, or a burst that is not playing.
    /// </summary>
    private static int? OrderOf(Component c) => c switch
    {
        SpriteRenderer { rendererEnabled: true } r => r.sortingOrder,
        TextRenderer { text.Length: > 0 } t => t.sortingOrder,
        TrailRenderer t => t.sortingOrder,
        ParticleBurst { IsPlaying: true } b => b.sortingOrder,
        _ => null,
    };

    private void DrawSprite(SpriteRenderer r, WorldView view)
    {
        var o = r.gameObject;
        var scale = o.LocalScale;
        var p = r.CentreAt(o.DrawnPosition, o.Rotation);
        // Abs keeps the size positive under a mirrored scale: -2 on a width of 1 at 40 pixels per
        // unit gives 80.
        var size = new Vector2(r.size.X * MathF.Abs(scale.X), r.size.Y * MathF.Abs(scale.Y)) * view.PixelsPerUnit;
        // A sprite that does not rotate ignores its object's angle but still turns with the
        // camera: a camera at 30 degrees gives 30 here.
        var degrees = view.ToScreenAngle(r.rotates ? o.Rotation : 0);
        // The material's tint darkens the outline too, so a greyed character is grey all over.
        _painter.Shape(r.shape, r.sprite, view.ToScreen(p), size, degrees, r.DrawColor, r.outline.Tint(r.tint),
            OutlineWidth.ForWorld(size, view.PixelsPerUnit));
    }

    private void DrawText(TextRenderer t, WorldView view)
    {
        var p = t.gameObject.DrawnPosition + t.offset;
        var px = t.size * view.PixelsPerUnit;
        if (px < 1)
        {
            return;
        }
        var centre = view.ToScreen(p);
        var fade = Math.Clamp(t.alpha, 0f, 1f);
        if (fade <= 0)
        {
            return;
        }
        if (t.plate.A > 0 || t.plateOutline.A > 0)
        {
            // The plate hugs the measured letters, with the padding all round and round ends.
            var pad = t.platePadding * view.PixelsPerUnit;
            var measured = _painter.Fonts.Measure(t.text, px, true);
            // The height comes from the text size, not the measured letters, so it stays equal for
            // any wording. With px 20, pad 4 and letters 100 wide, the plate is 114 by 30.4.
            var plate = new Vector2(measured.X + 2 * pad + px * 0.3f, px * 1.12f + 2 * pad);
            _painter.Shape(ShapeKind.RoundedBox, "", centre, plate, 0, Faded(t.plate, fade), Faded(t.plateOutline, fade), MathF.Max(1f, px / 12f));
        }
        _painter.TextCentred(t.text, centre, px, Faded(t.color, fade), bold: true, rim: t.shadow);
    }

    private static Rgba Faded(Rgba colour, float fade) => fade >= 1 ? colour : colour.WithAlpha(colour.Alpha * fade);

    private void DrawTrail(TrailRenderer t, WorldView view)
    {
        _trail.Clear();
        foreach (var (point, age) in t.Points)
        {
            _trail.Add((view.ToScreen(point), age));
        }
        var edges = TrailBand.Edges(_trail, t.width * view.PixelsPerUnit);
        // Each pair of neighbouring edges makes one quad, so fewer than two edges draw nothing.
        for (var i = 0; i + 1 < edges.Count; i++)
        {
            var a = edges[i];
            var b = edges[i + 1];
            var colour = t.color.WithAlpha(t.color.Alpha * (a.Alpha + b.Alpha) / 2);
            // The corners go round the outline; swapping the last two would make the quad cross
            // itself.
            Painter.Quad(a.Left, b.Left, b.Right, a.Right, colour);
            // The tally is given the upright box around the four corners, which is larger than a
            // slanted quad.
            var (low, high) = (Vector2.Min(Vector2.Min(a.Left, a.Right), Vector2.Min(b.Left, b.Right)),
                Vector2.Max(Vector2.Max(a.Left, a.Right), Vector2.Max(b.Left, b.Right)));
            _painter.Tally.Fill(round: false, (low + high) / 2, high - low, Painter.Window);
        }
    }

    private void DrawBurst(ParticleBurst b, WorldView view)
    {
        var size = b.pieceSize * view.PixelsPerUnit;
        // A burst has no picture id, so a picture piece falls back to a plain box.
        var shape = b.shape == ShapeKind.Sprite ? ShapeKind.Box : b.shape;
        foreach (var piece in b.Pieces)
        {
            // The piece's own alpha scales its colour's: 0.5 of 0.8 draws at 0.4.
            var colour = piece.Color.WithAlpha(piece.Color.Alpha * piece.Alpha);
            _painter.Shape(shape, "", view.ToScreen(piece.Position), size, view.ToScreenAngle(piece.Rotation), colour, Rgba.Clear, 0);
        }
    }
}
