using Midline.Engine.Input;
using Midline.Engine.Profile;

namespace Midline.Game.Frontend;

/// <summary>
/// The four binding tables the player can change (the whole keyboard, the gamepads, and the keyboard's two halves
/// for two people on it), read from the profile, written back to it and handed to the input state.
/// </summary>
public sealed class ControlSettings
{
    private readonly Dictionary<ControlLayout, object> _tables = new();

    private ControlSettings()
    {
    }

    /// <summary>The default table of each layout.</summary>
    public static BindingTable<Key> DefaultKeys(ControlLayout layout) => BindingTable<Key>.From(
        ActionBindings.DefaultFor(Kind(layout)).ToDictionary(b => b.Action, b => b.Keys), InputLabels.Of);

    /// <summary>The gamepads' default table.</summary>
    public static BindingTable<PadButton> DefaultButtons() => BindingTable<PadButton>.From(
        ActionBindings.Default.ToDictionary(b => b.Action, b => b.Buttons), InputLabels.Of);

    /// <summary>The profile's tables; a missing or unreadable one is the default.</summary>
    public static ControlSettings Load(PrefsStore prefs)
    {
        var c = new ControlSettings();
        foreach (var layout in Enum.GetValues<ControlLayout>())
        {
            var text = prefs.HasKey(KeyOf(layout)) ? prefs.GetString(KeyOf(layout)) : null;
            c._tables[layout] = layout == ControlLayout.Gamepad
                ? BindingTable<PadButton>.Parse(text, DefaultButtons())
                : BindingTable<Key>.Parse(text, DefaultKeys(layout));
        }
        return c;
    }

    /// <summary>The settings every table at its default.</summary>
    public static ControlSettings Defaults()
    {
        var c = new ControlSettings();
        foreach (var layout in Enum.GetValues<ControlLayout>())
        {
            c._tables[layout] = layout == ControlLayout.Gamepad ? DefaultButtons() : DefaultKeys(layout);
        }
        return c;
    }

    /// <summary>The profile key a layout is kept under.</summary>
    public static string KeyOf(ControlLayout layout) => layout switch
    {
        ControlLayout.Keyboard => ProfileKeys.KeyboardBindings,
        ControlLayout.Gamepad => ProfileKeys.GamepadBindings,
        ControlLayout.KeysLeft => ProfileKeys.LeftKeysBindings,
        _ => ProfileKeys.RightKeysBindings,
    };

    /// <summary>The layout's name as the settings show it.</summary>
    public static string NameOf(ControlLayout layout) => layout switch
    {
        ControlLayout.Keyboard => "Keyboard",
        ControlLayout.Gamepad => "Gamepad",
        ControlLayout.KeysLeft => "Keys, left half",
        _ => "Keys, right half",
    };

    /// <summary>A keyboard layout's table.</summary>
    public BindingTable<Key> Keys(ControlLayout layout) => (BindingTable<Key>)_tables[layout == ControlLayout.Gamepad ? ControlLayout.Keyboard : layout];

    /// <summary>The gamepads' table.</summary>
    public BindingTable<PadButton> Buttons => (BindingTable<PadButton>)_tables[ControlLayout.Gamepad];

    /// <summary>The labels of an action's bindings in a layout, first one first.</summary>
    public IReadOnlyList<string> Labels(ControlLayout layout, GameAction action) => layout == ControlLayout.Gamepad
        ? Buttons.Of(action).Select(InputLabels.Of).ToArray()
        : Keys(layout).Of(action).Select(InputLabels.Of).ToArray();

    /// <summary>The label in one place of an action's bindings, or null.</summary>
    public string? Label(ControlLayout layout, GameAction action, int slot) => layout == ControlLayout.Gamepad
        ? Buttons.At(action, slot) is { } b ? InputLabels.Of(b) : null
        : Keys(layout).At(action, slot) is { } k ? InputLabels.Of(k) : null;

    /// <summary>Binds a key in a keyboard layout; a key of the other half is refused for either half.</summary>
    public RebindOutcome Rebind(ControlLayout layout, GameAction action, int slot, Key key)
    {
        if (layout == ControlLayout.Gamepad)
        {
            return new RebindOutcome(false, "");
        }
        Func<Key, string?>? elsewhere = layout switch
        {
            ControlLayout.KeysLeft => k => Keys(ControlLayout.KeysRight).ActionOf(k) != null ? "the right half" : null,
            ControlLayout.KeysRight => k => Keys(ControlLayout.KeysLeft).ActionOf(k) != null ? "the left half" : null,
            _ => null,
        };
        var (table, outcome) = Keys(layout).Rebind(action, slot, key, elsewhere);
        _tables[layout] = table;
        return outcome;
    }

    /// <summary>Binds a gamepad button.</summary>
    public RebindOutcome Rebind(GameAction action, int slot, PadButton button)
    {
        var (table, outcome) = Buttons.Rebind(action, slot, button);
        _tables[ControlLayout.Gamepad] = table;
        return outcome;
    }

    /// <summary>Takes a binding off, unless it is the action's only one.</summary>
    public RebindOutcome Clear(ControlLayout layout, GameAction action, int slot)
    {
        if (layout == ControlLayout.Gamepad)
        {
            var (buttons, b) = Buttons.Clear(action, slot);
            _tables[layout] = buttons;
            return b;
        }
        var (keys, k) = Keys(layout).Clear(action, slot);
        _tables[layout] = keys;
        return k;
    }

    /// <summary>Writes every table to the profile.</summary>
    public void Save(PrefsStore prefs)
    {
        foreach (var layout in Enum.GetValues<ControlLayout>())
        {
            var text = layout == ControlLayout.Gamepad ? Buttons.Format() : Keys(layout).Format();
            if (prefs.GetString(KeyOf(layout)) != text)
            {
                prefs.SetString(KeyOf(layout), text);
            }
        }
    }

    /// <summary>Hands the tables to the input state: the keyboard's keys with the gamepads' buttons, and the two halves.</summary>
    public void Apply(InputState input)
    {
        input.Bindings = ActionNames.All
            .Select(a => new ActionBinding(a, Keys(ControlLayout.Keyboard).Of(a), Buttons.Of(a)))
            .ToArray();
        input.LeftHalfBindings = Half(ControlLayout.KeysLeft);
        input.RightHalfBindings = Half(ControlLayout.KeysRight);
    }

    private ActionBinding[] Half(ControlLayout layout) =>
        ActionNames.All.Select(a => new ActionBinding(a, Keys(layout).Of(a), Array.Empty<PadButton>())).ToArray();

    private static DeviceKind Kind(ControlLayout layout) => layout switch
    {
        ControlLayout.KeysLeft => DeviceKind.KeysLeft,
        ControlLayout.KeysRight => DeviceKind.KeysRight,
        _ => DeviceKind.Keyboard,
    };
}
