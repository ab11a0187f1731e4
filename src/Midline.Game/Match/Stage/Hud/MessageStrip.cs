using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.UI;

namespace Midline.Game.Match;

/// <summary>
/// Keeps a stage message or banner in the room above the field's top edge. The resting view leaves a tall
/// strip there; a zoomed view leaves only the band over the top wall, so the message shrinks to one line
/// in it and grows back as the view pulls out.
/// </summary>
public sealed class MessageStrip : Component
{
    /// <summary>World y of the field's top edge, where characters can stand up to.</summary>
    public float fieldTop;

    /// <summary>Gap kept from the canvas top and from the field, canvas pixels.</summary>
    public float gap = 4f;

    /// <summary>The strip's full height, when there is room for it.</summary>
    public float fullHeight = 100f;

    /// <summary>The title text, shrunk with the strip.</summary>
    public UiText? title;

    /// <summary>The title's size in the full strip.</summary>
    public int titleSize = 46;

    /// <summary>A second line shown only in the full strip (may be null).</summary>
    public GameObject? line;

    /// <inheritdoc />
    public override void OnEnable() => Fit();

    /// <inheritdoc />
    public override void Update() => Fit();

    /// <summary>The strip's height for the room left above the field by the scene's camera.</summary>
    public float HeightFor(float room) => Math.Clamp(room - 2 * gap, 18f, fullHeight);

    private void Fit()
    {
        if (GetComponent<UiElement>() is not { } e || Scene.MainCamera is not { } camera)
        {
            return;
        }
        var room = camera.WorldToCanvas(new Vector2(0, fieldTop)).Y;
        var height = HeightFor(room);
        e.size = e.size with { Y = height };
        e.anchoredPosition = e.anchoredPosition with { Y = gap + height / 2 };
        var full = height >= fullHeight - 0.5f;
        line?.SetActive(full);
        if (title?.GetComponent<UiElement>() is { } t)
        {
            // In the full strip the title sits above the second line; squeezed, it fills the strip alone.
            var size = full && line != null ? titleSize : (int)MathF.Min(titleSize, height * 0.72f);
            title.fontSize = size;
            t.size = t.size with { Y = MathF.Min(height, size * 1.25f) };
            t.anchoredPosition = t.anchoredPosition with { Y = full && line != null ? -14 : 0 };
        }
    }
}
