using Midline.Engine.Core;
using Midline.Engine.UI;

namespace Midline.Game.Frontend;

/// <summary>Shows the last bot match's final score on its result screen.</summary>
public sealed class BotScoreLineBehaviour : Component
{
    /// <inheritdoc />
    public override void Start()
    {
        if (GetComponent<UiText>() is { } text)
        {
            var right = Host.Prefs.GetString(ProfileKeys.BotRightScorePrefKey);
            var left = Host.Prefs.GetString(ProfileKeys.BotLeftScorePrefKey);
            text.text = $"Blue {right} : {left} Red";
        }
    }
}
