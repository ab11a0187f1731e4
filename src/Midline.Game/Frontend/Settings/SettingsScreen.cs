using System.Globalization;
using Midline.Engine.Core;
using Midline.Engine.Input;
using Midline.Engine.UI;

namespace Midline.Game.Frontend;

/// <summary>
/// The settings, as a screen of its own and as a panel over a paused stage: volumes and mute, the window, the
/// frame-rate readout, the camera, the bindings of each layout and the way back to the defaults. Every change is
/// written to the profile and applied at once. A binding is changed through a prompt that takes the next key (or,
/// for the gamepad, button); Escape cancels it, and Backspace on a binding takes it off.
/// </summary>
public sealed class SettingsScreen : Component
{
    /// <summary>What the prompt says while it waits for a key; {0} is the action.</summary>
    public const string KeyPromptText = "Press a key for {0}";

    /// <summary>What the prompt says while it waits for a gamepad button.</summary>
    public const string ButtonPromptText = "Press a button for {0}";

    /// <summary>The value texts of the two volumes.</summary>
    public UiText? masterText, effectsText;

    /// <summary>The bars that fill with the two volumes.</summary>
    public UiElement? masterBar, effectsBar;

    /// <summary>The full width of a volume bar, canvas pixels.</summary>
    public float barWidth = 200;

    /// <summary>The labels of the switches, on their buttons.</summary>
    public UiText? muteText, windowText, fpsText, shakeText, motionText;

    /// <summary>The label of the switch that shows or hides the others' quick messages.</summary>
    public UiText? quickMessagesText;

    /// <summary>The controls' two pages: the actions of play and the quick messages, one shown at a time.</summary>
    public GameObject? playControls, quickMessageControls;

    /// <summary>The label of the button that turns the controls' page.</summary>
    public UiText? pageText;

    /// <summary>True while the controls show the quick messages' keys.</summary>
    public bool ShowsQuickMessageControls { get; private set; }

    /// <summary>The layout being shown, on its selector.</summary>
    public UiText? layoutText;

    /// <summary>The two binding buttons of each action, by action then place.</summary>
    public Dictionary<GameAction, UiButton[]> bindingButtons = new();

    /// <summary>The line that says what the last change did.</summary>
    public UiText? messageText;

    /// <summary>The prompt panel, hidden until a binding is being changed.</summary>
    public GameObject? prompt;

    /// <summary>The prompt's line.</summary>
    public UiText? promptText;

    /// <summary>The prompt's second line: the layout and how to cancel.</summary>
    public UiText? promptHint;

    /// <summary>What Back does: load the menu, or close the panel over a paused stage.</summary>
    public Action? onBack;

    /// <summary>The question before every setting goes back to its default, hidden until Reset is pressed.</summary>
    public GameObject? resetQuestion;

    private ControlSettings _controls = ControlSettings.Defaults();
    private (GameAction Action, int Slot, long Frame)? _waiting;

    /// <summary>The layout whose bindings are shown.</summary>
    public ControlLayout Layout { get; private set; } = ControlLayout.Keyboard;

    /// <summary>True while the prompt waits for a key or button.</summary>
    public bool IsPrompting => _waiting != null;

    /// <summary>The bindings as they stand.</summary>
    public ControlSettings Controls => _controls;

    /// <summary>Keeps watching the prompt while a stage stands paused under the panel.</summary>
    public override bool UpdatesWhilePaused => true;

    /// <inheritdoc />
    public override void Start()
    {
        _controls = ControlSettings.Load(Host.Prefs);
        prompt?.SetActive(false);
        resetQuestion?.SetActive(false);
        Refresh();
    }

    /// <summary>Reads the profile again and shows it (the panel over a stage is built before it opens).</summary>
    public void Open()
    {
        _controls = ControlSettings.Load(Host.Prefs);
        Show("");
        Refresh();
    }

    /// <inheritdoc />
    public override void OnDisable() => ClosePrompt();

    /// <inheritdoc />
    public override void Update()
    {
        if (_waiting is { } w)
        {
            // The press that opened the prompt is not the binding.
            if (Host.Clock.FrameCount > w.Frame)
            {
                TakePromptInput(w.Action, w.Slot);
            }
            return;
        }
        if (Scene.Focused is UiButton focused && FocusedBinding(focused) is { } at
            && Host.Input.PressedKeys.Any(k => k is Key.Backspace or Key.Delete))
        {
            Show(_controls.Clear(Layout, at.Action, at.Slot).Message);
            Changed();
        }
    }

    /// <summary>Changes the master volume by steps of 10 %.</summary>
    public void changeMasterVolume(int steps) => ChangeVolume(ProfileKeys.MasterVolume, steps);

