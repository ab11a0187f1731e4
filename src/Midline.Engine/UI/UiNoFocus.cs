using Midline.Engine.Core;

namespace Midline.Engine.UI;

/// <summary>
/// Keeps the menu focus out of its object and everything under it: a stage's on-screen controls are pressed by the
/// player's actions, and Enter there grabs rather than presses a button.
/// </summary>
public sealed class UiNoFocus : Component
{
}
