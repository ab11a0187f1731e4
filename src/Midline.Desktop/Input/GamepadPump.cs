using System.Numerics;
using Midline.Engine.Input;

namespace Midline.Desktop.Input;

/// <summary>
/// The gamepads as the game's controls. Each pad's buttons go to the input state as that pad's buttons, which the
/// binding tables turn into actions (the face buttons move, grab and hide, the d-pad's sides turn), and its left
/// stick as that pad's stick. The first pad's stick is also the joystick: while it is used, and for a moment after,
/// the device counts as handheld, so the stick steers as it does on a phone.
/// </summary>
public sealed class GamepadPump
{
    /// <summary>Stick deflections shorter than this count as the stick at rest; worn sticks never rest at 0.</summary>
    public const float DeadZone = 0.2f;

    /// <summary>How long the pad still counts as in use after the stick comes back to rest, seconds.</summary>
    public const double InUseAfter = 1.0;

    private static readonly PadButton[] Buttons = Enum.GetValues<PadButton>();

    private readonly GamepadState[] _last = new GamepadState[InputState.MaxPads];
    private bool _deflected;
    private double _lastUsed = double.NegativeInfinity;

    /// <summary>Reads one poll of the first pad at a time in seconds: each button that changed goes down or up.</summary>
    public void Poll(InputState input, GamepadState pad, double now) => Poll(input, new[] { pad }, pad, now);

    /// <summary>Reads one poll of every pad, by place, and of the pad whose stick is the joystick.</summary>
    public void Poll(InputState input, IReadOnlyList<GamepadState> pads, GamepadState steering, double now)
    {
        for (var i = 0; i < InputState.MaxPads; i++)
        {
            var pad = i < pads.Count ? pads[i] : GamepadState.None;
            foreach (var button in Buttons)
            {
                Button(input, _last[i].IsDown(button), pad.IsDown(button), button, i);
            }
            _last[i] = pad;
            var stick = Stick(pad);
            input.SetPadStick(i, stick.X, stick.Y);
            input.SetPadConnected(i, pad.Connected);
        }
        Steer(input, steering, now);
    }

    // The stick with up positive, at most 1 long, and zero inside the dead zone.
    private static Vector2 Stick(GamepadState pad)
    {
        var stick = new Vector2(pad.LeftStick.X, -pad.LeftStick.Y);
        if (stick.Length() > 1)
        {
            stick = Vector2.Normalize(stick);
        }
        return stick.Length() >= DeadZone ? stick : Vector2.Zero;
    }

    private void Steer(InputState input, GamepadState pad, double now)
    {
        var stick = Stick(pad);
        if (stick != Vector2.Zero)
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

    private static void Button(InputState input, bool was, bool now, PadButton button, int pad)
    {
        if (now && !was)
        {
            input.ButtonDown(button, pad);
        }
        else if (was && !now)
        {
            input.ButtonUp(button, pad);
        }
    }
}
