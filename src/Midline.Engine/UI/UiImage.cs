using Midline.Engine.Core;
using Midline.Engine.Rendering;

namespace Midline.Engine.UI;

/// <summary>A filled shape or named picture on the UI canvas, filling its object's rectangle.</summary>
public sealed class UiImage : Component
{
    /// <summary>Shape or picture.</summary>
    public ShapeKind shape = ShapeKind.RoundedBox;

    /// <summary>Picture id when the shape is Sprite.</summary>
    public string sprite = "";

    /// <summary>Fill colour or tint.</summary>
    public Rgba color = Rgba.White;

    /// <summary>Outline colour; transparent for none.</summary>
    public Rgba outline = Rgba.Clear;

    /// <summary>Rotation of the picture in degrees (for arrows).</summary>
    public float rotation;

    /// <summary>Drawn only while set.</summary>
    public bool rendererEnabled = true;
}
