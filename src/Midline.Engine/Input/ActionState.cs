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

    internal void Latch(InputState input)
    {
        Array.Clear(_held);
        Array.Clear(_pressed);
        // Indexed loops: a foreach over the read-only lists would allocate an enumerator per list every frame.
        var bindings = input.Bindings;
        for (var b = 0; b < bindings.Count; b++)
        {
            var binding = bindings[b];
            var i = (int)binding.Action;
            for (var k = 0; k < binding.Keys.Count; k++)
            {
                _held[i] |= input.GetKey(binding.Keys[k]);
                _pressed[i] |= input.GetKeyDown(binding.Keys[k]);
            }
            for (var p = 0; p < binding.Buttons.Count; p++)
            {
                _held[i] |= input.GetButton(binding.Buttons[p]);
                _pressed[i] |= input.GetButtonDown(binding.Buttons[p]);
            }
        }
    }

    // A pulse lives as long as the scene that raised it.
    internal void ClearPulses() => Array.Clear(_pulsed);
}
