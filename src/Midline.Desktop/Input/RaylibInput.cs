/*
 * Answers InputPump's questions about the devices from raylib's current state, with left-button
 * presses counted separately by X11RawClicks where that can be opened. The Take methods consume
 * what they report, so a second call before new events arrive comes back empty, while the key,
 * pointer and gamepad members can be read repeatedly. Keys and pads are translated to the engine's
 * names on the way out. The key and pad lists are buffers reused between calls.
 */
using System.Numerics;
using System.Text;
using Midline.Engine.Input;
using Raylib_cs;

namespace Midline.Desktop.Input;

/// <summary>Reads the keyboard and mouse from raylib after each poll of the window's events.</summary>
public sealed class RaylibInput : IRawInput, IDisposable
{
    /// <summary>
    /// Null when no X11 listener could be opened; TakePrimaryPresses then returns null too, and
    /// InputPump relies on the sampled button alone.
    /// </summary>
    private readonly X11RawClicks? _clicks = X11RawClicks.TryOpen();

    /// <summary>
    /// Handed out by TakePressedKeys without a copy, so a caller's list changes at the next call.
    /// </summary>
    private readonly List<Key> _pressed = new();
    private readonly StringBuilder _typed = new();

    /// <inheritdoc />
    public bool IsKeyDown(Key key) =>
        Raylib.IsKeyDown(KeyMap.KeyboardOf(key)) || (key == Key.Enter && Raylib.IsKeyDown(KeyboardKey.KpEnter));

    /// <inheritdoc />
    public IReadOnlyList<Key> TakePressedKeys()
    {
        // Raylib queues every press of the poll, so a tap shorter than a poll still shows here.
        _pressed.Clear();
        // Raylib returns 0 once its queue is empty, which ends the loop.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            // Keys with no game key are dropped here, but still leave the queue.
            if (KeyMap.From((KeyboardKey)k) is { } key)
            {
                _pressed.Add(key);
            }
        }
        return _pressed;
    }

    /// <inheritdoc />
    public string TakeTypedText()
    {
        _typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // Raylib gives a whole code point, and one above U+FFFF needs two chars: U+1F600
            // appends a surrogate pair, which a cast to char would mangle.
            _typed.Append(char.ConvertFromUtf32(c));
        }
        return _typed.ToString();
    }

    /// <inheritdoc />
    public Vector2 PointerPosition => Raylib.GetMousePosition();

    /// <inheritdoc />
    public bool IsPrimaryDown => Raylib.IsMouseButtonDown(MouseButton.Left);

    /// <inheritdoc />
    public bool PointerInWindow => Raylib.IsCursorOnScreen() && Raylib.IsWindowFocused();

    /// <inheritdoc />
    public int? TakePrimaryPresses() => _clicks?.TakePresses();

    /// <inheritdoc />
    public GamepadState Gamepad
    {
        get
        {
            // The lowest connected number wins: with pads 1 and 3 connected, pad 1 steers.
            for (var pad = 0; pad < MaxGamepads; pad++)
            {
                if (Raylib.IsGamepadAvailable(pad))
                {
                    return Read(pad);
                }
            }
            return GamepadState.None;
        }
    }

    /// <inheritdoc />
    public IReadOnlyList<GamepadState> Gamepads
    {
        get
        {
            for (var pad = 0; pad < MaxGamepads; pad++)
            {
                // Empty places are filled rather than skipped, so the index stays the pad's number
                // and GamepadPump releases the buttons of a pad that was unplugged.
                _pads[pad] = Raylib.IsGamepadAvailable(pad) ? Read(pad) : GamepadState.None;
            }
            return _pads;
        }
    }

    // Raylib tracks this many pads; the first connected one's stick is the joystick.
    private const int MaxGamepads = 4;

    /// <summary>
    /// Overwritten on each read of Gamepads; GamepadPump keeps its own copies of the structs to
    /// compare against.
    /// </summary>
    private readonly GamepadState[] _pads = new GamepadState[MaxGamepads];

    /// <summary>
    /// Buttons without a property of their own in GamepadState; its IsDown looks them up in Others.
    /// </summary>
    private static readonly (PadButton Button, GamepadButton Raylib)[] OtherButtons =
    [
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.LeftTrigger, GamepadButton.LeftTrigger2),
        (PadButton.RightTrigger, GamepadButton.RightTrigger2),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Select, GamepadButton.MiddleLeft),
        (PadButton.LeftStick, GamepadButton.LeftThumb),
        (PadButton.RightStick, GamepadButton.RightThumb),
    ];

    private static GamepadState Read(int pad)
    {
        // Stays null while none of these is held, which IsDown reads as not down and which spares
        // an allocation per poll.
        List<PadButton>? others = null;
        foreach (var (button, raylib) in OtherButtons)
        {
            if (Raylib.IsGamepadButtonDown(pad, raylib))
            {
                (others ??= new List<PadButton>()).Add(button);
            }
        }
        // The stick keeps raylib's y, positive downwards; GamepadPump flips it and applies the
        // dead zone.
        return new GamepadState
        {
            Connected = true,
            LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)),
            South = Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown),
            East = Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight),
            West = Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceLeft),
            North = Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceUp),
            DpadLeft = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft),
            DpadRight = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight),
            DpadUp = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp),
            DpadDown = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown),
            Others = others,
        };
    }

    /// <inheritdoc />
    public void Dispose() => _clicks?.Dispose();
}
