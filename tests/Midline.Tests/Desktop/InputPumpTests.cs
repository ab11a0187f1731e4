/*
 * Feeds scripted devices through the input pump into a small headless scene holding one button and
 * one on-screen stick, then checks what the host saw. Each test sets the fake devices, polls one
 * or more times, and runs a frame; the number of polls before a frame is often the very thing
 * tested. Keys and the pointer each arrive by two routes, a sampled "is it down" state and a
 * record of presses since the last poll, and the tests cover the routes agreeing, disagreeing and
 * arriving in either order.
 */
using System.Numerics;
using Midline.Desktop.Drawing;
using Midline.Desktop.Input;
using Midline.Engine.Core;
using Midline.Engine.Input;
using Midline.Engine.UI;
using Midline.Tests.Engine;

namespace Midline.Tests.Desktop;

/// <summary>Keyboard and mouse polls becoming the host's input, with presses shorter than a poll kept.</summary>
public sealed class InputPumpTests
{
    private readonly FakeDevices _devices = new();
    private readonly InputPump _pump;
    /// <summary>
    /// At 1280 by 720 the canvas has scale 1 and no bars, so the pointer positions in these tests
    /// are canvas positions too.
    /// </summary>
    private readonly Letterbox _box = Letterbox.For(1280, 720);
    private readonly GameHost _host;
    private readonly UiButton _button;
    private int _clicks;
    private int _releases;
    /// <summary>
    /// The pump's clock in seconds. It moves only when a test sets it, so time limits can be
    /// checked without waiting.
    /// </summary>
    private double _time;

    public InputPumpTests()
    {
        // The lambda reads the field on each call, so a time set later in a test reaches the pump.
        _pump = new InputPump(() => _time);
        UiButton? button = null;
        _host = EngineFixture.HostWith(s =>
        {
            // The button covers x 0 to 200 and y 0 to 100. The stick below covers y 400 to 600, so
            // its centre is (100, 500) and its radius reaches its edges.
            var o = s.CreateObject("Play");
            o.AddComponent(new UiElement { anchor = Vector2.Zero, pivot = Vector2.Zero, size = new(200, 100) });
            button = o.AddComponent(new UiButton()).OnClick("play", () => _clicks++).OnRelease("letGo", () => _releases++);
            var stick = s.CreateObject("Stick");
            stick.AddComponent(new UiElement { anchor = Vector2.Zero, pivot = Vector2.Zero, anchoredPosition = new(0, 400), size = new(200, 200) });
            stick.AddComponent(new OnScreenJoystick { radius = 100 });
        });
        // The scene callback has to have run by the time the host is returned, as it is what sets
        // this variable.
        _button = button!;
    }

    private void Poll() => _pump.Poll(_host, _devices, _box);

    private IReadOnlyList<Key> Frame()
    {
        // Returns the keys pressed in this one frame, copied to an array so that a later frame
        // can't change what a test is comparing.
        _host.RunFrame(EngineFixture.Frame);
        return _host.Input.PressedKeys.ToArray();
    }

    [Fact]
    public void A_key_pressed_and_released_within_one_poll_is_pressed_in_the_next_frame()
    {
        // Queued but not held: by the time of the poll the key is up again, so only the record of
        // presses tells of it.
        _devices.Queue(Key.Space);
        Poll();

        Assert.Equal([Key.Space], Frame());
        Assert.Empty(Frame());
        Assert.False(_host.Input.GetKey(Key.Space));
    }

    [Fact]
    public void A_held_key_is_one_press_and_stays_down_until_released()
    {
        // Holding queues one press and marks the key down. The first poll takes the queued press;
        // the second sees only the held state and must not make another press of it.
        _devices.Hold(Key.Left);
        Poll();
        Poll();
        Assert.Equal([Key.Left], Frame());
        Poll();
        Assert.Empty(Frame());
        Assert.True(_host.Input.GetKey(Key.Left));

        _devices.Release(Key.Left);
        Poll();
        Frame();
        Assert.False(_host.Input.GetKey(Key.Left));
    }

    [Fact]
    public void A_held_key_released_and_pressed_again_within_one_poll_counts_again()
    {
        _devices.Hold(Key.A);
        Poll();
        Frame();
        // The key is still marked held, so sampling shows no change at all. The queued press is
        // the only sign that it was let go and struck again.
        _devices.Queue(Key.A);
        Poll();

        Assert.Equal([Key.A], Frame());
        Assert.True(_host.Input.GetKey(Key.A));
    }

    [Fact]
    public void Typed_text_reaches_the_host()
    {
        _devices.Typed = "Zoë";
        Poll();
        Frame();
        Assert.Equal("Zoë", _host.Input.TypedText);
    }

    [Fact]
    public void A_press_on_a_button_clicks_it_once_and_holds_it_until_release()
    {
        _devices.Pointer = new(50, 50);
        _devices.Down = true;
        // The first poll takes this count and leaves zero, so the second sees only the button
        // being down. Both belong to one press and must give one click.
        _devices.StreamPresses = 1;
        Poll();
        Poll();
        Frame();
        Assert.Equal(1, _clicks);
        Assert.True(_button.IsHeld);

        _devices.Down = false;
        Poll();
        Frame();
        Assert.Equal(1, _clicks);
        Assert.Equal(1, _releases);
        Assert.False(_button.IsHeld);
    }

