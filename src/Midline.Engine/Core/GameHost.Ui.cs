using Midline.Engine.Input;
using Midline.Engine.UI;

namespace Midline.Engine.Core;

public sealed partial class GameHost
{
    private UiButton? _heldButton;
    private OnScreenJoystick? _heldStick;
    private Scene? _focusScene;
    private readonly HeldKeyRepeat _backspace = new();

    // Button presses come first in the frame so that one-frame pulses are seen by every update of it.
    private void DeliverUiInput(Scene scene)
    {
        // A new screen keeps its focus hidden until a direction key asks for it.
        if (_focusScene != scene)
        {
            _focusScene = scene;
            Input.FocusShown = false;
        }
        if (_heldButton != null && _heldButton.Scene != scene)
        {
            _heldButton = null;
        }
        if (_heldStick != null && _heldStick.Scene != scene)
        {
            _heldStick = null;
            Input.OnScreenStickInUse = false;
        }
        foreach (var press in Input.HasButtonPresses ? Input.TakeButtonPresses() : Array.Empty<object>())
        {
            if (press is UiButton direct)
            {
                if (direct.Scene == scene)
                {
                    direct.Press();
                }
            }
            else
            {
                var name = (string)press;
                var button = FindButton(scene, name);
                if (button == null)
                {
                    Log.Info($"click: no button {name}");
                    continue;
                }
                if (button.gameObject.Name == name)
                {
                    button.Press();
                }
                else
                {
                    button.Invoke(name);
                }
            }
            if (scene.IsUnloaded)
            {
                return;
            }
        }
        DeliverPointer(scene);
        if (scene.IsUnloaded)
        {
            return;
        }
        DeliverTyping(scene);
        // Enter reaches a field as the menu focus's press, after the frame's typing, as it was typed.
        UiNavigator.Run(this, scene);
    }

    private void DeliverTyping(Scene scene)
    {
        var backspaces = _backspace.Count(Input.BackspacePressed, Input.BackspaceHeld, Clock.Time);
        // Most frames type nothing; the search for the focused field is for those that do.
        if ((Input.TypedText.Length == 0 && backspaces == 0) || FocusedField(scene) is not { } field)
        {
            return;
        }
        if (Input.TypedText.Length > 0)
        {
            field.Type(Input.TypedText);
        }
        for (var i = 0; i < backspaces; i++)
        {
            field.Backspace();
        }
    }

    // A finger on a game button presses it at once; letting go anywhere releases what it holds.
    private void DeliverPointer(Scene scene)
    {
        foreach (var e in Input.PointerEvents)
        {
            if (e.Down)
            {
                // The pointer takes over from the keys: the focus follows it and is no longer drawn.
                Input.FocusShown = false;
                switch (UiTree.TargetAt(scene, e.Point))
                {
                    case UiButton { interactable: true } button:
                        _heldButton = button;
                        button.IsHeld = true;
                        if (button.focusable)
                        {
                            scene.Focused = button.GetComponent<UiTextField>() ?? (Component)button;
                        }
                        button.Press();
                        break;
                    case OnScreenJoystick stick:
                        _heldStick = stick;
                        stick.Grab(e.Point);
                        break;
                    case UiTextField field:
                        UiNavigator.Focus(scene, field);
                        break;
                }
            }
            else
            {
                _heldButton?.Release();
                _heldButton = null;
                if (_heldStick != null)
                {
                    _heldStick.Release();
                    _heldStick = null;
                    Input.SetJoystick(0, 0);
                }
            }
            if (scene.IsUnloaded)
            {
                return;
            }
        }
        if (_heldStick != null && Input.Pointer is { } at)
        {
            _heldStick.Drag(at);
            Input.SetJoystick(_heldStick.Horizontal, _heldStick.Vertical);
        }
        Input.OnScreenStickInUse = _heldStick != null;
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
