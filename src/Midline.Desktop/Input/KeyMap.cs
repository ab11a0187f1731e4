using Midline.Engine.Input;
using Raylib_cs;

namespace Midline.Desktop.Input;

/// <summary>The keyboard keys behind the game's keys.</summary>
public static class KeyMap
{
    /// <summary>Each game key with its keyboard key.</summary>
    public static readonly IReadOnlyList<(Key Key, KeyboardKey Keyboard)> All =
    [
        (Key.Space, KeyboardKey.Space),
        (Key.Enter, KeyboardKey.Enter),
        (Key.Escape, KeyboardKey.Escape),
        (Key.Backspace, KeyboardKey.Backspace),
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
        (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down),
        (Key.A, KeyboardKey.A),
        (Key.D, KeyboardKey.D),
        (Key.Q, KeyboardKey.Q),
        (Key.W, KeyboardKey.W),
        (Key.S, KeyboardKey.S),
        (Key.E, KeyboardKey.E),
        (Key.F3, KeyboardKey.F3),
    ];

    /// <summary>The game key of a keyboard key; the keypad's Enter counts as Enter.</summary>
    public static Key? From(KeyboardKey keyboard)
    {
        if (keyboard == KeyboardKey.KpEnter)
        {
            return Key.Enter;
        }
        foreach (var (key, k) in All)
        {
            if (k == keyboard)
            {
                return key;
            }
        }
        return null;
    }
}