    [Fact]
    public void A_drag_from_the_on_screen_stick_steers_and_makes_the_device_handheld_until_let_go()
    {
        // The drag starts at the stick's centre and goes 100 up, its full radius, which gives a
        // vertical of exactly 1. Screen y falls on the way up while the joystick's rises.
        _devices.Pointer = new(100, 500);
        _devices.Down = true;
        Poll();
        _devices.Pointer = new(100, 400);
        Poll();
        Frame();
        Assert.Equal((0f, 1f), (_host.Input.JoystickHorizontal, _host.Input.JoystickVertical));
        Assert.True(_host.Input.IsHandheld);

        _devices.Down = false;
        Poll();
        Frame();
        Assert.Equal((0f, 0f), (_host.Input.JoystickHorizontal, _host.Input.JoystickVertical));
        // Letting go of the on-screen stick ends handheld at once, unlike a pad's stick, which
        // keeps it for a second.
        Assert.False(_host.Input.IsHandheld);
    }

    // The event stream and the sampled state are separate channels: either may tell of the press first.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_seen_on_both_channels_clicks_once_whichever_comes_first(bool streamFirst)
    {
        _devices.Pointer = new(50, 50);
        if (streamFirst)
        {
            _devices.StreamPresses = 1;
            Poll();
            _devices.Down = true;
            Poll();
        }
        else
        {
            _devices.Down = true;
            Poll();
            _devices.StreamPresses = 1;
            Poll();
        }
        // One more poll with nothing new, so that a press wrongly kept back as still owed would
        // come out as a second click.
        Poll();
        Frame();

        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void A_click_over_between_two_samples_is_delivered_after_the_next_poll()
    {
        _devices.Pointer = new(50, 50);
        // Two presses are reported but the button is never sampled down. After one poll the pump
        // can't tell whether a down sample is still to come, so nothing is clicked yet; the next
        // poll, still up, settles that both clicks are over.
        _devices.StreamPresses = 2;
        Poll();
        Frame();
        Assert.Equal(0, _clicks);

        Poll();
        Frame();
        Assert.Equal(2, _clicks);
        Assert.Equal(2, _releases);
        Assert.False(_button.IsHeld);
    }

    [Fact]
    public void A_release_and_press_again_between_two_samples_of_a_held_button_counts_as_a_second_press()
    {
        _devices.Pointer = new(50, 50);
        _devices.Down = true;
        _devices.StreamPresses = 1;
        Poll();
        Frame();
        // The button stays sampled down throughout, so only this new count shows the second press.
        // The release between the two presses is reported as well, which is why there is one
        // release though the button ends held.
        _devices.StreamPresses = 1;
        Poll();
        Poll();
        Frame();

        Assert.Equal(2, _clicks);
        Assert.Equal(1, _releases);
        Assert.True(_button.IsHeld);
    }

    /// <summary>
    /// The first case is inside the window but clear of both the button and the stick; the second
    /// is right over the button, with the pointer reported outside the window.
    /// </summary>
    [Theory]
    [InlineData(500, 500, true)]
    [InlineData(50, 50, false)]
    public void A_quick_click_off_the_button_or_outside_the_window_does_nothing(float x, float y, bool inWindow)
    {
        _devices.Pointer = new(x, y);
        _devices.InWindow = inWindow;
        _devices.StreamPresses = 1;
        Poll();
        // A quick click is delivered only on the second poll, so after a single poll the zero
        // below would prove nothing.
        Poll();
        Frame();
        Assert.Equal(0, _clicks);
    }

    // The stick's y points down as the device reports it; the joystick's up is positive.
    [Theory]
    [InlineData(0.8f, 0f, 0.8f, 0f)]
    [InlineData(0f, -1f, 0f, 1f)]
    [InlineData(1f, 1f, 0.7071f, -0.7071f)]
    [InlineData(0.15f, 0.1f, 0f, 0f)]
    public void The_left_stick_beyond_its_dead_zone_is_the_joystick_with_up_positive(float x, float y, float h, float v)
    {
        // A stick inside the unit circle passes unscaled, so 0.8 stays 0.8. The corner (1, 1) is
        // 1.41 long and is cut to length 1, or 0.7071 an axis; (0.15, 0.1) is 0.18 long and counts
        // as rest.
        _devices.Gamepad = new GamepadState { LeftStick = new(x, y) };
        Poll();
        Frame();

        Assert.Equal(h, _host.Input.JoystickHorizontal, 3);
        Assert.Equal(v, _host.Input.JoystickVertical, 3);
        Assert.Equal(h != 0 || v != 0, _host.Input.IsHandheld);
    }

    [Fact]
    public void The_pad_counts_as_handheld_for_a_second_after_the_stick_comes_back_and_the_heading_rests()
    {
        _devices.Gamepad = new GamepadState { LeftStick = new(0, 1) };
        Poll();
        // The second runs from the poll that sees the stick back, here at 2: still handheld at
        // 2.9, no longer at 3.1. Counted from the push at 0, it would have run out already.
        _time = 2;
        _devices.Gamepad = new GamepadState { LeftStick = new(0.05f, 0) };
        Poll();
        Frame();
        Assert.Equal((0f, 0f), (_host.Input.JoystickHorizontal, _host.Input.JoystickVertical));
        Assert.True(_host.Input.IsHandheld);

        _time = 2.9;
        Poll();
        Assert.True(_host.Input.IsHandheld);
        _time = 3.1;
        Poll();
        Assert.False(_host.Input.IsHandheld);
    }

    [Fact]
    public void Without_a_pad_the_on_screen_stick_and_the_handheld_setting_are_left_alone()
    {
        // Set straight on the host, as the pump has no pad to report. The three polls span more
        // than the second a pad's handheld state lasts, so a late reset would show as well.
        _host.Input.SetJoystick(0.5f, 0.5f);
        for (var i = 0; i < 3; i++)
        {
            _time += 1;
            Poll();
        }
        Frame();

        Assert.Equal((0.5f, 0.5f), (_host.Input.JoystickHorizontal, _host.Input.JoystickVertical));
        Assert.False(_host.Input.GamepadInUse);
        Assert.Empty(_host.Input.PressedKeys);
    }

    [Fact]
    public void Face_buttons_press_move_grab_and_hide_once_each_however_long_they_are_held()
    {
        var actions = _host.Input.Actions;
        _devices.Gamepad = new GamepadState { South = true };
        Poll();
        Poll();
        Frame();
        Assert.True(actions.Pressed(GameAction.Move));
        Poll();
        Frame();
        Assert.False(actions.Pressed(GameAction.Move));

        // Move was already down, so this poll adds no new press of it, and the next poll lets it
        // go. Both polls fall before one frame, which must still show the grab and hide presses.
        _devices.Gamepad = new GamepadState { South = true, East = true };
        Poll();
        _devices.Gamepad = new GamepadState { West = true, North = true };
        Poll();
        Frame();
        Assert.True(actions.Pressed(GameAction.Grab));
        Assert.True(actions.Pressed(GameAction.Hide));
        Assert.False(actions.Held(GameAction.Move));
        Assert.Empty(Frame());
    }

    [Fact]
    public void The_d_pad_turns_and_shares_the_turn_with_the_keyboard()
    {
        var actions = _host.Input.Actions;
        _devices.Gamepad = new GamepadState { DpadLeft = true };
        Poll();
        Frame();
        Assert.True(actions.Held(GameAction.TurnLeft));

        // The keyboard takes over the same turn: letting go of the d-pad keeps it turning.
        _devices.Hold(Key.Left);
        // The d-pad is let go in the same poll that first sees the key. The turn is held while
        // either source holds it, so one source's release must not end it.
        _devices.Gamepad = GamepadState.None;
        Poll();
        Frame();
        Assert.True(actions.Held(GameAction.TurnLeft));

        _devices.Release(Key.Left);
        _devices.Gamepad = new GamepadState { DpadRight = true };
        Poll();
        Frame();
        Assert.False(actions.Held(GameAction.TurnLeft));
        Assert.True(actions.Held(GameAction.TurnRight));
    }

    /// <summary>
    /// Stands in for the real devices. The sampled properties keep their value until a test changes
    /// it, while the Take methods empty what they return, so an event is handed over once.
    /// </summary>
    private sealed class FakeDevices : IRawInput
    {
        /// <summary>
        /// What sampling reports, kept apart from the queue of press events so that a test can make
        /// the two disagree.
        /// </summary>
        private readonly HashSet<Key> _held = new();
        private readonly List<Key> _queue = new();

        public string Typed { get; set; } = "";

        public Vector2 Pointer { get; set; }

        public bool Down { get; set; }

        public bool InWindow { get; set; } = true;

        public int StreamPresses { get; set; }

        public void Queue(Key key) => _queue.Add(key);

        public void Hold(Key key)
        {
            _held.Add(key);
            _queue.Add(key);
        }

        /// <summary>
        /// Adds no event: a release shows only in the next sample.
        /// </summary>
        public void Release(Key key) => _held.Remove(key);

        public bool IsKeyDown(Key key) => _held.Contains(key);

        public IReadOnlyList<Key> TakePressedKeys()
        {
            // Copied before the clear, or the caller would be handed the list just emptied.
            var keys = _queue.ToArray();
            _queue.Clear();
            return keys;
        }

        public string TakeTypedText()
        {
            var t = Typed;
            Typed = "";
            return t;
        }

        public Vector2 PointerPosition => Pointer;

        public bool IsPrimaryDown => Down;

        public bool PointerInWindow => InWindow;

        public GamepadState Gamepad { get; set; }

        public int? TakePrimaryPresses()
        {
            // Reading resets the count, so a test sets it again for each further press. Here it is
            // a number each time, never null.
            var n = StreamPresses;
            StreamPresses = 0;
            return n;
        }
    }
}
