using System.Numerics;

namespace Midline.Desktop.Input;

/// <summary>What the first connected gamepad shows after one poll; all at rest when there is none.</summary>
public readonly record struct GamepadState
{
    /// <summary>No gamepad.</summary>
    public static GamepadState None => default;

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
}
