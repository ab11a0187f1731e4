using Midline.Engine.Core;

namespace Midline.Game.Match;

/// <summary>A pointer arrow above a character, shown and hidden on request.</summary>
public sealed class ArrowVisibilityController : Component
{
    /// <summary>The arrow.</summary>
    public GameObject? MyArrow;

    /// <inheritdoc />
    public override void Start() => MyArrow?.SetActive(false);

    /// <summary>Shows the arrow.</summary>
    public void setArrowVisible() => MyArrow?.SetActive(true);

    /// <summary>Hides the arrow.</summary>
    public void hideArrowVisible() => MyArrow?.SetActive(false);
}