    /// <summary>Changes the effects' volume by steps of 10 %.</summary>
    public void changeEffectsVolume(int steps) => ChangeVolume(ProfileKeys.EffectsVolume, steps);

    /// <summary>Master volume down a step.</summary>
    public void masterDown() => changeMasterVolume(-1);

    /// <summary>Master volume up a step.</summary>
    public void masterUp() => changeMasterVolume(1);

    /// <summary>Effects' volume down a step.</summary>
    public void effectsDown() => changeEffectsVolume(-1);

    /// <summary>Effects' volume up a step.</summary>
    public void effectsUp() => changeEffectsVolume(1);

    /// <summary>Mutes every sound, or brings it back.</summary>
    public void toggleMute()
    {
        Toggle(ProfileKeys.Muted);
        GameSettings.ApplySound(Host);
    }

    /// <summary>Full screen or a window.</summary>
    public void toggleFullscreen()
    {
        Toggle(ProfileKeys.Fullscreen);
        Host.Device.Fullscreen = Host.Prefs.GetInt(ProfileKeys.Fullscreen) == 1;
    }

    /// <summary>Shows or hides the frame-rate readout.</summary>
    public void toggleShowFps() => Toggle(ProfileKeys.ShowFps);

    /// <summary>Lets the camera shake, or keeps it still.</summary>
    public void toggleCameraShake() => Toggle(ProfileKeys.CameraShake);

    /// <summary>Gentler camera moves, or the full ones.</summary>
    public void toggleReducedMotion() => Toggle(ProfileKeys.ReducedMotion);

    /// <summary>The switch that hides (or shows again) the other players' quick messages.</summary>
    public void toggleQuickMessages() => Toggle(ProfileKeys.HideQuickMessages);

    /// <summary>Turns the controls' page: the actions of play, or the quick messages.</summary>
    public void nextControlsPage()
    {
        ShowsQuickMessageControls = !ShowsQuickMessageControls;
        Refresh();
    }

    /// <summary>Shows the next layout's bindings.</summary>
    public void nextLayout() => StepLayout(1);

    /// <summary>Shows the previous layout's bindings.</summary>
    public void previousLayout() => StepLayout(-1);

    /// <summary>Shows the layout's bindings one step on (+1) or back (−1).</summary>
    public void StepLayout(int step)
    {
        var all = Enum.GetValues<ControlLayout>();
        Layout = all[((int)Layout + step + all.Length) % all.Length];
        Show("");
        Refresh();
    }

    /// <summary>Opens the prompt for one place of an action's bindings in the layout shown.</summary>
    public void rebind(GameAction action, int slot)
    {
        _waiting = (action, slot, Host.Clock.FrameCount);
        Host.Input.Menu.CapturedBy = this;
        var name = ActionNames.Of(action);
        if (promptText != null)
        {
            promptText.text = string.Format(CultureInfo.InvariantCulture, Layout == ControlLayout.Gamepad ? ButtonPromptText : KeyPromptText, name);
        }
        if (promptHint != null)
        {
            promptHint.text = Layout == ControlLayout.Gamepad
                ? $"{ControlSettings.NameOf(Layout)}: Esc or Back cancels"
                : $"{ControlSettings.NameOf(Layout)}: Esc cancels";
        }
        prompt?.SetActive(true);
    }

    /// <summary>Closes the prompt and changes nothing.</summary>
    public void cancelPrompt()
    {
        ClosePrompt();
        Show("Nothing changed");
    }

    /// <summary>The Reset button: asks before every setting goes back to its default.</summary>
    public void askReset()
    {
        if (resetQuestion == null)
        {
            resetToDefaults();
            return;
        }
        resetQuestion.SetActive(true);
    }

    /// <summary>The question's answer to keep the settings as they are.</summary>
    public void keepSettings()
    {
        resetQuestion?.SetActive(false);
        FocusOn("ResetButton");
    }

    /// <summary>Every setting back to its default.</summary>
    public void resetToDefaults()
    {
        resetQuestion?.SetActive(false);
        GameSettings.ResetToDefaults(Host);
        _controls = ControlSettings.Load(Host.Prefs);
        Show("Every setting is back to its default");
        Refresh();
        FocusOn("ResetButton");
    }

    /// <summary>Leaves the settings.</summary>
    public void back()
    {
        ClosePrompt();
        if (onBack != null)
        {
            onBack();
        }
        else
        {
            Host.LoadScene(SceneNames.CharacterSelection);
        }
    }

