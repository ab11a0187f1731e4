namespace Midline.Engine.Input;

/// <summary>The gamepad buttons the game reads, by their place on the pad.</summary>
public enum PadButton
{
    /// <summary>The lower face button (A on most pads).</summary>
    South,

    /// <summary>The right face button (B).</summary>
    East,

    /// <summary>The left face button (X).</summary>
    West,

    /// <summary>The upper face button (Y).</summary>
    North,

    /// <summary>The d-pad's left.</summary>
    DpadLeft,

    /// <summary>The d-pad's right.</summary>
    DpadRight,

    /// <summary>The d-pad's up.</summary>
    DpadUp,

    /// <summary>The d-pad's down.</summary>
    DpadDown,

    /// <summary>The left shoulder button.</summary>
    LeftShoulder,

    /// <summary>The right shoulder button.</summary>
    RightShoulder,

    /// <summary>The left trigger, pressed.</summary>
    LeftTrigger,

    /// <summary>The right trigger, pressed.</summary>
    RightTrigger,

    /// <summary>The start (menu) button.</summary>
    Start,

    /// <summary>The back (select, view) button.</summary>
    Select,

    /// <summary>The left stick pressed in.</summary>
    LeftStick,

    /// <summary>The right stick pressed in.</summary>
    RightStick,
}
