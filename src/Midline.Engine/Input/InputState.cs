using System.Numerics;
using Midline.Engine.UI;

namespace Midline.Engine.Input;

/// <summary>
/// Input of one host. Devices and scripts queue events at any time; the host latches them at the start of
/// each frame, so a key tapped and released between two frames still counts as pressed in the next one.
/// </summary>
public sealed class InputState
{
    /// <summary>How many gamepads the input keeps apart.</summary>
    public const int MaxPads = 4;

    private readonly HashSet<Key> _held = new();
    private readonly HashSet<PadButton>[] _buttonsHeld = Pads();
    private readonly HashSet<PadButton>[] _queuedButtonPresses = Pads();
    private readonly HashSet<PadButton>[] _buttonsPressedThisFrame = Pads();
    private readonly List<(int Pad, PadButton Button)> _queuedButtonOrder = new();
    private readonly List<(int Pad, PadButton Button)> _buttonOrder = new();
    private readonly Vector2[] _padSticks = new Vector2[MaxPads];
    // Buttons held on all pads together: most frames of most games hold none, and the look-ups are skipped.
    private int _buttonsHeldCount;
    private readonly bool[] _padConnected = new bool[MaxPads];
    private readonly HashSet<Key> _queuedPresses = new();
    private readonly HashSet<Key> _pressedThisFrame = new();
    private readonly List<Key> _pressOrder = new();
    private readonly List<Key> _queuedOrder = new();
    private readonly Queue<string> _queuedButtons = new();
    private readonly List<UiButton> _queuedButtonObjects = new();
    private readonly Dictionary<InputDevice, ActionState> _devices = new();
    private readonly List<LocalPerson> _people = new();
    private IReadOnlyList<ActionBinding> _bindings = ActionBindings.Default;
    private IReadOnlyList<ActionBinding> _leftHalf = ActionBindings.LeftHalf;
    private IReadOnlyList<ActionBinding> _rightHalf = ActionBindings.RightHalf;
    private string _queuedText = "";
    private readonly List<PointerEvent> _queuedPointer = new();
    private bool _handheldSetting;
    private bool _stickHeld;
    private bool _touchedLast;

    /// <summary>This frame's actions, from every device through <see cref="Bindings"/>.</summary>
    public ActionState Actions { get; } = new();

    /// <summary>This frame's menu commands, from fixed keys and every gamepad.</summary>
    public MenuInput Menu { get; } = new();

    /// <summary>Which keys and gamepad buttons do which action for one person at the machine (and every gamepad).</summary>
    public IReadOnlyList<ActionBinding> Bindings
    {
        get => _bindings;
        set => SetBindings(ref _bindings, value);
    }

    /// <summary>The keys of the keyboard's left half, when two people share it.</summary>
    public IReadOnlyList<ActionBinding> LeftHalfBindings
    {
        get => _leftHalf;
        set => SetBindings(ref _leftHalf, value);
    }

    /// <summary>The keys of the keyboard's right half.</summary>
    public IReadOnlyList<ActionBinding> RightHalfBindings
    {
        get => _rightHalf;
        set => SetBindings(ref _rightHalf, value);
    }

    /// <summary>Counts every change of a binding table, so what shows them knows when to look again.</summary>
    public int BindingsVersion { get; private set; }

    /// <summary>The table a device reads: a keyboard half's own, else the whole keyboard's and the gamepads'.</summary>
    public IReadOnlyList<ActionBinding> BindingsOf(DeviceKind kind) => kind switch
    {
        DeviceKind.KeysLeft => _leftHalf,
        DeviceKind.KeysRight => _rightHalf,
        _ => _bindings,
    };

    /// <summary>The people playing at this machine in a match of several, by place; empty otherwise.</summary>
    public IReadOnlyList<LocalPerson> People => _people;

    /// <summary>The person at a place (from 1), or null.</summary>
    public LocalPerson? Person(int number) => _people.Find(p => p.Number == number);

    /// <summary>Seats the people of a match at this machine, each with his device; replaces any seated before.</summary>
    public void SeatPeople(IEnumerable<(int Number, InputDevice Device)> people)
    {
        _people.Clear();
        foreach (var (number, device) in people)
        {
            _people.Add(new LocalPerson(this, number, device));
        }
    }

    /// <summary>Nobody is seated any more: the match of several is over.</summary>
    public void ClearPeople() => _people.Clear();

