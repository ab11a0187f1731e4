/*
 * Polls two made-up pads into a headless host and reads the result back through per-pad buttons,
 * per-pad actions and the whole machine's actions. A poll only hands over the pads' state; the
 * frame run after it is what the checks look at, so each step is poll, then frame, then asserts.
 */
using System.Numerics;
using Midline.Desktop.Input;
using Midline.Engine.Input;
using Midline.Game;

namespace Midline.Tests.Desktop;

/// <summary>Several gamepads at once: each pad's buttons and stick reach the input state as that pad's.</summary>
public sealed class GamepadPumpTests
{
    [Fact]
    public void Each_pad_s_buttons_and_stick_are_its_own_and_the_whole_machine_s_actions_take_every_pad()
    {
        var host = MidlineGame.CreateHost(MidlineGame.MemoryProfile());
        host.Start("characterSelection");
        var input = host.Input;
        var second = input.ActionsOf(InputDevice.Gamepad(1));
        var first = input.ActionsOf(InputDevice.Gamepad(0));
        var pump = new GamepadPump();
        var pads = new[]
        {
            new GamepadState { Connected = true },
            new GamepadState { Connected = true, South = true, LeftStick = new Vector2(0.1f, -0.9f), Others = new[] { PadButton.Start } },
        };
        pump.Poll(input, pads, pads[0], 0);
        host.RunFrame(1.0 / 60);

        Assert.True(input.GetButtonDown(PadButton.South, 1));
        Assert.False(input.GetButtonDown(PadButton.South, 0));
        Assert.True(input.GetButtonDown(PadButton.Start, 1));
        // Pad 1 alone has anything pressed, so what its own actions and the machine's report must
        // come from it, while pad 0's must stay quiet.
        Assert.True(second.Pressed(GameAction.Move) && second.Pressed(GameAction.Pause));
        Assert.False(first.Pressed(GameAction.Move));
        Assert.True(input.Actions.Pressed(GameAction.Move));
        // Up is positive; the first pad's stick alone is the joystick, and it rests.
        Assert.Equal(new Vector2(0.1f, 0.9f), input.PadStick(1));
        Assert.Equal((0f, 0f), (input.JoystickHorizontal, input.JoystickVertical));
        Assert.True(input.IsPadConnected(1) && !input.IsPadConnected(2));

        // This stick is about 0.14 long and reads as exactly zero. The earlier x of 0.1 came
        // through beside a y of 0.9, so the dead zone goes by the stick's length, not by each
        // axis.
        pads[1] = pads[1] with { South = false, LeftStick = new Vector2(0.1f, 0.1f) };
        pump.Poll(input, pads, pads[0], 0.1);
        host.RunFrame(1.0 / 60);
        Assert.False(input.GetButton(PadButton.South, 1));
        Assert.Equal(Vector2.Zero, input.PadStick(1));
    }
}
