using Midline.Engine.Core;
using Midline.Engine.UI;

namespace Midline.Game.Frontend;

/// <summary>Greets the player by the stored name on the main menu.</summary>
public sealed class GreetingBehaviour : Component
{
    /// <inheritdoc />
    public override void Start()
    {
        if (GetComponent<UiText>() is { } text)
        {
            var name = Host.Prefs.GetString(ProfileKeys.PlayerName);
            text.text = name.Length > 0 ? $"Hello, {name}!" : "Hello!";
        }
    }
}
