namespace Midline.Engine.Input;

/// <summary>
/// The menu commands of one frame, on fixed keys that no rebinding moves: arrows and Tab move the focus, Enter
/// presses, Escape goes back; on every gamepad the d-pad or the left stick moves, the shoulder buttons go through in
/// reading order as Tab does, A presses and B goes back.
/// A stick held over keeps moving, after a pause, a few times a second.
/// </summary>
public sealed class MenuInput
{
    /// <summary>How far the stick must lean to move the focus.</summary>
    public const float StickThreshold = 0.5f;

    /// <summary>How long the stick must stay over before it moves the focus again, seconds.</summary>
    public const double RepeatDelay = 0.45;

    /// <summary>How often a stick held over moves the focus after that, seconds.</summary>
    public const double RepeatInterval = 0.16;

    private readonly List<(MenuCommand Command, bool FromPad)> _commands = new();
    private MenuCommand? _stickDirection;
    private double _stickNext;

    /// <summary>This frame's commands in the order they came, each with whether a gamepad gave it.</summary>
    public IReadOnlyList<(MenuCommand Command, bool FromPad)> Commands => _commands;

    /// <summary>
    /// Set by whatever reads the raw presses itself for a while (a prompt waiting for a key to bind); the menu
    /// focus then neither moves nor presses.
    /// </summary>
    public object? CapturedBy { get; set; }

    /// <summary>Set when the focus pressed something or went back in this frame, so the press is not used twice.</summary>
    public bool Consumed { get; set; }

    /// <summary>True when this frame has a command of the kind.</summary>
    public bool Has(MenuCommand command) => _commands.Exists(c => c.Command == command);

    /// <summary>Replaces this frame's commands with recorded ones (a replay's).</summary>
    public void Replace(IEnumerable<(MenuCommand Command, bool FromPad)> commands)
    {
        _commands.Clear();
        _commands.AddRange(commands);
    }

    internal void Latch(InputState input, double time)
    {
        _commands.Clear();
        Consumed = false;
        if (input.PressedKeys.Count == 0 && input.PressedButtons.Count == 0 && _stickDirection == null && !AnyStick(input))
        {
            return;
        }
        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        foreach (var key in input.PressedKeys)
        {
            MenuCommand? command = key switch
            {
                Key.Up => MenuCommand.Up,
                Key.Down => MenuCommand.Down,
                Key.Left => MenuCommand.Left,
                Key.Right => MenuCommand.Right,
                Key.Tab => shift ? MenuCommand.Previous : MenuCommand.Next,
                Key.Enter => MenuCommand.Confirm,
                Key.Escape => MenuCommand.Back,
                _ => null,
            };
            if (command is { } c)
            {
                _commands.Add((c, false));
            }
        }
        foreach (var (_, button) in input.PressedButtons)
        {
            MenuCommand? command = button switch
            {
                PadButton.DpadUp => MenuCommand.Up,
                PadButton.DpadDown => MenuCommand.Down,
                PadButton.DpadLeft => MenuCommand.Left,
                PadButton.DpadRight => MenuCommand.Right,
                PadButton.LeftShoulder => MenuCommand.Previous,
                PadButton.RightShoulder => MenuCommand.Next,
                PadButton.South => MenuCommand.Confirm,
                PadButton.East => MenuCommand.Back,
                _ => null,
            };
            if (command is { } c)
            {
                _commands.Add((c, true));
            }
        }
        LatchStick(input, time);
    }

    private static bool AnyStick(InputState input)
    {
        for (var pad = 0; pad < InputState.MaxPads; pad++)
        {
            if (input.PadStick(pad) != System.Numerics.Vector2.Zero)
            {
                return true;
            }
        }
        return false;
    }

    // The stick leaning over a threshold is a press of its direction, repeated while it stays there.
    private void LatchStick(InputState input, double time)
    {
        MenuCommand? direction = null;
        for (var pad = 0; pad < InputState.MaxPads && direction == null; pad++)
        {
            var s = input.PadStick(pad);
            if (MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) < StickThreshold)
            {
                continue;
            }
            direction = MathF.Abs(s.X) > MathF.Abs(s.Y)
                ? s.X > 0 ? MenuCommand.Right : MenuCommand.Left
                : s.Y > 0 ? MenuCommand.Up : MenuCommand.Down;
        }
        if (direction == null)
        {
            _stickDirection = null;
            return;
        }
        if (direction != _stickDirection)
        {
            _stickDirection = direction;
            _stickNext = time + RepeatDelay;
            _commands.Add((direction.Value, true));
        }
        else if (time >= _stickNext)
        {
            _stickNext = time + RepeatInterval;
            _commands.Add((direction.Value, true));
        }
    }
}
