using Midline.Engine.Core;

namespace Midline.Engine.UI;

/// <summary>
/// Keeps what is under its object together in Tab's order: a column of settings is gone through from top to bottom
/// before the next column, rather than row by row across both.
/// </summary>
public sealed class UiFocusGroup : Component
{
}
