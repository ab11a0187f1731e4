using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Input;
using Midline.Engine.UI;

namespace Midline.Desktop.Window;

/// <summary>
/// Turns what the devices show after each poll into the host's input events. The window polls many times
/// a frame, and each poll also reads the press queues, so a key or click shorter than a frame still counts.
/// </summary>
public sealed class InputPump
{
    // How many presses the sampled state may see before the event stream reports them.
    private const int MaxPressLead = 4;

    private readonly HashSet<Key> _down = new();
    private bool _primaryDown;
    private int _unseenPresses;

    /// <summary>The button the pointer is holding down, if any.</summary>
    public UiButton? Held { get; private set; }

    /// <summary>Feeds one poll's keys, text and pointer into the host.</summary>
    public void Poll(GameHost host, IRawInput raw, Letterbox box)
    {
        var input = host.Input;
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
        PollPointer(host, raw, box);
    }

    /// <summary>Lets go of everything, as when the window loses the devices at quit.</summary>
    public void ReleaseAll(GameHost host)
    {
        foreach (var key in _down)
        {
            host.Input.KeyUp(key);
        }
        _down.Clear();
        SetHeld(null);
        _primaryDown = false;
        _unseenPresses = 0;
    }

    private void PollPointer(GameHost host, IRawInput raw, Letterbox box)
    {
        var canvas = box.ToCanvas(raw.PointerPosition);
        host.Input.Pointer = canvas;
        if (Held != null && (Held.Scene != host.Scene || !Held.IsActiveAndEnabled))
        {
            SetHeld(null);
        }
        var down = raw.IsPrimaryDown;
        var wentDown = down && !_primaryDown;
        if (wentDown)
        {
            Press(host, canvas, stillDown: true);
        }
        else if (!down && _primaryDown)
        {
            SetHeld(null);
        }
        _primaryDown = down;
        CatchQuickClicks(host, raw, canvas, wentDown);
    }

    // The event stream and the sampled state are read over separate channels, so either may see a press
    // first. A press the stream reported that the state has still not shown one poll later began and
    // ended between two samples: it is delivered as a click at the pointer.
    private void CatchQuickClicks(GameHost host, IRawInput raw, Vector2 canvas, bool wentDown)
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
            Press(host, canvas, stillDown: false);
        }
    }

    // A press counts when the button goes down, as a touch on a phone does; a tap already over counts too.
    private void Press(GameHost host, Vector2 canvas, bool stillDown)
    {
        if (host.Scene is not { IsUnloaded: false } scene || UiDrawOrder.ButtonAt(scene, canvas) is not { interactable: true } button)
        {
            return;
        }
        host.Input.ClickButton(button);
        SetHeld(stillDown ? button : null);
    }

    private void SetHeld(UiButton? button)
    {
        if (Held == button)
        {
            return;
        }
        if (Held != null)
        {
            ButtonHold.Set(Held, false);
        }
        Held = button;
        if (button != null)
        {
            ButtonHold.Set(button, true);
        }
    }
}
