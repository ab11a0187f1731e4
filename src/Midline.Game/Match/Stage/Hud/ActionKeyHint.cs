using System.Globalization;
using Midline.Engine.Core;
using Midline.Engine.Input;
using Midline.Engine.UI;

namespace Midline.Game.Match;

/// <summary>
/// A HUD text that names the key of an action as the bindings now stand (a changed binding shows at once): the
/// whole keyboard's, or a gamepad's button while the pad's stick is in use; for a person of a match of several,
/// his own device's.
/// </summary>
public sealed class ActionKeyHint : Component
{
    /// <summary>The action whose key is shown.</summary>
    public GameAction action;

    /// <summary>The person (from 1) whose device is meant; 0 for the whole keyboard and the pads.</summary>
    public int person;

    /// <summary>A second action whose key the text names too, as {1} (the two turns).</summary>
    public GameAction? alsoAction;

    /// <summary>The text around the key's name; {0} is the name.</summary>
    public string format = "{0}";

    private int _version = -1;
    private bool _pad;

    /// <summary>The pause panel's hint is read while the stage stands paused.</summary>
    public override bool UpdatesWhilePaused => true;

    /// <inheritdoc />
    public override void Update()
    {
        var input = Host.Input;
        var device = person > 0 ? input.Person(person)?.Device : null;
        var pad = device?.IsGamepad ?? input.GamepadInUse;
        if (input.BindingsVersion == _version && pad == _pad)
        {
            return;
        }
        _version = input.BindingsVersion;
        _pad = pad;
        if (GetComponent<UiText>() is { } text)
        {
            var kind = device?.Kind ?? DeviceKind.Keyboard;
            var also = alsoAction is { } second ? Label(input, kind, second, pad) : "";
            text.text = string.Format(CultureInfo.InvariantCulture, format, Label(input, kind, action, pad), also);
        }
    }

    /// <summary>The name of the first key (or, on a pad, button) that does an action on a device.</summary>
    public static string Label(InputState input, DeviceKind kind, GameAction action, bool pad)
    {
        var binding = input.BindingsOf(kind).FirstOrDefault(b => b.Action == action);
        if (binding == null)
        {
            return "";
        }
        if (pad && binding.Buttons.Count > 0)
        {
            return InputLabels.Of(binding.Buttons[0]);
        }
        return binding.Keys.Count > 0 ? InputLabels.Of(binding.Keys[0]) : "";
    }
}
