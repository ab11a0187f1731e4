using System.Numerics;
using Midline.Engine.Input;

namespace Midline.Desktop.Input;

/// <summary>What one gamepad shows after one poll; all at rest when there is none.</summary>
public readonly record struct GamepadState
{
    /// <summary>No gamepad.</summary>
    public static GamepadState None => default;

    /// <summary>True when a pad is connected in this place.</summary>
    public bool Connected { get; init; }

    /// <summary>The left stick, each axis in [−1, 1] with y down, as the device reports it.</summary>
    public Vector2 LeftStick { get; init; }

    /// <summary>The bottom face button (A on most pads).</summary>
    public bool South { get; init; }

    /// <summary>The right face button (B).</summary>
    public bool East { get; init; }

    /// <summary>The left face button (X).</summary>
    public bool West { get; init; }

    /// <summary>The top face button (Y).</summary>
    public bool North { get; init; }

    /// <summary>The d-pad's left.</summary>
    public bool DpadLeft { get; init; }

    /// <summary>The d-pad's right.</summary>
    public bool DpadRight { get; init; }

    /// <summary>The d-pad's up.</summary>
    public bool DpadUp { get; init; }

    /// <summary>The d-pad's down.</summary>
    public bool DpadDown { get; init; }

    /// <summary>The other buttons that are down (shoulders, triggers, start, back, sticks).</summary>
    public IReadOnlyCollection<PadButton>? Others { get; init; }

    /// <summary>True while the button is down.</summary>
    public bool IsDown(PadButton button) => button switch
    {
        PadButton.South => South,
        PadButton.East => East,
        PadButton.West => West,
        PadButton.North => North,
        PadButton.DpadLeft => DpadLeft,
        PadButton.DpadRight => DpadRight,
        PadButton.DpadUp => DpadUp,
        PadButton.DpadDown => DpadDown,
        _ => Others?.Contains(button) ?? false,
    };
}
