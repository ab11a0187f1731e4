using Midline.Engine.Core;

namespace Midline.Game.Frontend;

/// <summary>The main menu's way out of the game.</summary>
public sealed class QuitBehaviour : Component
{
    /// <summary>Closes the game after this frame.</summary>
    public void quitGame() => Host.Quit();
}
