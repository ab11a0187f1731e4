using System.Numerics;
using Midline.Engine.UI;

namespace Midline.Engine.Input;

/// <summary>
/// Input of one host. Devices and scripts queue events at any time; the host latches them at the start of
/// each frame, so a key tapped and released between two frames still counts as pressed in the next one.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<PadButton> _buttonsHeld = new();
    private readonly HashSet<PadButton> _queuedButtonPresses = new();
    private readonly HashSet<PadButton> _buttonsPressedThisFrame = new();
    private readonly HashSet<Key> _queuedPresses = new();
    private readonly HashSet<Key> _pressedThisFrame = new();
    private readonly List<Key> _pressOrder = new();
    private readonly List<Key> _queuedOrder = new();
    private readonly Queue<string> _queuedButtons = new();
    private readonly List<UiButton> _queuedButtonObjects = new();
    private string _queuedText = "";
    private readonly List<PointerEvent> _queuedPointer = new();
    private bool _handheldSetting;
    private bool _stickHeld;
    private bool _touchedLast;

    /// <summary>This frame's actions, from every device through <see cref="Bindings"/>.</summary>
    public ActionState Actions { get; } = new();

    /// <summary>Which keys and gamepad buttons do which action.</summary>
    public IReadOnlyList<ActionBinding> Bindings { get; set; } = ActionBindings.Default;

    /// <summary>Horizontal joystick value in [−1, 1].</summary>
    public float JoystickHorizontal { get; private set; }

    /// <summary>Vertical joystick value in [−1, 1].</summary>
    public float JoystickVertical { get; private set; }

    /// <summary>
    /// True on a handheld device (phone-style steering by the stick): set by the setting, and while a
    /// gamepad or the on-screen joystick is in use.
    /// </summary>
    public bool IsHandheld
    {
        get => _handheldSetting || GamepadInUse || OnScreenStickInUse;
        set => _handheldSetting = value;
    }

    /// <summary>Set by the window while a gamepad is being used.</summary>
    public bool GamepadInUse { get; set; }

    /// <summary>True while the on-screen joystick is held.</summary>
    public bool OnScreenStickInUse
    {
        get => _stickHeld;
        internal set
        {
            _stickHeld = value;
            _touchedLast |= value;
        }
    }

    /// <summary>
    /// True while the on-screen controls should take the phone layout: with the handheld setting, or since the
    /// on-screen stick was last used. A key press (the gamepad's buttons come as keys) goes back to the small
    /// layout for keys and mouse.
    /// </summary>
    public bool TouchControls => _handheldSetting || _touchedLast;

    /// <summary>Pointer presses and releases of this frame, in order.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents { get; private set; } = Array.Empty<PointerEvent>();

    /// <summary>The primary pointer went down at a canvas point.</summary>
    public void PointerDown(Vector2 canvasPoint)
    {
        Pointer = canvasPoint;
        _queuedPointer.Add(new PointerEvent(true, canvasPoint));
    }

    /// <summary>The primary pointer went up at a canvas point.</summary>
    public void PointerUp(Vector2 canvasPoint)
    {
        Pointer = canvasPoint;
        _queuedPointer.Add(new PointerEvent(false, canvasPoint));
    }

    /// <summary>Text typed since the previous frame.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Pointer position on the UI canvas, when a pointer is present.</summary>
    public Vector2? Pointer { get; set; }

    /// <summary>Keys pressed this frame in the order they came.</summary>
    public IReadOnlyList<Key> PressedKeys => _pressOrder;

    /// <summary>True when any key or pad button went down this frame, or the pointer was pressed.</summary>
    public bool AnyPressed => _pressOrder.Count > 0 || _buttonsPressedThisFrame.Count > 0 || PointerEvents.Any(e => e.Down);

    /// <summary>True while the key is down, or when it was tapped since the previous frame.</summary>
    public bool GetKey(Key key) => _held.Contains(key) || _pressedThisFrame.Contains(key);

    /// <summary>True in the frame in which the key went down.</summary>
    public bool GetKeyDown(Key key) => _pressedThisFrame.Contains(key);

    /// <summary>A key went down.</summary>
    public void KeyDown(Key key)
    {
        _touchedLast = false;
        if (_held.Add(key) && _queuedPresses.Add(key))
        {
            _queuedOrder.Add(key);
        }
    }

    /// <summary>A key went up.</summary>
    public void KeyUp(Key key) => _held.Remove(key);

    /// <summary>A key went down and up again.</summary>
    public void Tap(Key key)
    {
        _touchedLast = false;
        if (_queuedPresses.Add(key))
        {
            _queuedOrder.Add(key);
        }
    }

    /// <summary>True while the gamepad button is down, or when it was pressed since the previous frame.</summary>
    public bool GetButton(PadButton button) => _buttonsHeld.Contains(button) || _buttonsPressedThisFrame.Contains(button);

    /// <summary>True in the frame in which the gamepad button went down.</summary>
    public bool GetButtonDown(PadButton button) => _buttonsPressedThisFrame.Contains(button);

    /// <summary>A gamepad button went down.</summary>
    public void ButtonDown(PadButton button)
    {
        _touchedLast = false;
        if (_buttonsHeld.Add(button))
        {
            _queuedButtonPresses.Add(button);
        }
    }

    /// <summary>A gamepad button went up.</summary>
    public void ButtonUp(PadButton button) => _buttonsHeld.Remove(button);

    /// <summary>Text arrived from the keyboard.</summary>
    public void TypeText(string text) => _queuedText += text;

    /// <summary>Sets the joystick values, clamped to [−1, 1].</summary>
    public void SetJoystick(float horizontal, float vertical)
    {
        JoystickHorizontal = Math.Clamp(horizontal, -1f, 1f);
        JoystickVertical = Math.Clamp(vertical, -1f, 1f);
    }

    /// <summary>Queues a press of a UI button, found at the next frame by object name or handler name.</summary>
    public void ClickButton(string objectOrHandlerName) => _queuedButtons.Enqueue(objectOrHandlerName);

    /// <summary>Queues a press of a known UI button (a pointer click or tap).</summary>
    public void ClickButton(UiButton button) => _queuedButtonObjects.Add(button);

    internal void Latch()
    {
        _pressedThisFrame.Clear();
        _pressOrder.Clear();
        foreach (var k in _queuedOrder)
        {
            _pressedThisFrame.Add(k);
            _pressOrder.Add(k);
        }
        _queuedOrder.Clear();
        _queuedPresses.Clear();
        TypedText = _queuedText;
        _queuedText = "";
        PointerEvents = _queuedPointer.ToArray();
        _queuedPointer.Clear();
        _buttonsPressedThisFrame.Clear();
        _buttonsPressedThisFrame.UnionWith(_queuedButtonPresses);
        _queuedButtonPresses.Clear();
        Actions.Latch(this);
    }

    internal void SceneChanged() => Actions.ClearPulses();

    internal bool HasButtonPresses => _queuedButtonObjects.Count > 0 || _queuedButtons.Count > 0;

    internal IEnumerable<object> TakeButtonPresses()
    {
        var list = new List<object>();
        list.AddRange(_queuedButtonObjects);
        _queuedButtonObjects.Clear();
        while (_queuedButtons.Count > 0)
        {
            list.Add(_queuedButtons.Dequeue());
        }
        return list;
    }
}

/// <summary>A press (Down) or release of the primary pointer at a canvas point.</summary>
public readonly record struct PointerEvent(bool Down, Vector2 Point);
