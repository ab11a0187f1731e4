using Midline.Engine.Core;
using Midline.Engine.UI;

namespace Midline.Game.Frontend;

/// <summary>Tells the player which animal is stored as theirs.</summary>
public sealed class ChosenAnimalLabel : Component
{
    /// <inheritdoc />
    public override void Update()
    {
        if (GetComponent<UiText>() is { } text)
        {
            var animal = Host.Prefs.GetString(ProfileKeys.SelectedAnimalCharacter, "lion");
            text.text = $"You play as the {animal}";
        }
    }
}
