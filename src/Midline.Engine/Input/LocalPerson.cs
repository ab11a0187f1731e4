using System.Numerics;

namespace Midline.Engine.Input;

/// <summary>
/// One of several people playing at this machine: his place (from 1), his device and that device's actions of the
/// frame. His character reads these, never the actions of the whole keyboard.
/// </summary>
public sealed class LocalPerson
{
    private readonly InputState _input;

    internal LocalPerson(InputState input, int number, InputDevice device)
    {
        _input = input;
        Number = number;
        Device = device;
        Actions = input.ActionsOf(device);
    }

    /// <summary>His place among the people at the machine, from 1.</summary>
    public int Number { get; }

    /// <summary>The device he plays with.</summary>
    public InputDevice Device { get; }

    /// <summary>His actions of this frame.</summary>
    public ActionState Actions { get; }

    /// <summary>His gamepad's left stick (up positive), zero at rest or on a keyboard.</summary>
    public Vector2 Stick => Device.IsGamepad ? _input.PadStick(Device.Pad) : Vector2.Zero;
}
