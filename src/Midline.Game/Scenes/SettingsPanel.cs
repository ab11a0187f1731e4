using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Input;
using Midline.Engine.Rendering;
using Midline.Engine.UI;
using Midline.Game.Frontend;

namespace Midline.Game.Scenes;

/// <summary>
/// The settings' content, laid out once for both places it is shown: the "settingsScene" screen and the panel
/// over a paused stage. Sound and picture on the left, the controls on the right, reset and back below.
/// </summary>
public static class SettingsPanel
{
    /// <summary>Draws over the pause panel, under the adverts.</summary>
    public const int OverlayOrder = 150;

    /// <summary>Height of one row of a card.</summary>
    public const float RowHeight = 50f;

    /// <summary>
    /// Both cards share this size. Centred at -300 and 300, they span -580 to -20 and 20 to 580,
    /// which leaves a gap of 40 between them.
    /// </summary>
    private static readonly Vector2 CardSize = new(560, 520);

    /// <summary>Builds the settings as a full-screen panel under a canvas; returns its component.</summary>
    public static SettingsScreen Build(Scene scene, GameObject canvas, bool overStage)
    {
        var root = Ui.Panel(scene, canvas, "SettingsPanel", Ui.Center, Vector2.Zero, UiElement.CanvasSize,
            overStage ? Palette.Night.WithAlpha(0.96f) : Rgba.Clear);
        root.GetComponent<UiImage>()!.shape = ShapeKind.Box;
        if (overStage)
        {
            root.GetComponent<UiElement>()!.sortingOrder = OverlayOrder;
        }
        var screen = root.AddComponent(new SettingsScreen { barWidth = 170 });
        Ui.Text(scene, root, "SettingsTitle", "Settings", Ui.Top, new Vector2(0, 52), new Vector2(800, 70), 56, Palette.Accent);

        var sound = Ui.Panel(scene, root, "SoundCard", Ui.Center, new Vector2(-300, 10), CardSize, Palette.Card, Palette.CardEdge);
        sound.AddComponent(new UiFocusGroup());
        Ui.Text(scene, sound, "SoundTitle", "Sound and picture", Ui.Top, new Vector2(0, 34), new Vector2(500, 40), 28, Palette.Text);
        (screen.masterText, screen.masterBar) = Volume(scene, sound, "Master", "Master volume", 0, screen.changeMasterVolume, screen.masterDown, screen.masterUp);
        (screen.effectsText, screen.effectsBar) = Volume(scene, sound, "Effects", "Effects volume", 1, screen.changeEffectsVolume, screen.effectsDown, screen.effectsUp);
        screen.muteText = Switch(scene, sound, "Mute", "Mute", 2, "toggleMute", screen.toggleMute);
        screen.windowText = Switch(scene, sound, "Window", "Window", 3, "toggleFullscreen", screen.toggleFullscreen);
        screen.fpsText = Switch(scene, sound, "ShowFps", "Show FPS", 4, "toggleShowFps", screen.toggleShowFps);
        screen.shakeText = Switch(scene, sound, "CameraShake", "Camera shake", 5, "toggleCameraShake", screen.toggleCameraShake);
        screen.motionText = Switch(scene, sound, "ReducedMotion", "Reduced motion", 6, "toggleReducedMotion", screen.toggleReducedMotion);
        screen.quickMessagesText = Switch(scene, sound, "QuickMessages", "Others' messages", 7, "toggleQuickMessages", screen.toggleQuickMessages);

        var controls = Ui.Panel(scene, root, "ControlsCard", Ui.Center, new Vector2(300, 10), CardSize, Palette.Card, Palette.CardEdge);
        controls.AddComponent(new UiFocusGroup());
        Ui.Text(scene, controls, "ControlsTitle", "Controls", Ui.Top, new Vector2(0, 34), new Vector2(500, 40), 28, Palette.Text);
        var selector = Ui.Button(scene, controls, "LayoutButton", "", Ui.Top, new Vector2(0, 94), new Vector2(360, 48), false);
        selector.OnClick("nextLayout", screen.nextLayout).OnAdjust("StepLayout", screen.StepLayout);
        screen.layoutText = selector.gameObject.FindChild("Label")!.GetComponent<UiText>();
        Ui.Text(scene, selector.gameObject, "LayoutLeft", "<", new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(30, 40), 26, Palette.Muted);
        Ui.Text(scene, selector.gameObject, "LayoutRight", ">", new Vector2(1, 0.5f), new Vector2(-22, 0), new Vector2(30, 40), 26, Palette.Muted);
        // Two pages of rows in one place: the actions of play, and the quick messages.
        var page = Ui.Button(scene, controls, "ControlsPageButton", "", Ui.TopRight, new Vector2(-104, 34), new Vector2(160, 38), false);
        page.OnClick("nextControlsPage", screen.nextControlsPage);
        screen.pageText = page.gameObject.FindChild("Label")!.GetComponent<UiText>();
        screen.pageText!.fontSize = 18;
        screen.playControls = Ui.Rect(scene, controls, "PlayControls", Ui.Center, Vector2.Zero, CardSize);
        screen.quickMessageControls = Ui.Rect(scene, controls, "QuickMessageControls", Ui.Center, Vector2.Zero, CardSize);
        BindingRows(scene, screen.playControls, screen, ActionNames.Play);
        BindingRows(scene, screen.quickMessageControls, screen, ActionNames.QuickMessages);
        screen.messageText = Ui.Text(scene, controls, "BindingMessage", "", Ui.Bottom, new Vector2(0, -62), new Vector2(520, 30), 20, Palette.Accent);

        Ui.Text(scene, controls, "BindingHint", "Enter changes a key, Backspace takes it off", Ui.Bottom, new Vector2(0, -28), new Vector2(520, 26), 17, Palette.Muted);

        Ui.Button(scene, root, "ResetButton", "Reset to defaults", Ui.Bottom, new Vector2(-180, -46), new Vector2(320, 60), false)
            .OnClick("askReset", screen.askReset);
        // The focus starts on the first setting; Back is the way out, Escape's too.
        var back = Ui.Button(scene, root, "BackButton", "Back", Ui.Bottom, new Vector2(180, -46), new Vector2(320, 60));
        back.OnClick("back", screen.back);
        back.isDefault = false;
        Prompt(scene, root, screen);
        screen.resetQuestion = QuestionPanel.Build(scene, root, "ResetQuestion", "Reset every setting?",
            "The volumes, the switches and every key and button go back to their defaults.",
            ("Reset", "resetToDefaults", screen.resetToDefaults), ("Keep", "keepSettings", screen.keepSettings));
        return screen;
    }

