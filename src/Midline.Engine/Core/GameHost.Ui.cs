using Midline.Engine.Input;
using Midline.Engine.UI;

namespace Midline.Engine.Core;

public sealed partial class GameHost
{
    // Button presses come first in the frame so that one-frame pulses are seen by every update of it.
    private void DeliverUiInput(Scene scene)
    {
        foreach (var press in Input.TakeButtonPresses())
        {
            var button = press as UiButton ?? FindButton(scene, (string)press);
            if (button == null)
            {
                Log.Info($"click: no button {press}");
                continue;
            }
            if (button.Scene == scene)
            {
                button.Press();
            }
            if (scene.IsUnloaded)
            {
                return;
            }
        }
        var field = FocusedField(scene);
        if (field == null)
        {
            return;
        }
        if (Input.TypedText.Length > 0)
        {
            field.Type(Input.TypedText);
        }
        foreach (var key in Input.PressedKeys)
        {
            if (key == Key.Backspace)
            {
                field.Backspace();
            }
            else if (key == Key.Enter)
            {
                field.Submit();
                if (scene.IsUnloaded || PendingScene != null)
                {
                    return;
                }
            }
        }
    }

    /// <summary>The shown button on the object of that name, or else the shown button whose handler has that name.</summary>
    public static UiButton? FindButton(Scene scene, string name)
    {
        UiButton? byHandler = null;
        foreach (var o in scene.AllObjects)
        {
            if (!o.ActiveInHierarchy)
            {
                continue;
            }
            var b = o.GetComponent<UiButton>();
            if (b == null)
            {
                continue;
            }
            if (o.Name == name)
            {
                return b;
            }
            if (byHandler == null && b.HandlerNames.Contains(name))
            {
                byHandler = b;
            }
        }
        return byHandler;
    }

    private static UiTextField? FocusedField(Scene scene)
    {
        foreach (var o in scene.AllObjects)
        {
            if (o.ActiveInHierarchy && o.GetComponent<UiTextField>() is { focused: true, interactable: true } f)
            {
                return f;
            }
        }
        return null;
    }
}
