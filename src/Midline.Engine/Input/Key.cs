namespace Midline.Engine.Input;

/// <summary>The keys the game reads.</summary>
public enum Key
{
    /// <summary>Space bar.</summary>
    Space,

    /// <summary>Enter or Return.</summary>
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
}