    // A volume: its name, a bar that the focus's Left and Right (or the - and + buttons) fill and empty.
    private static (UiText Value, UiElement Bar) Volume(Scene scene, GameObject card, string name, string label, int row,
        Action<int> change, Action down, Action up)
    {
        // Offsets are centres, so the label at 40 + 95 with width 190 starts at 40. The minus
        // button spans 248 to 292, the bar 303 to 483 and the plus button 492 to 536.
        var y = RowY(row);
        Ui.Text(scene, card, name + "Label", label, Ui.TopLeft, new Vector2(40 + 95, y), new Vector2(190, 44), 24, Palette.Text, TextAlign.Left);
        var minus = Ui.Button(scene, card, name + "Down", "-", Ui.TopLeft, new Vector2(270, y), new Vector2(44, 44), false);
        // Handler names are put together from the setting's name: "Master" gives "masterDown",
        // "masterUp" and "changeMasterVolume".
        minus.OnClick(name.ToLowerInvariant() + "Down", down);
        // The bar is what the keys work; the two small buttons are for the pointer.
        minus.focusable = false;
        var bar = Ui.Button(scene, card, name + "Volume", "", Ui.TopLeft, new Vector2(393, y), new Vector2(180, 44), false);
        // Clicking the bar raises the volume just as the plus button does; only the adjust action
        // can also lower it.
        bar.OnClick(name.ToLowerInvariant() + "Up", up).OnAdjust("change" + name + "Volume", change);
        var fill = scene.CreateObject(name + "Fill", bar.gameObject);
        // The left pivot keeps the left edge in place when the width changes, so the bar grows to
        // the right. Full width is 170 in a frame of 180, leaving 5 at each end.
        var fillRect = fill.AddComponent(new UiElement { anchor = new Vector2(0, 0.5f), pivot = new Vector2(0, 0.5f), anchoredPosition = new Vector2(5, 0), size = new Vector2(170, 34) });
        fill.AddComponent(new UiImage { color = Palette.Accent.WithAlpha(0.55f) });
        var value = Ui.Text(scene, bar.gameObject, name + "Value", "", Ui.Center, Vector2.Zero, new Vector2(170, 40), 22, Palette.Text);
        // Lifts the number above the fill, which would otherwise be able to cover it.
        value.gameObject.GetComponent<UiElement>()!.sortingOrder = 1;
        var plus = Ui.Button(scene, card, name + "Up", "+", Ui.TopLeft, new Vector2(536 - 22, y), new Vector2(44, 44), false);
        plus.OnClick(name.ToLowerInvariant() + "Up", up);
        plus.focusable = false;
        return (value, fillRect);
    }

