/*
 * Drives the settings screen with clicks and key presses, then reads the result from the host, the
 * labels and the profile. Input is given first and a frame run after it, because the screen reacts
 * during the frame. Other tests go below the screen: one calls ControlSettings.Rebind directly,
 * another starts a host on a profile holding unreadable bindings. What has to survive a restart is
 * checked by opening a second host over the same profile folder.
 */
using Midline.Engine.Input;
using Midline.Engine.UI;
using Midline.Game;
using Midline.Game.Frontend;

namespace Midline.Tests.Settings;

/// <summary>The settings screen: each change kept in the profile and applied at once, and again at the next start.</summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no two tests share this folder; Dispose
    /// removes it with whatever profile was written.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("midline-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private static string Text(GameFixture game, string name) => game.Find<UiText>(name).text;

    /// <summary>
    /// Looks among hidden objects too, so a caption can be read even when its button is not on
    /// show. A missing button or label fails the test with a null reference.
    /// </summary>
    private static string Label(GameFixture game, string button) => game.Scene.FindIncludingHidden(button)!.FindChild("Label")!.GetComponent<UiText>()!.text;

    /// <summary>Opens the prompt of a binding and presses a key for it.</summary>
    internal static void Rebind(GameFixture game, string button, Key key)
    {
        game.Click(button);
        // Without an open prompt the key would go to the screen itself, so this is checked before
        // the tap. Whether the key is accepted is left to the caller, which lets refused keys go
        // through here as well.
        Assert.True(game.Scene.FindIncludingHidden("BindingPrompt")!.ActiveSelf);
        game.Host.Input.Tap(key);
        game.RunFrame();
    }

    [Fact]
    public void What_the_screen_changes_is_applied_at_once_kept_in_the_profile_and_applied_again_at_the_next_start()
    {
        var game = new GameFixture("settingsScene", MidlineGame.OpenProfile(_dir));
        var host = game.Host;
        game.Click("masterDown");
        game.Click("masterDown");
        game.Click("effectsDown");
        // Each press takes a tenth off a level that starts at 1: two presses leave the master at
        // 0.8, one leaves the effects at 0.9. The comparer allows for float rounding.
        Assert.Equal((0.8f, 0.9f), (host.Mix.Master, host.Mix.Effects), new ToleranceComparer());
        game.Click("toggleMute");
        // Muting silences the gain but leaves the chosen level alone: the next start below still
        // finds effects at 0.9, with Muted set beside it.
        Assert.Equal(0f, host.Mix.EffectsGain);
        game.Click("toggleFullscreen");
        Assert.True(host.Device.Fullscreen);
        game.Click("toggleShowFps");
        game.Click("toggleCameraShake");
        game.Click("toggleReducedMotion");
        Rebind(game, "MoveBinding1", Key.W);
        Assert.Contains(Key.W, host.Input.Bindings.Single(b => b.Action == GameAction.Move).Keys);

        // The next start: a new host over the same folder.
        var again = new GameFixture("settingsScene", MidlineGame.OpenProfile(_dir));
        var next = again.Host;
        Assert.Equal((0.8f, 0.9f, true, true), (next.Mix.Master, next.Mix.Effects, next.Mix.Muted, next.Device.Fullscreen));
        var move = next.Input.Bindings.Single(b => b.Action == GameAction.Move);
        // The whole list is compared, so W must have replaced Space in the first place and not
        // been added next to it.
        Assert.Equal(new[] { Key.W }, move.Keys);
        // Each switch was clicked once, so each value is the opposite of its default: the frame
        // rate shown, camera shake off, reduced motion on.
        Assert.Equal((1, false, true), (next.Prefs.GetInt(ProfileKeys.ShowFps), GameSettings.CameraShakes(next.Prefs), GameSettings.ReducedMotion(next.Prefs)));
        Assert.Equal(new[] { "80%", "90%", "On", "Full screen", "On", "Off", "On", "W" },
            new[] { Text(again, "MasterValue"), Text(again, "EffectsValue"), Label(again, "MuteSwitch"), Label(again, "WindowSwitch"),
                Label(again, "ShowFpsSwitch"), Label(again, "CameraShakeSwitch"), Label(again, "ReducedMotionSwitch"), Label(again, "MoveBinding1") });

        // Reset asks first: keeping changes nothing, resetting brings every default back.
        again.Click("ResetButton");
        Assert.True(again.Scene.FindIncludingHidden("ResetQuestion")!.ActiveSelf);
        again.Click("ResetQuestionNo");
        Assert.Equal((0.8f, true), (next.Mix.Master, next.Mix.Muted));
        // Closing the question has to hand the focus back to the button that opened it, or a
        // keyboard player would lose their place.
        Assert.Same(again.Button("ResetButton"), again.Scene.Focused);
        again.Click("ResetButton");
        again.Click("ResetQuestionYes");
        Assert.False(again.Scene.FindIncludingHidden("ResetQuestion")!.ActiveSelf);
        // These are the defaults the first half of the test moved away from, so a reset that
        // missed one of them would show here.
        Assert.Equal((1f, 1f, false, false), (next.Mix.Master, next.Mix.Effects, next.Mix.Muted, next.Device.Fullscreen));
        Assert.Equal(new[] { Key.Space }, next.Input.Bindings.Single(b => b.Action == GameAction.Move).Keys);
        Assert.Equal("Space", Label(again, "MoveBinding1"));
    }

    [Fact]
    public void A_binding_changed_on_the_screen_is_the_one_a_stage_obeys_and_its_hint_names_it()
    {
        var game = new GameFixture("settingsScene");
        Rebind(game, "MoveBinding1", Key.W);
        game.Click("back");
        Assert.Equal("characterSelection", game.SceneName);
        // The same host goes on into the stage, so the new binding reaches it through the host's
        // input and no profile folder is needed.
        game.Host.LoadScene("BotMainGame");
        game.Run(5.2);
        Assert.Equal("W", game.Find<UiText>("KeyHint").text);
        var raider = game.Find<Midline.Engine.Physics.RigidBody>("Attacker Right");

        // The old key goes first, while the raider is at rest. After W it would already be moving,
        // and a speed of zero could no longer show that Space does nothing.
        game.Host.Input.Tap(Key.Space);
        game.Run(0.1);
        Assert.Equal(0f, raider.Velocity.Length(), 3);
        game.Host.Input.Tap(Key.W);
        game.Run(0.1);
        Assert.True(raider.Velocity.Length() > 1f);
    }

    [Fact]
    public void After_a_binding_is_changed_or_its_prompt_cancelled_by_the_keys_the_focus_stays_on_that_binding()
    {
        var game = new GameFixture("settingsScene");
        var input = game.Host.Input;
        // Lets the navigator's press delay run out first, so that the Enter below is not too early
        // to count.
        game.Run(UiNavigator.PressDelay);
        UiNavigator.Focus(game.Scene, game.Button("GrabBinding1"));
        // Focus was set from code, not by a key, so it is marked as shown here for Enter to work
        // the focused binding.
        input.FocusShown = true;
        input.Tap(Key.Enter);
        game.RunFrame();
        input.Tap(Key.K);
        game.RunFrame();
        Assert.Equal("K", Label(game, "GrabBinding1"));
        Assert.Same(game.Button("GrabBinding1"), game.Scene.Focused);
        // The next presses work that binding again, not a setting on the other side.
        input.Tap(Key.Enter);
        game.RunFrame();
        input.Tap(Key.Escape);
        game.RunFrame();
        Assert.Same(game.Button("GrabBinding1"), game.Scene.Focused);
        input.Tap(Key.Enter);
        game.RunFrame();
        Assert.True(game.Scene.FindIncludingHidden("BindingPrompt")!.ActiveSelf);
        // Had the focus slipped to the mute switch, one of the Enters would have set this to 1.
        Assert.Equal(0, game.Host.Prefs.GetInt(ProfileKeys.Muted));
    }

    [Fact]
    public void The_prompt_ignores_the_press_that_opened_it_Escape_cancels_it_and_the_gamepad_layout_takes_a_button()
    {
        var game = new GameFixture("settingsScene");
        var prompt = game.Scene.FindIncludingHidden("BindingPrompt")!;
        // Enter opens the prompt on the focused binding; the same Enter is not the new key.
        game.Click("rebindGrab1");
        Assert.True(prompt.ActiveSelf);
        game.Host.Input.Tap(Key.Escape);
        game.RunFrame();
        Assert.False(prompt.ActiveSelf);
        // Enter is the default key for Grab, so the label shows that the cancelled prompt left the
        // binding as it was.
        Assert.Equal("Enter", Label(game, "GrabBinding1"));
        Assert.Equal("Nothing changed", Text(game, "BindingMessage"));
        // Escape is used up by the prompt: it closes that alone and does not also leave the
        // settings screen.
        Assert.Equal("settingsScene", game.SceneName);

        game.Click("nextLayout");
        Assert.Equal("Gamepad", Label(game, "LayoutButton"));
        Assert.Equal("A", Label(game, "MoveBinding1"));
        game.Click("rebindHide1");
        game.Host.Input.ButtonDown(PadButton.RightShoulder, 1);
        game.RunFrame();
        Assert.False(prompt.ActiveSelf);
        // The right shoulder button replaces the default in Hide's first place, and the label
        // shows it by its short name, RB.
        Assert.Equal(new[] { PadButton.RightShoulder }, game.Host.Input.Bindings.Single(b => b.Action == GameAction.Hide).Buttons);
        Assert.Equal("RB", Label(game, "HideBinding1"));
    }

    [Theory]
    // A free key just takes the place.
    [InlineData(GameAction.Move, 0, Key.W, true, "Move: W", "W", GameAction.Hide, "Q")]
    // Another action's only key trades places with the one it replaces.
    [InlineData(GameAction.Move, 0, Key.Q, true, "Q was Hide's: Hide now takes Space", "Q", GameAction.Hide, "Space")]
    // Into an empty place it would leave that action with nothing: refused.
    [InlineData(GameAction.Move, 1, Key.Q, false, "Q is Hide's only key: give Hide another first", "Space", GameAction.Hide, "Q")]
    // A key its action has twice over moves, the other one stays there.
    [InlineData(GameAction.Move, 1, Key.A, true, "A moved from Turn left to Move", "Space+A", GameAction.TurnLeft, "Left")]
    // The action's own other key: the two places trade.
    [InlineData(GameAction.TurnLeft, 0, Key.A, true, "Turn left: A", "A+Left", GameAction.Move, "Space")]
    [InlineData(GameAction.Move, 0, Key.Space, false, "Space is already Move's", "Space", GameAction.Hide, "Q")]
    public void A_key_in_use_is_swapped_or_refused_never_doubled(GameAction action, int slot, Key key, bool changed, string message,
        string keysAfter, GameAction other, string otherKeysAfter)
    {
        // The rows start from these defaults: Move has Space, Hide has Q, Turn left has Left and
        // A. Slots count from zero, so slot 1 of Move is empty. Putting A there takes it from Turn
        // left, which still has Left; putting Q there would leave Hide with nothing, so it is
        // refused. Putting Q in slot 0 frees Space, which Hide can take in exchange.
        var controls = ControlSettings.Defaults();
        var outcome = controls.Rebind(ControlLayout.Keyboard, action, slot, key);
        Assert.Equal((changed, message), (outcome.Changed, outcome.Message));
        var keys = controls.Keys(ControlLayout.Keyboard);
        // The other action is compared as well, since a swap changes both and a refusal must
        // change neither.
        Assert.Equal((keysAfter, otherKeysAfter), (string.Join("+", keys.Of(action)), string.Join("+", keys.Of(other))));
        // Every key stands for one action at most.
        var all = ActionNames.All.SelectMany(keys.Of).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    [Fact]
    public void A_keyboard_half_refuses_the_other_half_s_keys_and_no_action_loses_its_last_key()
    {
        var game = new GameFixture("settingsScene");
        // The layouts follow one another as Keyboard, Gamepad, left half, so two steps are needed.
        game.Click("nextLayout");
        game.Click("nextLayout");
        Assert.Equal("Keys, left half", Label(game, "LayoutButton"));
        Rebind(game, "MoveBinding1", Key.Up);
        Assert.Equal("Up belongs to the right half: pick another", Text(game, "BindingMessage"));
        // W is the left half's own default for Move, and the refused Up leaves it in place.
        Assert.Equal("W", Label(game, "MoveBinding1"));

        // Backspace on a binding takes it off, but never an action's last.
        UiNavigator.Focus(game.Scene, game.Button("LayoutButton"));
        // The focus is already shown, so each Left works the layout.
        game.Host.Input.FocusShown = true;
        // Two steps back undo the two steps forward: left half to Gamepad, then Gamepad to
        // Keyboard.
        game.Host.Input.Tap(Key.Left);
        game.RunFrame();
        game.Host.Input.Tap(Key.Left);
        game.RunFrame();
        Assert.Equal("Keyboard", Label(game, "LayoutButton"));
        Midline.Engine.UI.UiNavigator.Focus(game.Scene, game.Button("MoveBinding1"));
        game.Host.Input.Tap(Key.Backspace);
        game.RunFrame();
        Assert.Equal("Move needs a key: Space stays", Text(game, "BindingMessage"));
        Midline.Engine.UI.UiNavigator.Focus(game.Scene, game.Button("TurnLeftBinding1"));
        game.Host.Input.Tap(Key.Backspace);
        game.RunFrame();
        // Turn left began with Left and A. Backspace took the first and A is left, so the removal
        // is allowed here, while Move with only Space refused it.
        Assert.Equal(new[] { Key.A }, game.Host.Input.Bindings.Single(b => b.Action == GameAction.TurnLeft).Keys);
    }

    [Fact]
    public void A_profile_s_bindings_that_cannot_be_read_fall_back_to_the_defaults_action_by_action()
    {
        var prefs = MidlineGame.MemoryProfile();
        // Actions are split by semicolons and their keys by plus signs. Turn right is absent, Grab
        // is empty, and Hide and Pause name no key, so those four get their defaults. The unknown
        // action is passed over. Move keeps Space and W, without the repeated Space and without Q,
        // which Hide's default needs.
        prefs.SetString(ProfileKeys.KeyboardBindings, "TurnLeft=A;Move=Space+Space+W+Q;Bogus=E;Grab=;Hide=Nope;Pause=12");
        prefs.SetString(ProfileKeys.GamepadBindings, "Move=South+South;Grab=Start;Hide=");
        var input = MidlineGame.CreateHost(prefs).Input;
        string Keys(GameAction a) => string.Join("+", input.Bindings.Single(b => b.Action == a).Keys);
        string Buttons(GameAction a) => string.Join("+", input.Bindings.Single(b => b.Action == a).Buttons);
        // The expected order is turn left, turn right, move, grab, hide, pause.
        Assert.Equal(new[] { "A", "Right+D", "Space+W", "Enter", "Q", "Escape" }, ActionNames.Play.Select(Keys));
        // Start was taken by Grab, so Pause, left with nothing it can have, keeps nothing rather than a double.
        Assert.Equal(new[] { "DpadLeft", "DpadRight", "South", "Start", "North", "" }, ActionNames.Play.Select(Buttons));
        // The quick messages, absent from that profile, keep their defaults.
        Assert.Equal(new[] { "Digit1", "Digit2", "Digit3", "Digit4", "Digit5", "Digit6" }, ActionNames.QuickMessages.Select(Keys));
    }

    private sealed class ToleranceComparer : IEqualityComparer<(float, float)>
    {
        /// <summary>
        /// Each half must lie within 0.0001 of its partner: 0.80001 passes for 0.8, while 0.9 does
        /// not.
        /// </summary>
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-4 && MathF.Abs(a.Item2 - b.Item2) < 1e-4;

        /// <summary>
        /// Pairs that count as equal can differ in their bits, so a hash of the values could tell
        /// them apart; a constant keeps equal pairs on equal hashes.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
