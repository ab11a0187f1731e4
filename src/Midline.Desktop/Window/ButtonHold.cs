using System.Reflection;
using Midline.Engine.UI;

namespace Midline.Desktop.Window;

/// <summary>
/// Sets a button's held flag. The engine keeps its setter internal, so until the engine opens it to the
/// desktop the flag is written through its property's setter by reflection, in this one place.
/// </summary>
internal static class ButtonHold
{
    private static readonly MethodInfo? Setter =
        typeof(UiButton).GetProperty(nameof(UiButton.IsHeld))?.GetSetMethod(nonPublic: true);

    public static void Set(UiButton button, bool held) => Setter?.Invoke(button, [held]);
}
