using System.Numerics;
using Midline.Engine.Input;

namespace Midline.Game.Replays;

/// <summary>
/// What the person gave the match in one frame, as the engine latched it: the held and pressed actions, the stick,
/// whether a gamepad or the phone layout was in use, the pointer and its presses, the menu commands, the buttons a script
/// pressed by name and the typing of text fields. Everything
/// else of a frame follows from these and the match's seed.
/// </summary>
public sealed class ReplayInput : IEquatable<ReplayInput>
{
    /// <summary>Flag: a gamepad was in use.</summary>
    public const byte GamepadFlag = 1;

    /// <summary>Flag: the on-screen controls had the phone layout.</summary>
    public const byte TouchFlag = 2;

    /// <summary>Flag: a pointer was present.</summary>
    public const byte PointerFlag = 4;

    /// <summary>Flag: the handheld setting was on.</summary>
    public const byte HandheldFlag = 8;

    /// <summary>Flag: buttons were pressed by name (a script's clicks).</summary>
    public const byte ButtonsFlag = 16;

    /// <summary>Flag: text was typed, or Backspace pressed or held (a text field's typing).</summary>
    public const byte TypingFlag = 32;

    /// <summary>
    /// Flag: an action past the eighth (the quick messages from "Go!" on) was held or pressed, so the actions' high
    /// bits follow; a frame without one is written as before.
    /// </summary>
    public const byte WideActionsFlag = 64;

    /// <summary>The text typed in the frame, when <see cref="TypingFlag"/> is set.</summary>
    public string Typed { get; init; } = "";

    /// <summary>Backspace in the frame: 1 pressed, 2 held, when <see cref="TypingFlag"/> is set.</summary>
    public byte Backspace { get; init; }

    /// <summary>The most text one frame's typing carries.</summary>
    public const int MaxTyped = 4096;

    /// <summary>The longest button name a replay carries.</summary>
    public const int MaxButtonName = 128;

    /// <summary>Buttons pressed by name in the frame, when <see cref="ButtonsFlag"/> is set.</summary>
    public IReadOnlyList<string> Buttons { get; init; } = Array.Empty<string>();

    /// <summary>Held actions, one bit an action.</summary>
    public ushort Held { get; init; }

    /// <summary>Pressed actions, one bit an action.</summary>
    public ushort Pressed { get; init; }

    /// <summary>The stick's horizontal value.</summary>
    public float StickX { get; init; }

    /// <summary>The stick's vertical value.</summary>
    public float StickY { get; init; }

    /// <summary>Gamepad, touch layout and pointer flags.</summary>
    public byte Flags { get; init; }

    /// <summary>The pointer's canvas position, when <see cref="PointerFlag"/> is set.</summary>
    public Vector2 Pointer { get; init; }

    /// <summary>Pointer presses and releases of the frame.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents { get; init; } = Array.Empty<PointerEvent>();

    /// <summary>Menu commands of the frame.</summary>
    public IReadOnlyList<(MenuCommand Command, bool FromPad)> Commands { get; init; } = Array.Empty<(MenuCommand, bool)>();

    /// <summary>Reads the frame's input from a host's input once it has latched.</summary>
    public static ReplayInput From(InputState input) => new()
    {
        Held = (ushort)input.Actions.HeldMask,
        Pressed = (ushort)input.Actions.PressedMask,
        StickX = input.JoystickHorizontal,
        StickY = input.JoystickVertical,
        Flags = (byte)((input.GamepadInUse ? GamepadFlag : 0) | (input.TouchedLast ? TouchFlag : 0) | (input.Pointer != null ? PointerFlag : 0)
            | (input.HandheldSetting ? HandheldFlag : 0) | (input.QueuedButtonNames.Count > 0 ? ButtonsFlag : 0)
            | (input.TypedText.Length > 0 || input.BackspaceHeld ? TypingFlag : 0)
            | ((input.Actions.HeldMask | input.Actions.PressedMask) > byte.MaxValue ? WideActionsFlag : 0)),
        Typed = input.TypedText.Length <= MaxTyped ? input.TypedText : input.TypedText[..MaxTyped],
        Backspace = (byte)((input.BackspacePressed ? 1 : 0) | (input.BackspaceHeld ? 2 : 0)),
        Buttons = input.QueuedButtonNames.Count == 0 ? Array.Empty<string>()
            : input.QueuedButtonNames.Where(n => n.Length is > 0 and <= MaxButtonName).Take(byte.MaxValue).ToArray(),
        Pointer = input.Pointer ?? Vector2.Zero,
        PointerEvents = input.PointerEvents.Count == 0 ? Array.Empty<PointerEvent>() : input.PointerEvents.ToArray(),
        Commands = input.Menu.Commands.Count == 0 ? Array.Empty<(MenuCommand, bool)>() : input.Menu.Commands.ToArray(),
    };

    /// <summary>Puts this frame's input in the place of what the host latched.</summary>
    public void ApplyTo(InputState input)
    {
        input.Actions.SetLatched(Held, Pressed);
        input.SetJoystick(StickX, StickY);
        input.GamepadInUse = (Flags & GamepadFlag) != 0;
        input.IsHandheld = (Flags & HandheldFlag) != 0;
        input.TouchedLast = (Flags & TouchFlag) != 0;
        input.Pointer = (Flags & PointerFlag) != 0 ? Pointer : null;
        input.ReplacePointerEvents(PointerEvents);
        input.Menu.Replace(Commands);
        input.ReplaceQueuedButtonNames(Buttons);
        input.ReplaceTyping(Typed, (Backspace & 1) != 0, (Backspace & 2) != 0);
    }

    /// <inheritdoc />
    public bool Equals(ReplayInput? other) =>
        other != null && Held == other.Held && Pressed == other.Pressed && StickX.Equals(other.StickX) && StickY.Equals(other.StickY)
        && Flags == other.Flags && Pointer.Equals(other.Pointer) && PointerEvents.SequenceEqual(other.PointerEvents)
        && Commands.SequenceEqual(other.Commands) && Buttons.SequenceEqual(other.Buttons)
        && Typed == other.Typed && Backspace == other.Backspace;

    /// <inheritdoc />
    public override bool Equals(object? obj) => Equals(obj as ReplayInput);

    /// <inheritdoc />
    public override int GetHashCode() => (Held << 8) | Pressed;
}
