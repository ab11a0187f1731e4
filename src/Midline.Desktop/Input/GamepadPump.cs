using System.Numerics;
using Midline.Engine.Input;

namespace Midline.Desktop.Input;

/// <summary>
/// A gamepad as the game's controls: the left stick is the joystick, the face buttons are the move, grab
/// and third keys, the d-pad's sides the turn keys. While the stick is used, and for a moment after, the
/// device counts as handheld, so the stick steers as it does on a phone.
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

    /// <summary>True while the d-pad holds the key down.</summary>
    public bool Holds(Key key) => key switch
    {
        Key.Left => _last.DpadLeft,
        Key.Right => _last.DpadRight,
        _ => false,
    };

    /// <summary>Reads one poll of the pad at a time in seconds. Presses are taps, since a pad's presses outlast a poll.</summary>
    public void Poll(InputState input, GamepadState pad, double now)
    {
        TapOnPress(input, _last.South, pad.South, Key.Space);
        TapOnPress(input, _last.East || _last.West, pad.East || pad.West, Key.Enter);
        TapOnPress(input, _last.North, pad.North, Key.Q);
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

    private static void TapOnPress(InputState input, bool was, bool now, Key key)
    {
        if (now && !was)
        {
            input.Tap(key);
        }
    }
}
