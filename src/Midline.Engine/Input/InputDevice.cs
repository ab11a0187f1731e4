namespace Midline.Engine.Input;

/// <summary>Which kind of device, or part of one, a person plays with.</summary>
public enum DeviceKind
{
    /// <summary>The whole keyboard, as one person plays on it.</summary>
    Keyboard,

    /// <summary>The keyboard's left half, for the first of two people sharing it.</summary>
    KeysLeft,

    /// <summary>The keyboard's right half, for the second of two people sharing it.</summary>
    KeysRight,

    /// <summary>One gamepad.</summary>
    Gamepad,
}

/// <summary>A device a person plays with: a keyboard layout, or one gamepad by its number from 0.</summary>
/// <param name="Kind">Keyboard, one of its halves, or a gamepad.</param>
/// <param name="Pad">The gamepad's number from 0 (0 for the keyboard layouts).</param>
public readonly record struct InputDevice(DeviceKind Kind, int Pad = 0)
{
    /// <summary>The whole keyboard.</summary>
    public static readonly InputDevice Keyboard = new(DeviceKind.Keyboard);

    /// <summary>The keyboard's left half.</summary>
    public static readonly InputDevice KeysLeft = new(DeviceKind.KeysLeft);

    /// <summary>The keyboard's right half.</summary>
    public static readonly InputDevice KeysRight = new(DeviceKind.KeysRight);

    /// <summary>The gamepad of a number from 0.</summary>
    public static InputDevice Gamepad(int pad) => new(DeviceKind.Gamepad, pad);

    /// <summary>True for a gamepad.</summary>
    public bool IsGamepad => Kind == DeviceKind.Gamepad;

    /// <summary>The device as a person reads it: "Keys (left)", "Keys (right)", "Gamepad 1".</summary>
    public override string ToString() => Kind switch
    {
        DeviceKind.Keyboard => "Keyboard",
        DeviceKind.KeysLeft => "Keys (left)",
        DeviceKind.KeysRight => "Keys (right)",
        _ => $"Gamepad {Pad + 1}",
    };
}