    // A switch: its name and a button that shows its state; Enter or a click changes it (Left and Right move on, so
    // crossing to the controls never flips one).
    private static UiText Switch(Scene scene, GameObject card, string name, string label, int row, string handler, Action toggle)
    {
        var y = RowY(row);
        Ui.Text(scene, card, name + "Label", label, Ui.TopLeft, new Vector2(40 + 95, y), new Vector2(190, 44), 24, Palette.Text, TextAlign.Left);
        var button = Ui.Button(scene, card, name + "Switch", "", Ui.TopLeft, new Vector2(430, y), new Vector2(200, 44), false);
        button.OnClick(handler, toggle);
        // The button is made with an empty label; the screen writes the state through the text
        // returned here.
        var text = button.gameObject.FindChild("Label")!.GetComponent<UiText>()!;
        text.fontSize = 22;
        return text;
    }

    /// <summary>
    /// Row 0 is at 100 and row 6 at 100 + 6 * 54 = 424, inside the card's height of 520. One more
    /// row would land at 478, with its 44-high button ending at 500.
    /// </summary>
    private static float RowY(int row) => 100 + row * RowHeight;

    // One row an action: its name and its two places for a key or a button.
    private static void BindingRows(Scene scene, GameObject page, SettingsScreen screen, IReadOnlyList<GameAction> actions)
    {
        var row = 0;
        foreach (var action in actions)
        {
            var y = 160 + row++ * (RowHeight + 2);
            Ui.Text(scene, page, $"{action}Name", ActionNames.Of(action), Ui.TopLeft, new Vector2(40 + 80, y), new Vector2(160, 44), 24, Palette.Text, TextAlign.Left);
            var places = new UiButton[BindingTable<Key>.Slots];
            for (var slot = 0; slot < places.Length; slot++)
            {
                var (a, s) = (action, slot);
                var button = Ui.Button(scene, page, $"{action}Binding{slot + 1}", "-", Ui.TopLeft, new Vector2(290 + slot * 170, y), new Vector2(156, 44), false);
                button.OnClick($"rebind{action}{slot + 1}", () => screen.rebind(a, s));
                button.gameObject.FindChild("Label")!.GetComponent<UiText>()!.fontSize = 22;
                places[slot] = button;
            }
            screen.bindingButtons[action] = places;
        }
    }

    // The prompt that waits for a key: it covers the settings so nothing else can be pressed meanwhile.
    private static void Prompt(Scene scene, GameObject root, SettingsScreen screen)
    {
        var veil = Ui.Panel(scene, root, "BindingPrompt", Ui.Center, Vector2.Zero, UiElement.CanvasSize, Palette.Night.WithAlpha(0.8f));
        veil.GetComponent<UiImage>()!.shape = ShapeKind.Box;
        // Must stay above the volume numbers, which have order 1, or they would show through on
        // top of the prompt.
        veil.GetComponent<UiElement>()!.sortingOrder = 10;
        var card = Ui.Panel(scene, veil, "BindingPromptCard", Ui.Center, Vector2.Zero, new Vector2(620, 260), Palette.Card, Palette.Accent);
        screen.promptText = Ui.Text(scene, card, "BindingPromptText", "", Ui.Top, new Vector2(0, 70), new Vector2(580, 60), 40, Palette.Accent);
        screen.promptHint = Ui.Text(scene, card, "BindingPromptHint", "", Ui.Top, new Vector2(0, 124), new Vector2(580, 34), 22, Palette.Muted);
        Ui.Button(scene, card, "CancelBindingButton", "Cancel", Ui.Bottom, new Vector2(0, -50), new Vector2(240, 56), false)
            .OnClick("cancelPrompt", screen.cancelPrompt);
        screen.prompt = veil;
        // Hidden only after its texts and button are in place; the screen keeps the reference in
        // prompt to show it when a key is to be chosen.
        veil.SetActive(false);
    }
}
