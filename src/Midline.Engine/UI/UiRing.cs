using Midline.Engine.Core;
using Midline.Engine.Rendering;

namespace Midline.Engine.UI;

/// <summary>
/// A ring drawn round its object's rectangle, over its picture: whole as a mark (the current stage's icon), or
/// filled clockwise from the top to show how much of a wait has passed (a button coming back).
/// </summary>
public sealed class UiRing : Component
{
    /// <summary>Colour of the filled part.</summary>
    public Rgba color = Rgba.White;

    /// <summary>Colour of the part still to fill; transparent for none.</summary>
    public Rgba track = Rgba.Clear;

    /// <summary>How much of the ring is filled, 0 to 1.</summary>
    public float fill = 1f;

    /// <summary>Width of the band in canvas pixels.</summary>
    public float thickness = 4f;

    /// <summary>How far the ring stands outside the rectangle's smaller half-side, canvas pixels (negative: inside).</summary>
    public float spacing = 4f;

    /// <summary>Drawn only while set.</summary>
    public bool shown = true;

    /// <summary>Where the ring's centre sits from the rectangle's centre, canvas pixels.</summary>
    public System.Numerics.Vector2 offset;

    /// <summary>The ring's own diameter in canvas pixels; 0 takes it from the rectangle.</summary>
    public float diameter;
}
