namespace Midline.Game.Frontend;

/// <summary>The four tables of bindings the settings edit.</summary>
public enum ControlLayout
{
    /// <summary>The whole keyboard, for one person.</summary>
    Keyboard,

    /// <summary>The buttons of every gamepad.</summary>
    Gamepad,

    /// <summary>The keyboard's left half, for the first of two people on it.</summary>
    KeysLeft,

    /// <summary>The keyboard's right half.</summary>
    KeysRight,
}
