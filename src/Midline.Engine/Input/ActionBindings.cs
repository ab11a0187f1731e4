namespace Midline.Engine.Input;

/// <summary>The keys and gamepad buttons of one action.</summary>
/// <param name="Action">The action.</param>
/// <param name="Keys">Keys that do it.</param>
/// <param name="Buttons">Gamepad buttons that do it.</param>
public sealed record ActionBinding(GameAction Action, IReadOnlyList<Key> Keys, IReadOnlyList<PadButton> Buttons);

/// <summary>The tables of bindings: which keys and gamepad buttons do which action.</summary>
public static class ActionBindings
{
    /// <summary>The default bindings of one person at the machine: the whole keyboard and every gamepad.</summary>
    public static readonly IReadOnlyList<ActionBinding> Default = new[]
    {
        new ActionBinding(GameAction.TurnLeft, new[] { Key.Left, Key.A }, new[] { PadButton.DpadLeft }),
        new ActionBinding(GameAction.TurnRight, new[] { Key.Right, Key.D }, new[] { PadButton.DpadRight }),
        new ActionBinding(GameAction.Move, new[] { Key.Space }, new[] { PadButton.South }),
        new ActionBinding(GameAction.Grab, new[] { Key.Enter }, new[] { PadButton.East, PadButton.West }),
        new ActionBinding(GameAction.Hide, new[] { Key.Q }, new[] { PadButton.North }),
        new ActionBinding(GameAction.Pause, new[] { Key.Escape }, new[] { PadButton.Start }),

        // The quick messages on the number keys and the buttons play leaves free.
        new ActionBinding(GameAction.QuickNice, new[] { Key.Digit1 }, new[] { PadButton.DpadUp }),
        new ActionBinding(GameAction.QuickHelp, new[] { Key.Digit2 }, new[] { PadButton.DpadDown }),
        new ActionBinding(GameAction.QuickGo, new[] { Key.Digit3 }, new[] { PadButton.LeftShoulder }),
        new ActionBinding(GameAction.QuickWait, new[] { Key.Digit4 }, new[] { PadButton.RightShoulder }),
        new ActionBinding(GameAction.QuickSorry, new[] { Key.Digit5 }, new[] { PadButton.LeftTrigger }),
        new ActionBinding(GameAction.QuickWellPlayed, new[] { Key.Digit6 }, new[] { PadButton.RightTrigger }),
    };

    /// <summary>The default keys of the keyboard's left half, when two people share it: W pushes, A and D turn.</summary>
    public static readonly IReadOnlyList<ActionBinding> LeftHalf = Keys(
        (GameAction.TurnLeft, Key.A), (GameAction.TurnRight, Key.D), (GameAction.Move, Key.W),
        (GameAction.Grab, Key.S), (GameAction.Hide, Key.Q), (GameAction.Pause, Key.Escape));

    /// <summary>The default keys of the keyboard's right half: the arrows, Up pushes.</summary>
    public static readonly IReadOnlyList<ActionBinding> RightHalf = Keys(
        (GameAction.TurnLeft, Key.Left), (GameAction.TurnRight, Key.Right), (GameAction.Move, Key.Up),
        (GameAction.Grab, Key.Down), (GameAction.Hide, Key.RightShift), (GameAction.Pause, Key.P));

    /// <summary>The default table of a device's layout.</summary>
    public static IReadOnlyList<ActionBinding> DefaultFor(DeviceKind kind) => kind switch
    {
        DeviceKind.KeysLeft => LeftHalf,
        DeviceKind.KeysRight => RightHalf,
        _ => Default,
    };

    private static ActionBinding[] Keys(params (GameAction Action, Key Key)[] keys) =>
        keys.Select(k => new ActionBinding(k.Action, new[] { k.Key }, Array.Empty<PadButton>())).ToArray();
}
