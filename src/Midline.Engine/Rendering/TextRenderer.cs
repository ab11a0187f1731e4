using Midline.Engine.Core;

namespace Midline.Engine.Rendering;

/// <summary>A text in the world (a name tag over a character), centred on its object and never turned.</summary>
public sealed class TextRenderer : Component
{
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
}
