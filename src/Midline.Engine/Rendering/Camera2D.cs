using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.UI;

namespace Midline.Engine.Rendering;

/// <summary>An orthographic camera: it looks at the world from its object's position.</summary>
public sealed class Camera2D : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize = 5f;

    /// <summary>Colour behind everything.</summary>
    public Rgba background = new(30, 34, 40);

    /// <summary>Top-left corner, on the UI canvas, of the area the world is drawn into.</summary>
    public Vector2 viewportPosition = Vector2.Zero;

    /// <summary>Size, on the UI canvas, of the area the world is drawn into; the whole canvas unless set.</summary>
    public Vector2 viewportSize = UiElement.CanvasSize;

    /// <summary>Decides where the view looks, if set; otherwise it looks from the camera's own position.</summary>
    public ICameraFraming? framing;

    /// <summary>
    /// The point the view is centred on: the framing's choice when there is one, else the camera object's position.
    /// Everything drawn and every point mapped to the canvas goes through it.
    /// </summary>
    public Vector2 ViewCentre
    {
        get
        {
            if (framing != null)
            {
                return framing.Centre(this);
            }
            var p = gameObject.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Canvas pixels per world unit.</summary>
    public float PixelsPerUnit => viewportSize.Y / (2 * MathF.Max(0.001f, orthographicSize));

    /// <summary>Half the visible width and height in world units.</summary>
    public Vector2 HalfExtent => new(MathF.Max(0.001f, orthographicSize) * viewportSize.X / MathF.Max(1f, viewportSize.Y), orthographicSize);

    /// <summary>Where a world point lands on the UI canvas (the camera is not turned).</summary>
    public Vector2 WorldToCanvas(Vector2 world)
    {
        var d = (world - ViewCentre) * PixelsPerUnit;
        return viewportPosition + viewportSize / 2 + new Vector2(d.X, -d.Y);
    }
}
