/*
 * Drives input at the host and reads it back as game actions. The first test checks the held and
 * pressed states frame by frame, the second swaps the binding table and watches a character's
 * body, and the third sets the manager's on-screen button flags. Key and pad changes are read
 * after a frame has run, while a flag shows in the actions at once.
 */
using Midline.Engine.Input;
using Midline.Game.Players;
using Midline.Tests.Players;

namespace Midline.Tests.Engine;

/// <summary>Keys, gamepad buttons and on-screen pulses all arrive as the frame's actions, through one binding table.</summary>
public sealed class ActionStateTests
{
    private const string Raider = "Attacker Right";

    [Fact]
    public void Keys_and_pad_buttons_become_actions_held_and_pressed_and_a_tap_counts_for_one_frame()
    {
        var game = new GameFixture("BotMainGame");
        var input = game.Host.Input;
        input.KeyDown(Key.A);
        input.ButtonDown(PadButton.South);
        input.Tap(Key.Q);
        game.RunFrame();
        // The same object is read after each later frame, so it has to be updated in place rather
        // than replaced.
        var actions = input.Actions;
        Assert.True(actions.Held(GameAction.TurnLeft));
        Assert.True(actions.Pressed(GameAction.TurnLeft));
        Assert.True(actions.Pressed(GameAction.Move));
        Assert.True(actions.Pressed(GameAction.Hide));
        Assert.False(actions.Pressed(GameAction.Grab));

        // With nothing released, a second frame keeps A and South held but no longer pressed,
        // while the tapped Q is gone altogether.
        game.RunFrame();
        Assert.True(actions.Held(GameAction.TurnLeft));
        Assert.False(actions.Pressed(GameAction.TurnLeft));
        Assert.True(actions.Held(GameAction.Move));
        Assert.False(actions.Pressed(GameAction.Move));
        Assert.False(actions.Held(GameAction.Hide));

        input.KeyUp(Key.A);
        input.ButtonUp(PadButton.South);
        game.RunFrame();
        Assert.False(actions.Held(GameAction.TurnLeft));
        Assert.False(actions.Held(GameAction.Move));
    }

    [Fact]
    public void Characters_follow_the_binding_table_not_the_keys_themselves()
    {
        var s = new StageFixture();
        var input = s.Game.Host.Input;
        // Only the keys of Move change; the copy keeps the rest of that binding, and the other
        // bindings pass through as they are.
        input.Bindings = ActionBindings.Default
            .Select(b => b.Action == GameAction.Move ? b with { Keys = new[] { Key.W } } : b)
            .ToList();
        var raider = s.Character<BotAttackerScript>(Raider);

        // Space goes first, while the raider is still at rest; after the W tap its speed could no
        // longer show that Space did nothing.
        input.Tap(Key.Space);
        s.Run(0.1);
        Assert.Equal(0f, s.Body(Raider).Velocity.Length(), 3);

        input.Tap(Key.W);
        s.Run(0.1);
        Assert.True(s.Body(Raider).Velocity.Length() > 1f);
        // Rules out that the computer moved the raider instead of the key.
        Assert.False(raider.IsComputerSteered);
    }

    [Fact]
    public void An_on_screen_pulse_is_the_action_for_the_rest_of_its_frame_and_dies_with_its_scene()
    {
        var s = new StageFixture();
        var actions = s.Game.Host.Input.Actions;
        s.Manager.moveButtonPress = true;
        Assert.True(actions.Pressed(GameAction.Move));
        s.Manager.moveButtonPress = false;
        Assert.False(actions.Pressed(GameAction.Move));

        // The flag is left set on purpose, so only the scene change can clear the action.
        s.Manager.grabButtonPress = true;
        s.Game.Host.LoadScene("characterSelection");
        s.Game.RunFrame();
        Assert.False(actions.Pressed(GameAction.Grab));
    }
}