    /// <summary>
    /// The actions of one device alone through its table (the gamepad's buttons only on that pad), from the next
    /// latch on; asking again gives the same state.
    /// </summary>
    public ActionState ActionsOf(InputDevice device)
    {
        if (!_devices.TryGetValue(device, out var state))
        {
            state = new ActionState();
            _devices[device] = state;
        }
        return state;
    }

    /// <summary>True in a frame in which the pressed action came from any seated person, or from the whole keyboard and pads.</summary>
    public bool AnyPressed(GameAction action)
    {
        if (Actions.Pressed(action))
        {
            return true;
        }
        foreach (var person in _people)
        {
            if (person.Actions.Pressed(action))
            {
                return true;
            }
        }
        return false;
    }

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

    /// <summary>The handheld setting alone, without the gamepad or the on-screen stick.</summary>
    public bool HandheldSetting => _handheldSetting;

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
    /// on-screen stick was last used. A key or button press goes back to the small layout for keys and mouse.
    /// </summary>
    public bool TouchControls => _handheldSetting || _touchedLast;

    /// <summary>True while a button's handlers run: what they show, the player asked for.</summary>
    public bool PressingButton { get; internal set; }

    /// <summary>True once the keys or a gamepad have worked a menu, until the pointer is used: the menu focus is then drawn.</summary>
    public bool FocusShown { get; set; }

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
    public bool AnyInputPressed => _pressOrder.Count > 0 || _buttonOrder.Count > 0 || PointerEvents.Any(e => e.Down);

    /// <summary>Gamepad buttons pressed this frame in the order they came, each with its pad.</summary>
    public IReadOnlyList<(int Pad, PadButton Button)> PressedButtons => _buttonOrder;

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

