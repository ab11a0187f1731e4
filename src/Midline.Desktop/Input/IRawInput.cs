using System.Numerics;
using Midline.Engine.Input;

namespace Midline.Desktop.Input;

/// <summary>The device state seen after one poll of the window's events.</summary>
public interface IRawInput
{
    /// <summary>True while the key is down.</summary>
    bool IsKeyDown(Key key);

    /// <summary>Keys that went down since the last poll, in order, even those already released again.</summary>
    IReadOnlyList<Key> TakePressedKeys();

    /// <summary>Characters typed since the last poll.</summary>
    string TakeTypedText();

    /// <summary>The pointer in window pixels.</summary>
    Vector2 PointerPosition { get; }

    /// <summary>True while the left mouse button is down.</summary>
    bool IsPrimaryDown { get; }

    /// <summary>True while the pointer is over the window and the window has the input focus.</summary>
    bool PointerInWindow { get; }

    /// <summary>
    /// Left-button presses reported by the system's event stream since the last poll, counting those
    /// already released again; null when there is no such stream and only the sampled state is known.
    /// </summary>
    int? TakePrimaryPresses();

    /// <summary>The first connected gamepad, or one at rest when none is connected; its stick is the joystick.</summary>
    GamepadState Gamepad { get; }

    /// <summary>Every gamepad place by number, connected or not; by default the first pad alone.</summary>
    IReadOnlyList<GamepadState> Gamepads => new[] { Gamepad };
}
