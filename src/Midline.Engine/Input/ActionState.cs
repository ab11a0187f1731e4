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

    /// <summary>Every pad at once, for <see cref="Latch"/>.</summary>
    internal const int AllPads = -1;

    /// <summary>No pad, for <see cref="Latch"/>.</summary>
    internal const int NoPad = -2;

    // Reads the keys of the table (when asked) and its buttons on one pad, every pad or none.
    internal void Latch(InputState input, IReadOnlyList<ActionBinding> bindings, bool readKeys, int pad)
    {
        Array.Clear(_held);
        Array.Clear(_pressed);
        foreach (var binding in bindings)
        {
            var i = (int)binding.Action;
            if (readKeys)
            {
                foreach (var key in binding.Keys)
                {
                    _held[i] |= input.GetKey(key);
                    _pressed[i] |= input.GetKeyDown(key);
                }
            }
            if (pad == NoPad)
            {
                continue;
            }
            foreach (var button in binding.Buttons)
            {
                _held[i] |= pad == AllPads ? input.GetButton(button) : input.GetButton(button, pad);
                _pressed[i] |= pad == AllPads ? input.GetButtonDown(button) : input.GetButtonDown(button, pad);
            }
        }
    }

    // A pulse lives as long as the scene that raised it.
    internal void ClearPulses() => Array.Clear(_pulsed);
}
