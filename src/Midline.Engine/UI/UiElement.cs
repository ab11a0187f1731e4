using System.Numerics;
using Midline.Engine.Core;

namespace Midline.Engine.UI;

/// <summary>A rectangle on the UI canvas (1280×720 reference, y down), anchored within its parent's rectangle.</summary>
public sealed class UiElement : Component
{
    /// <summary>The reference canvas size the UI is laid out on.</summary>
    public static readonly Vector2 CanvasSize = new(1280, 720);

    /// <summary>Anchor in the parent rectangle: (0, 0) top-left, (1, 1) bottom-right.</summary>
    public Vector2 anchor = new(0.5f, 0.5f);

    /// <summary>Which point of this rectangle sits on the anchor: (0.5, 0.5) its centre.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Offset from the anchor in canvas pixels.</summary>
    public Vector2 anchoredPosition;

    /// <summary>Width and height in canvas pixels.</summary>
    public Vector2 size = new(100, 40);

    /// <summary>Higher orders draw on top among siblings' trees.</summary>
    public int sortingOrder;

    /// <summary>The rectangle on the canvas: top-left corner and size.</summary>
    public (Vector2 TopLeft, Vector2 Size) CanvasRect
    {
        get
        {
            var parentRect = ParentRect();
            var scale = gameObject.LocalScale;
            var s = new Vector2(size.X * scale.X, size.Y * scale.Y);
            var anchorPoint = parentRect.TopLeft + parentRect.Size * anchor + anchoredPosition;
            return (anchorPoint - s * pivot, s);
        }
    }

    /// <summary>The centre of the rectangle on the canvas.</summary>
    public Vector2 CanvasCenter
    {
        get
        {
            var (tl, s) = CanvasRect;
            return tl + s / 2;
        }
    }

    /// <summary>True when a canvas point lies inside the rectangle.</summary>
    public bool Contains(Vector2 point)
    {
        var (tl, s) = CanvasRect;
        return point.X >= tl.X && point.Y >= tl.Y && point.X <= tl.X + s.X && point.Y <= tl.Y + s.Y;
    }

    private (Vector2 TopLeft, Vector2 Size) ParentRect()
    {
        for (var p = gameObject.Parent; p != null; p = p.Parent)
        {
            if (p.GetComponent<UiElement>() is { } e)
            {
                return e.CanvasRect;
            }
        }
        return (Vector2.Zero, CanvasSize);
    }
}
