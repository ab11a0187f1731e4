using Midline.Engine.Core;
using Midline.Engine.UI;

namespace Midline.Game.Frontend;

/// <summary>
/// Tells the player which animal they will play: the one the carousel shows, since Play stores it; with no
/// carousel, the stored one.
/// </summary>
public sealed class ChosenAnimalLabel : Component
{
    /// <summary>The menu's carousel.</summary>
    public CharacterSelectionScript? carousel;

    /// <inheritdoc />
    public override void Update()
    {
        if (GetComponent<UiText>() is { } text)
        {
            var animal = carousel != null
                ? carousel.ShownAnimal
                : Host.Prefs.GetString(ProfileKeys.SelectedAnimalCharacter, "lion");
            text.text = $"You play as the {animal}";
        }
    }
}
