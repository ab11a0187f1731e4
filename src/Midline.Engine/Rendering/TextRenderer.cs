using System.Numerics;
using Midline.Engine.Core;

namespace Midline.Engine.Rendering;

/// <summary>A text in the world (a name tag over a character), centred on its object and never turned.</summary>
public sealed class TextRenderer : Component
{
    /// <summary>Share of the letter height an average letter of the game's bold face is wide, rounded up.</summary>
    public const float LetterWidth = 0.7f;

    /// <summary>The text shown.</summary>
    public string text = "";

    /// <summary>Height of the letters in world units.</summary>
    public float size = 0.45f;

    /// <summary>Text colour.</summary>
    public Rgba color = Rgba.White;

    /// <summary>A dark outline behind the letters so they read on the grass.</summary>
    public bool shadow = true;

    /// <summary>Higher orders draw on top.</summary>
    public int sortingOrder = 60;

    /// <summary>Where the text is drawn from its object's centre, world units.</summary>
    public Vector2 offset;

    /// <summary>How much of the text, its plate and edge show, 0 to 1: a tag that makes way fades.</summary>
    public float alpha = 1f;

    /// <summary>A rounded plate behind the text (a name tag's); transparent for none.</summary>
    public Rgba plate = Rgba.Clear;

    /// <summary>The plate's edge; transparent for none.</summary>
    public Rgba plateOutline = Rgba.Clear;

    /// <summary>Room the plate leaves round the letters, world units.</summary>
    public float platePadding = 0.08f;

    /// <summary>
    /// A generous estimate of the drawn width in world units, plate included, for layouts that cannot measure the
    /// face (keeping a tag in the camera's view); the desktop draws the measured width, never more.
    /// </summary>
    public float EstimatedWidth => text.Length * size * LetterWidth + (plate.A > 0 ? 2 * platePadding + 0.3f * size : 0);

    /// <summary>The estimated height in world units, plate included.</summary>
    public float EstimatedHeight => size * 1.2f + (plate.A > 0 ? 2 * platePadding : 0);
}
