using Midline.Engine.Core;

namespace Midline.Engine.Rendering;

/// <summary>An orthographic camera: it looks at the world from its object's position.</summary>
public sealed class Camera2D : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize = 5f;

    /// <summary>Colour behind everything.</summary>
    public Rgba background = new(30, 34, 40);
}
