using System.Numerics;
using System.Text;
using Midline.Engine.Input;
using Raylib_cs;

namespace Midline.Desktop.Input;

/// <summary>Reads the keyboard and mouse from raylib after each poll of the window's events.</summary>
public sealed class RaylibInput : IRawInput, IDisposable
{
    private readonly X11RawClicks? _clicks = X11RawClicks.TryOpen();

    private readonly List<Key> _pressed = new();
    private readonly StringBuilder _typed = new();

    /// <inheritdoc />
    public bool IsKeyDown(Key key)
    {
        foreach (var (k, keyboard) in KeyMap.All)
        {
            if (k == key)
            {
                return Raylib.IsKeyDown(keyboard) || (key == Key.Enter && Raylib.IsKeyDown(KeyboardKey.KpEnter));
            }
        }
        return false;
    }

    /// <inheritdoc />
    public IReadOnlyList<Key> TakePressedKeys()
    {
        // Raylib queues every press of the poll, so a tap shorter than a poll still shows here.
        _pressed.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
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

    // Raylib tracks this many pads; the first connected one plays.
    private const int MaxGamepads = 4;

    private static GamepadState Read(int pad) => new()
    {
        LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)),
        South = Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown),
        East = Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight),
        West = Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceLeft),
        North = Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceUp),
        DpadLeft = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft),
        DpadRight = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight),
    };

    /// <inheritdoc />
    public void Dispose() => _clicks?.Dispose();
}
