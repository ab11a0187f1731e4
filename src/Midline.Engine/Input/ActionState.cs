namespace Midline.Engine.Input;

/// <summary>
/// The actions of one frame: filled once a frame, at the latch, from the keys and gamepad buttons through the
/// bindings, plus the one-frame pulses of the on-screen buttons. Characters read actions, never keys.
/// </summary>
public sealed class ActionState
{
    private static readonly int Count = Enum.GetValues<GameAction>().Length;

    private readonly bool[] _held = new bool[Count];
    private readonly bool[] _pressed = new bool[Count];
    private readonly bool[] _pulsed = new bool[Count];

    /// <summary>True while a bound key or button is down, or when one was tapped since the previous frame.</summary>
    public bool Held(GameAction action) => _held[(int)action] || _pulsed[(int)action];

    /// <summary>True in the frame in which a bound key or button went down, or an on-screen button pulsed it.</summary>
    public bool Pressed(GameAction action) => _pressed[(int)action] || _pulsed[(int)action];

    /// <summary>The on-screen button's pulse of an action: true for the rest of the frame of its press.</summary>
    public bool Pulsed(GameAction action) => _pulsed[(int)action];

    /// <summary>Sets or clears an on-screen button's pulse.</summary>
    public void SetPulse(GameAction action, bool on) => _pulsed[(int)action] = on;

    /// <summary>The held actions latched this frame, one bit an action (pulses apart).</summary>
    public int HeldMask => Mask(_held);

    /// <summary>The pressed actions latched this frame, one bit an action (pulses apart).</summary>
    public int PressedMask => Mask(_pressed);

    /// <summary>Replaces this frame's latched actions with recorded ones (a replay's); pulses stay as they are.</summary>
    public void SetLatched(int heldMask, int pressedMask)
    {
        for (var i = 0; i < Count; i++)
        {
            _held[i] = (heldMask & (1 << i)) != 0;
            _pressed[i] = (pressedMask & (1 << i)) != 0;
        }
    }

    private static int Mask(bool[] bits)
    {
        var mask = 0;
        for (var i = 0; i < bits.Length; i++)
        {
            mask |= bits[i] ? 1 << i : 0;
        }
        return mask;
    }

    /// <summary>Every pad at once, for <see cref="Latch"/>.</summary>
    internal const int AllPads = -1;

    /// <summary>No pad, for <see cref="Latch"/>.</summary>
    internal const int NoPad = -2;

    // Reads the keys of the table (when asked) and its buttons on one pad, every pad or none. By index, not foreach:
    // enumerating the lists through their interface would allocate every frame.
    internal void Latch(InputState input, IReadOnlyList<ActionBinding> bindings, bool readKeys, int pad)
    {
        Array.Clear(_held);
        Array.Clear(_pressed);
        // Most frames of a headless or computer-played match have no key or button down: nothing to look up.
        if ((!readKeys || !input.AnyKeyState) && (pad == NoPad || !input.AnyButtonState))
        {
            return;
        }
        for (var b = 0; b < bindings.Count; b++)
        {
            var binding = bindings[b];
            var i = (int)binding.Action;
            if (readKeys)
            {
                var keys = binding.Keys;
                for (var k = 0; k < keys.Count; k++)
                {
                    _held[i] |= input.GetKey(keys[k]);
                    _pressed[i] |= input.GetKeyDown(keys[k]);
                }
            }
            if (pad == NoPad)
            {
                continue;
            }
            var buttons = binding.Buttons;
            for (var k = 0; k < buttons.Count; k++)
            {
                _held[i] |= pad == AllPads ? input.GetButton(buttons[k]) : input.GetButton(buttons[k], pad);
                _pressed[i] |= pad == AllPads ? input.GetButtonDown(buttons[k]) : input.GetButtonDown(buttons[k], pad);
            }
        }
    }

    // A pulse lives as long as the scene that raised it.
    internal void ClearPulses() => Array.Clear(_pulsed);
}
