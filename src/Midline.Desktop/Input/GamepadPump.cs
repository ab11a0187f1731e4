using System.Numerics;
using Midline.Engine.Input;

namespace Midline.Desktop.Input;

/// <summary>
/// A gamepad as the game's controls: the left stick is the joystick, and the buttons go to the input state as
/// buttons, which the binding table turns into actions (the face buttons move, grab and hide, the d-pad's sides
/// turn). While the stick is used, and for a moment after, the device counts as handheld, so the stick steers as
/// it does on a phone.
/// </summary>
public sealed class GamepadPump
{
    /// <summary>Stick deflections shorter than this count as the stick at rest; worn sticks never rest at 0.</summary>
    public const float DeadZone = 0.2f;

    /// <summary>How long the pad still counts as in use after the stick comes back to rest, seconds.</summary>
    public const double InUseAfter = 1.0;

    private GamepadState _last;
    private bool _deflected;
    private double _lastUsed = double.NegativeInfinity;

    /// <summary>Reads one poll of the pad at a time in seconds: each button that changed goes down or up.</summary>
    public void Poll(InputState input, GamepadState pad, double now)
    {
        Button(input, _last.South, pad.South, PadButton.South);
        Button(input, _last.East, pad.East, PadButton.East);
        Button(input, _last.West, pad.West, PadButton.West);
        Button(input, _last.North, pad.North, PadButton.North);
        Button(input, _last.DpadLeft, pad.DpadLeft, PadButton.DpadLeft);
        Button(input, _last.DpadRight, pad.DpadRight, PadButton.DpadRight);
        _last = pad;

        var stick = new Vector2(pad.LeftStick.X, -pad.LeftStick.Y);
        if (stick.Length() > 1)
        {
            stick = Vector2.Normalize(stick);
        }
        if (stick.Length() >= DeadZone)
        {
            _deflected = true;
            _lastUsed = now;
            input.SetJoystick(stick.X, stick.Y);
        }
        else if (_deflected)
        {
            // Back at rest: the stick lets go as a finger does, and leaves the joystick alone after that.
            _deflected = false;
            _lastUsed = now;
            input.SetJoystick(0, 0);
        }
        input.GamepadInUse = _deflected || now - _lastUsed <= InUseAfter;
    }

    private static void Button(InputState input, bool was, bool now, PadButton button)
    {
        if (now && !was)
        {
            input.ButtonDown(button);
        }
        else if (was && !now)
        {
            input.ButtonUp(button);
        }
    }
}
