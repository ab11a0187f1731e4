using System.Diagnostics;
using System.Numerics;
using Midline.Desktop.Drawing;
using Midline.Engine.Core;
using Midline.Engine.Input;

namespace Midline.Desktop.Input;

/// <summary>
/// Turns what the devices show after each poll into the host's input events. The window polls many times
/// a frame, and each poll also reads the press queues, so a key or click shorter than a frame still counts.
/// The pointer goes to the engine as presses and releases on the canvas; what they land on is the engine's
/// business, as it is for a finger on a phone.
/// </summary>
public sealed class InputPump
{
    // How many presses the sampled state may see before the event stream reports them.
    private const int MaxPressLead = 4;

    private readonly HashSet<Key> _down = new();
    private readonly GamepadPump _gamepad = new();
    private readonly Func<double> _now;
    private bool _primaryDown;
    private Vector2 _pointer;
    private int _unseenPresses;

    /// <summary>Makes a pump; the clock (seconds) times how long a gamepad counts as in use, the wall clock by default.</summary>
    public InputPump(Func<double>? now = null)
    {
        if (now == null)
        {
            var wall = Stopwatch.StartNew();
            now = () => wall.Elapsed.TotalSeconds;
        }
        _now = now;
    }

    /// <summary>Feeds one poll's keys, gamepad, text and pointer into the host.</summary>
    public void Poll(GameHost host, IRawInput raw, Letterbox box)
    {
        var input = host.Input;
        _gamepad.Poll(input, raw.Gamepads, raw.Gamepad, _now());
        var pressed = raw.TakePressedKeys();
        foreach (var (key, _) in KeyMap.All)
        {
            var down = raw.IsKeyDown(key);
            var pressedInPoll = pressed.Contains(key);
            if (pressedInPoll && _down.Remove(key))
            {
                // Seen down before and pressed again: it was released in between.
                input.KeyUp(key);
            }
            if (down && _down.Add(key))
            {
                input.KeyDown(key);
            }
            else if (!down && _down.Remove(key))
            {
                input.KeyUp(key);
            }
            else if (!down && pressedInPoll)
            {
                input.Tap(key);
            }
        }
        var typed = raw.TakeTypedText();
        if (typed.Length > 0)
        {
            input.TypeText(typed);
        }
        PollPointer(input, raw, box);
    }

    /// <summary>Lets go of everything, as when the window loses the devices at quit.</summary>
    public void ReleaseAll(GameHost host)
    {
        foreach (var key in _down)
        {
            host.Input.KeyUp(key);
        }
        _down.Clear();
        if (_primaryDown)
        {
            host.Input.PointerUp(_pointer);
        }
        _primaryDown = false;
        _unseenPresses = 0;
    }

    private void PollPointer(InputState input, IRawInput raw, Letterbox box)
    {
        _pointer = box.ToCanvas(raw.PointerPosition);
        input.Pointer = _pointer;
        var down = raw.IsPrimaryDown;
        var wentDown = down && !_primaryDown;
        if (wentDown)
        {
            input.PointerDown(_pointer);
        }
        else if (!down && _primaryDown)
        {
            input.PointerUp(_pointer);
        }
        _primaryDown = down;
        CatchQuickClicks(input, raw, wentDown);
    }

    // The event stream and the sampled state are read over separate channels, so either may see a press
    // first. A press the stream reported that the state has still not shown one poll later began and
    // ended between two samples: it is delivered as a press and a release at the pointer.
    private void CatchQuickClicks(InputState input, IRawInput raw, bool wentDown)
    {
        if (raw.TakePrimaryPresses() is not { } presses)
        {
            return;
        }
        _unseenPresses = Math.Max(-MaxPressLead, _unseenPresses - (wentDown ? 1 : 0));
        // Reported before this poll and still not shown after it.
        var overdue = _unseenPresses;
        _unseenPresses += presses;
        if (overdue <= 0)
        {
            return;
        }
        _unseenPresses -= overdue;
        if (!raw.PointerInWindow)
        {
            return;
        }
        for (var i = 0; i < overdue; i++)
        {
            if (_primaryDown)
            {
                // Held all along as far as the samples know: it was let go and pressed again between them.
                input.PointerUp(_pointer);
                input.PointerDown(_pointer);
            }
            else
            {
                input.PointerDown(_pointer);
                input.PointerUp(_pointer);
            }
        }
    }
}
