using Midline.Engine.Core;
using Midline.Engine.Rendering;

namespace Midline.Engine.UI;

/// <summary>Horizontal placement of text in its rectangle.</summary>
public enum TextAlign
{
    /// <summary>Left edge.</summary>
    Left,

    /// <summary>Centred.</summary>
    Center,

    /// <summary>Right edge.</summary>
    Right,
}

/// <summary>A text on the UI canvas, drawn in its object's rectangle.</summary>
public sealed class UiText : Component
{
    /// <summary>The text shown.</summary>
    public string text = "";

    /// <summary>Font size in canvas pixels.</summary>
    public int fontSize = 28;

    /// <summary>Text colour.</summary>
    public Rgba color = Rgba.White;

    /// <summary>Horizontal placement.</summary>
    public TextAlign align = TextAlign.Center;

    /// <summary>Shrinks the font until the text fits its rectangle's width.</summary>
    public bool shrinkToFit = true;

    /// <summary>Wraps onto several lines within the rectangle's width.</summary>
    public bool wrap;

    /// <summary>A dark outline behind the letters, for text over the field.</summary>
    public bool shadow;
}
