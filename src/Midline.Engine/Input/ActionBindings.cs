namespace Midline.Engine.Input;

/// <summary>The keys and gamepad buttons of one action.</summary>
/// <param name="Action">The action.</param>
/// <param name="Keys">Keys that do it.</param>
/// <param name="Buttons">Gamepad buttons that do it.</param>
public sealed record ActionBinding(GameAction Action, IReadOnlyList<Key> Keys, IReadOnlyList<PadButton> Buttons);

/// <summary>The table of bindings: which keys and gamepad buttons do which action.</summary>
public static class ActionBindings
{
    /// <summary>The default bindings.</summary>
    public static readonly IReadOnlyList<ActionBinding> Default = new[]
    {
        new ActionBinding(GameAction.TurnLeft, new[] { Key.Left, Key.A }, new[] { PadButton.DpadLeft }),
        new ActionBinding(GameAction.TurnRight, new[] { Key.Right, Key.D }, new[] { PadButton.DpadRight }),
        new ActionBinding(GameAction.Move, new[] { Key.Space }, new[] { PadButton.South }),
        new ActionBinding(GameAction.Grab, new[] { Key.Enter }, new[] { PadButton.East, PadButton.West }),
        new ActionBinding(GameAction.Hide, new[] { Key.Q }, new[] { PadButton.North }),
        new ActionBinding(GameAction.Pause, new[] { Key.Escape }, Array.Empty<PadButton>()),
    };
}
