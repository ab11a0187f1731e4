namespace Midline.Engine.Input;

/// <summary>The gamepad buttons the game reads, by their place on the pad.</summary>
public enum PadButton
{
    /// <summary>The lower face button (A on most pads).</summary>
    South,

    /// <summary>The right face button.</summary>
    East,

    /// <summary>The left face button.</summary>
    West,

    /// <summary>The upper face button.</summary>
    North,

    /// <summary>The d-pad's left.</summary>
    DpadLeft,

    /// <summary>The d-pad's right.</summary>
    DpadRight,
}
