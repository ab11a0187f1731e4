namespace Midline.Engine.Input;

/// <summary>
/// The keyboard's keys, by what is printed on them (a US layout). The first ones are the keys the game has always
/// read; the rest are there so that any key can be bound to an action.
/// </summary>
public enum Key
{
    /// <summary>Space bar.</summary>
    Space,

    /// <summary>Enter or Return (the keypad's Enter too).</summary>
    Enter,

    /// <summary>Escape.</summary>
    Escape,

    /// <summary>Backspace.</summary>
    Backspace,

    /// <summary>Left arrow.</summary>
    Left,

    /// <summary>Right arrow.</summary>
    Right,

    /// <summary>Up arrow.</summary>
    Up,

    /// <summary>Down arrow.</summary>
    Down,

    /// <summary>Letter A.</summary>
    A,

    /// <summary>Letter D.</summary>
    D,

    /// <summary>Letter Q.</summary>
    Q,

    /// <summary>Letter W.</summary>
    W,

    /// <summary>Letter S.</summary>
    S,

    /// <summary>Letter E.</summary>
    E,

    /// <summary>Function key F3.</summary>
    F3,

#pragma warning disable CS1591 // the names say which key each is
    B, C, F, G, H, I, J, K, L, M, N, O, P, R, T, U, V, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Tab, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Insert, Delete, Home, End, PageUp, PageDown,
    Minus, Equal, LeftBracket, RightBracket, Backslash, Semicolon, Apostrophe, Comma, Period, Slash, Grave,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadDecimal, KeypadDivide, KeypadMultiply, KeypadSubtract, KeypadAdd,
#pragma warning restore CS1591
}
