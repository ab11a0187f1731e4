/*
 * Gathers a scene's shown renderers into a list reused between draws, sorts them, and maps each
 * through the WorldView into pixels for Painter.
 */
using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Rendering;

namespace Midline.Desktop.Window;

/// <summary>Draws the scene's shapes and pictures through its main camera.</summary>
public sealed class WorldRenderer
{
    private readonly Painter _painter;
    private readonly List<SpriteRenderer> _visible = new();

    /// <summary>Makes a world renderer.</summary>
    public WorldRenderer(Painter painter) => _painter = painter;

    /// <summary>Draws every shown renderer, lower sorting orders first (creation order among equals).</summary>
    public void Draw(Scene scene, WorldView view)
    {
        _visible.Clear();
        foreach (var o in scene.AllObjects)
        {
            if (!o.ActiveInHierarchy)
            {
                continue;
            }
            foreach (var r in o.GetComponents<SpriteRenderer>())
            {
                if (r.rendererEnabled && r.Enabled)
                {
                    _visible.Add(r);
                }
            }
        }
        // OrderBy is stable, which keeps ties in gathering order; List.Sort would not.
        foreach (var r in _visible.OrderBy(r => r.sortingOrder))
        {
            var o = r.gameObject;
            var scale = o.LocalScale;
            var p = o.Position;
            // Painter.Shape skips sizes of zero or less, so without Abs a negative scale would
            // hide the shape: width 3, scale -2, 10 pixels per unit gives 60.
            var size = new Vector2(r.size.X * MathF.Abs(scale.X), r.size.Y * MathF.Abs(scale.Y)) * view.PixelsPerUnit;
            // A non-rotating renderer still turns with the camera: 0 under a camera at 30 gives
            // 30.
            var degrees = view.ToScreenAngle(r.rotates ? o.Rotation : 0);
            _painter.Shape(r.shape, r.sprite, view.ToScreen(new Vector2(p.X, p.Y)), size, degrees, r.color, r.outline);
        }
    }
}
