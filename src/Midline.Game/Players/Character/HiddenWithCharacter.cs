using Midline.Engine.Core;
using Midline.Engine.Rendering;

namespace Midline.Game.Players;

/// <summary>
/// Keeps a marker's picture off while its character is hidden, so a ring or pointer never gives away an
/// invisible character. Whether the marker is shown at all stays the game's business.
/// </summary>
public sealed class HiddenWithCharacter : Component
{
    /// <summary>The character the marker belongs to.</summary>
    public CharacterBody? owner;

    /// <summary>A mark of one's own: also shown only while its character is the one the person steers now.</summary>
    public bool whilePersons;

    /// <summary>A child shown and hidden with the picture (a number written on it).</summary>
    public GameObject? alsoHide;

    /// <inheritdoc />
    public override void OnEnable() => Follow();

    /// <inheritdoc />
    public override void Update() => Follow();

    private void Follow()
    {
        if (owner != null && GetComponent<SpriteRenderer>() is { } picture)
        {
            picture.rendererEnabled = !owner.IsHidden && (!whilePersons || owner.IsPersonsNow);
        }
        if (owner != null && alsoHide != null && alsoHide.ActiveSelf == owner.IsHidden)
        {
            alsoHide.SetActive(!owner.IsHidden);
        }
    }
}