    private void TakePromptInput(GameAction action, int slot)
    {
        var input = Host.Input;
        if (input.PressedKeys.Contains(Key.Escape) || (Layout == ControlLayout.Gamepad && input.PressedButtons.Any(p => p.Button == PadButton.Select)))
        {
            cancelPrompt();
            return;
        }
        RebindOutcome? outcome = null;
        if (Layout == ControlLayout.Gamepad)
        {
            if (input.PressedButtons.Count > 0)
            {
                outcome = _controls.Rebind(action, slot, input.PressedButtons[0].Button);
            }
        }
        else if (input.PressedKeys.Count > 0)
        {
            outcome = _controls.Rebind(Layout, action, slot, input.PressedKeys[0]);
        }
        if (outcome is { } o)
        {
            ClosePrompt();
            Show(o.Message);
            if (o.Changed)
            {
                Changed();
            }
        }
    }

    private void ClosePrompt()
    {
        var waited = _waiting;
        _waiting = null;
        if (Host.Input.Menu.CapturedBy == this)
        {
            Host.Input.Menu.CapturedBy = null;
        }
        prompt?.SetActive(false);
        // The focus goes back to the binding the prompt was for, not to the first setting.
        if (waited is { } w && bindingButtons.TryGetValue(w.Action, out var buttons) && gameObject.ActiveInHierarchy)
        {
            UiNavigator.Focus(Scene, buttons[w.Slot]);
        }
    }

    // After a question closes, the focus goes back to the button that opened it.
    private void FocusOn(string button)
    {
        if (gameObject.FindChild(button)?.GetComponent<UiButton>() is { } b)
        {
            UiNavigator.Focus(Scene, b);
        }
    }

    private (GameAction Action, int Slot)? FocusedBinding(UiButton button)
    {
        foreach (var (action, buttons) in bindingButtons)
        {
            var slot = Array.IndexOf(buttons, button);
            if (slot >= 0)
            {
                return (action, slot);
            }
        }
        return null;
    }

    // A binding changed: kept and used at once.
    private void Changed()
    {
        _controls.Save(Host.Prefs);
        _controls.Apply(Host.Input);
        Refresh();
    }

    private void ChangeVolume(string key, int steps)
    {
        var now = GameSettings.Volume(Host.Prefs, key);
        var next = Math.Clamp(now + steps * GameSettings.VolumeStep, 0, 100);
        if (next != now)
        {
            Host.Prefs.SetInt(key, next);
            GameSettings.ApplySound(Host);
        }
        Refresh();
    }

    private void Toggle(string key)
    {
        Host.Prefs.SetInt(key, Host.Prefs.GetInt(key) == 1 ? 0 : 1);
        Refresh();
    }

    private void Show(string message)
    {
        if (messageText != null)
        {
            messageText.text = message;
        }
    }

    private void Refresh()
    {
        var prefs = Host.Prefs;
        ShowVolume(masterText, masterBar, GameSettings.Volume(prefs, ProfileKeys.MasterVolume));
        ShowVolume(effectsText, effectsBar, GameSettings.Volume(prefs, ProfileKeys.EffectsVolume));
        Set(muteText, prefs.GetInt(ProfileKeys.Muted) == 1 ? "On" : "Off");
        Set(windowText, prefs.GetInt(ProfileKeys.Fullscreen) == 1 ? "Full screen" : "Window");
        Set(fpsText, prefs.GetInt(ProfileKeys.ShowFps) == 1 ? "On" : "Off");
        Set(shakeText, GameSettings.CameraShakes(prefs) ? "On" : "Off");
        Set(motionText, GameSettings.ReducedMotion(prefs) ? "On" : "Off");
        Set(quickMessagesText, GameSettings.HidesQuickMessages(prefs) ? "Hidden" : "Shown");
        playControls?.SetActive(!ShowsQuickMessageControls);
        quickMessageControls?.SetActive(ShowsQuickMessageControls);
        Set(pageText, ShowsQuickMessageControls ? "Play controls" : "Quick messages");
        Set(layoutText, ControlSettings.NameOf(Layout));
        foreach (var (action, buttons) in bindingButtons)
        {
            for (var slot = 0; slot < buttons.Length; slot++)
            {
                if (buttons[slot].gameObject.FindChild("Label")?.GetComponent<UiText>() is { } label)
                {
                    label.text = _controls.Label(Layout, action, slot) ?? "-";
                }
            }
        }
    }

    private void ShowVolume(UiText? text, UiElement? bar, int percent)
    {
        Set(text, percent.ToString(CultureInfo.InvariantCulture) + "%");
        if (bar != null)
        {
            bar.size = bar.size with { X = barWidth * percent / 100f };
        }
    }

    private static void Set(UiText? text, string value)
    {
        if (text != null)
        {
            text.text = value;
        }
    }
}
