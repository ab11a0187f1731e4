using Midline.Engine.Input;
using Raylib_cs;

namespace Midline.Desktop.Input;

/// <summary>The keyboard keys behind the game's keys.</summary>
public static class KeyMap
{
    private static readonly string[] DigitNames = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];

    /// <summary>Each game key with its keyboard key.</summary>
    public static readonly IReadOnlyList<(Key Key, KeyboardKey Keyboard)> All =
        Enum.GetValues<Key>().Select(k => (k, Enum.Parse<KeyboardKey>(RaylibName(k)))).ToArray();

    private static readonly Dictionary<KeyboardKey, Key> ByKeyboard = All.ToDictionary(p => p.Keyboard, p => p.Key);

    private static readonly KeyboardKey[] ByKey = All.OrderBy(p => (int)p.Key).Select(p => p.Keyboard).ToArray();

    /// <summary>The keyboard key behind a game key.</summary>
    public static KeyboardKey KeyboardOf(Key key) => ByKey[(int)key];

    /// <summary>The game key of a keyboard key; the keypad's Enter counts as Enter.</summary>
    public static Key? From(KeyboardKey keyboard)
    {
        if (keyboard == KeyboardKey.KpEnter)
        {
            return Key.Enter;
        }
        return ByKeyboard.TryGetValue(keyboard, out var key) ? key : null;
    }

    // The game names a few keys apart from raylib: the digits by their digit, the keypad in full.
    private static string RaylibName(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => DigitNames[key - Key.Digit0],
        >= Key.Keypad0 and <= Key.Keypad9 => "Kp" + (key - Key.Keypad0),
        _ when key.ToString().StartsWith("Keypad", StringComparison.Ordinal) => "Kp" + key.ToString()["Keypad".Length..],
        _ => key.ToString(),
    };
}