    /// <summary>True while the button is down on any gamepad, or when it was pressed since the previous frame.</summary>
    public bool GetButton(PadButton button)
    {
        if (NoButtons)
        {
            return false;
        }
        for (var pad = 0; pad < MaxPads; pad++)
        {
            if (GetButton(button, pad))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>True in the frame in which the button went down on any gamepad.</summary>
    public bool GetButtonDown(PadButton button)
    {
        if (_buttonOrder.Count == 0)
        {
            return false;
        }
        for (var pad = 0; pad < MaxPads; pad++)
        {
            if (GetButtonDown(button, pad))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>True while the button is down on one gamepad, or when it was pressed there since the previous frame.</summary>
    public bool GetButton(PadButton button, int pad) =>
        !NoButtons && IsPad(pad) && (_buttonsHeld[pad].Contains(button) || _buttonsPressedThisFrame[pad].Contains(button));

    /// <summary>True in the frame in which the button went down on one gamepad.</summary>
    public bool GetButtonDown(PadButton button, int pad) => _buttonOrder.Count > 0 && IsPad(pad) && _buttonsPressedThisFrame[pad].Contains(button);

    private bool NoButtons => _buttonsHeldCount == 0 && _buttonOrder.Count == 0;

    // Whether any key is down or was tapped for this frame; with none, no binding's key can be.
    internal bool AnyKeyState => _held.Count > 0 || _pressedThisFrame.Count > 0;

    // Whether any pad button is down or was pressed for this frame.
    internal bool AnyButtonState => !NoButtons;

    /// <summary>A gamepad button went down (on the first pad unless told).</summary>
    public void ButtonDown(PadButton button, int pad = 0)
    {
        if (!IsPad(pad))
        {
            return;
        }
        _touchedLast = false;
        if (!_buttonsHeld[pad].Add(button))
        {
            return;
        }
        _buttonsHeldCount++;
        if (_queuedButtonPresses[pad].Add(button))
        {
            _queuedButtonOrder.Add((pad, button));
        }
    }

    /// <summary>A gamepad button went up.</summary>
    public void ButtonUp(PadButton button, int pad = 0)
    {
        if (IsPad(pad) && _buttonsHeld[pad].Remove(button))
        {
            _buttonsHeldCount--;
        }
    }

    /// <summary>A gamepad's left stick, each axis in [−1, 1] with up positive; zero at rest.</summary>
    public void SetPadStick(int pad, float horizontal, float vertical)
    {
        if (IsPad(pad))
        {
            _padSticks[pad] = new Vector2(Math.Clamp(horizontal, -1f, 1f), Math.Clamp(vertical, -1f, 1f));
        }
    }

    /// <summary>A gamepad's left stick, up positive; zero at rest or for a pad that is not there.</summary>
    public Vector2 PadStick(int pad) => IsPad(pad) ? _padSticks[pad] : Vector2.Zero;

    /// <summary>Tells whether a gamepad is connected.</summary>
    public void SetPadConnected(int pad, bool connected)
    {
        if (IsPad(pad))
        {
            _padConnected[pad] = connected;
        }
    }

    /// <summary>True while the gamepad of that number is connected.</summary>
    public bool IsPadConnected(int pad) => IsPad(pad) && _padConnected[pad];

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

    internal void Latch(double time)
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
        _replayedBackspace = null;
        PointerEvents = _queuedPointer.ToArray();
        _queuedPointer.Clear();
        // Most frames press no pad button: the pads' sets are only touched when one was pressed now or last frame.
        if (_buttonOrder.Count > 0 || _queuedButtonOrder.Count > 0)
        {
            for (var pad = 0; pad < MaxPads; pad++)
            {
                _buttonsPressedThisFrame[pad].Clear();
                _buttonsPressedThisFrame[pad].UnionWith(_queuedButtonPresses[pad]);
                _queuedButtonPresses[pad].Clear();
            }
            _buttonOrder.Clear();
            _buttonOrder.AddRange(_queuedButtonOrder);
            _queuedButtonOrder.Clear();
        }
        Actions.Latch(this, _bindings, readKeys: true, ActionState.AllPads);
        foreach (var (device, state) in _devices)
        {
            var isPad = device.IsGamepad;
            state.Latch(this, BindingsOf(device.Kind), readKeys: !isPad, isPad ? device.Pad : ActionState.NoPad);
        }
        Menu.Latch(this, time);
        Latched?.Invoke(this);
    }

    /// <summary>
    /// Called at the end of every latch, once the frame's actions and menu commands are known: a recording reads
    /// them here, and a replay puts the recorded ones in their place.
    /// </summary>
    public Action<InputState>? Latched { get; set; }

    /// <summary>Replaces this frame's pointer presses and releases (a replay's).</summary>
    public void ReplacePointerEvents(IReadOnlyList<PointerEvent> events) => PointerEvents = events;

    /// <summary>Whether the on-screen controls take the phone layout until a key or button is pressed; a replay restores it.</summary>
    public bool TouchedLast
    {
        get => _touchedLast;
        set => _touchedLast = value;
    }

    internal void SceneChanged()
    {
        Actions.ClearPulses();
        Menu.CapturedBy = null;
    }

    private (bool Pressed, bool Held)? _replayedBackspace;

    /// <summary>True in the frame Backspace went down (or a replay's frame in which it did).</summary>
    public bool BackspacePressed => _replayedBackspace?.Pressed ?? _pressedThisFrame.Contains(Key.Backspace);

    /// <summary>True while Backspace is held (or was, in a replay's frame).</summary>
    public bool BackspaceHeld => _replayedBackspace?.Held ?? GetKey(Key.Backspace);

    /// <summary>Puts a replay's typing of this frame (its text and Backspace) in the place of what the keyboard gave.</summary>
    public void ReplaceTyping(string text, bool backspacePressed, bool backspaceHeld)
    {
        TypedText = text;
        _replayedBackspace = (backspacePressed, backspaceHeld);
    }

    /// <summary>The presses of UI buttons by name queued for this frame (a script's), which a recording reads at the latch.</summary>
    public IReadOnlyCollection<string> QueuedButtonNames => _queuedButtons;

    /// <summary>Puts these presses by name in the place of those queued for this frame (a replay's).</summary>
    public void ReplaceQueuedButtonNames(IReadOnlyList<string> names)
    {
        _queuedButtons.Clear();
        foreach (var name in names)
        {
            _queuedButtons.Enqueue(name);
        }
    }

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

    private void SetBindings(ref IReadOnlyList<ActionBinding> table, IReadOnlyList<ActionBinding> value)
    {
        table = value;
        BindingsVersion++;
    }

    private static bool IsPad(int pad) => pad is >= 0 and < MaxPads;

    private static HashSet<PadButton>[] Pads() => Enumerable.Range(0, MaxPads).Select(_ => new HashSet<PadButton>()).ToArray();
}

/// <summary>A press (Down) or release of the primary pointer at a canvas point.</summary>
public readonly record struct PointerEvent(bool Down, Vector2 Point);
