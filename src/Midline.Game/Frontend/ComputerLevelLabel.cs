using Midline.Engine.Core;
using Midline.Engine.UI;
using Midline.Game.Bots;

namespace Midline.Game.Frontend;

/// <summary>Names the computer's level the coming bot match is played at.</summary>
public sealed class ComputerLevelLabel : Component
{
    /// <inheritdoc />
    public override void Start()
    {
        if (GetComponent<UiText>() is { } text)
        {
            text.text = BotLevel.Line(BotLevel.Read(Host.Prefs));
        }
    }
}
