namespace Midline.Engine.Input;

/// <summary>What a press means on a menu: move the focus, press what has it, or go back.</summary>
public enum MenuCommand
{
    /// <summary>Focus up (Up, the d-pad or the stick).</summary>
    Up,

    /// <summary>Focus down.</summary>
    Down,

    /// <summary>Focus left, or lower the focused setting.</summary>
    Left,

    /// <summary>Focus right, or raise the focused setting.</summary>
    Right,

    /// <summary>The next element in reading order (Tab).</summary>
    Next,

    /// <summary>The previous element in reading order (Shift+Tab).</summary>
    Previous,

    /// <summary>Press the focused element (Enter, the pad's A).</summary>
    Confirm,

    /// <summary>Go back (Escape, the pad's B).</summary>
    Back,
}

/// <summary>Which presses move the menu focus in a scene; Tab, Enter and Escape always work.</summary>
[Flags]
public enum MenuNavigation
{
    /// <summary>Only Tab, Enter and Escape.</summary>
    KeysOnly = 0,

    /// <summary>The arrow keys move the focus.</summary>
    Arrows = 1,

    /// <summary>The gamepads' d-pads, sticks and A and B buttons work the menu.</summary>
    Pads = 2,

    /// <summary>Everything.</summary>
    All = Arrows | Pads,
}
