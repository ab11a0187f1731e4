using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Rendering;
using Midline.Engine.UI;
using Midline.Game.Scenes;

namespace Midline.Game.Match;

/// <summary>
/// The two panels Escape opens over a stage, both built hidden: the pause panel (Resume, Settings, Leave to
/// menu) and the leave button's confirmation (Leave, Stay). Each lies over a veil that covers the whole screen,
/// so the HUD's buttons and stick under it cannot be pressed while it shows.
/// </summary>
public static class PauseOverlay
{
    /// <summary>Draws over everything else on the stage's canvas.</summary>
    public const int SortingOrder = 100;

    /// <summary>Builds both panels on the stage's canvas and hands them to the controller.</summary>
    public static void Build(Scene scene, GameObject canvas, StageController controller)
    {
        controller.pausePanel = Panel(scene, canvas, "PausePanel", "Paused", "The clock and every player stand still.", "Esc resumes",
            ("ResumeButton", "Resume", "ResumeStage", controller.ResumeStage),
            ("LeaveToMenuButton", "Leave to menu", "LeaveToMenu", controller.LeaveToMenu));
        controller.leaveConfirmation = Panel(scene, canvas, "LeaveConfirmation", "Leave the match?", "The others play on without you.", "Esc stays",
            ("LeaveButton", "Leave", "LeaveRoom", controller.LeaveRoom),
            ("StayButton", "Stay", "HideLeaveConfirmation", controller.HideLeaveConfirmation));
        controller.buildSettings = () => AddSettings(scene, canvas, controller);
    }

    // The pause panel's Settings button and the settings it opens are made the first time the stage pauses: a stage
    // played through without a pause carries none of them.
    private static void AddSettings(Scene scene, GameObject canvas, StageController controller)
    {
        if (controller.pausePanel?.FindChild("PausePanelCard") is { } card && card.GetComponent<UiElement>() is { } rect)
        {
            rect.size = rect.size with { Y = rect.size.Y + 80 };
            if (card.FindChild("LeaveToMenuButton")?.GetComponent<UiElement>() is { } leave)
            {
                leave.anchoredPosition = new Vector2(0, 350);
            }
            Ui.Button(scene, card, "PauseSettingsButton", "Settings", Ui.Top, new Vector2(0, 270), new Vector2(320, 64), false)
                .OnClick("OpenSettings", controller.OpenSettings);
        }
        var settings = SettingsPanel.Build(scene, canvas, overStage: true);
        settings.onBack = controller.CloseSettings;
        settings.gameObject.SetActive(false);
        controller.settingsPanel = settings.gameObject;
    }

    private static GameObject Panel(Scene scene, GameObject canvas, string name, string title, string line, string hint,
        (string Name, string Label, string Handler, Action Press) main, (string Name, string Label, string Handler, Action Press) quiet)
    {
        var root = Ui.Panel(scene, canvas, name, Ui.Center, Vector2.Zero, UiElement.CanvasSize, Palette.Night.WithAlpha(0.78f));
        root.GetComponent<UiElement>()!.sortingOrder = SortingOrder;
        // Square corners, so the veil dims the HUD columns right into the screen's corners.
        root.GetComponent<UiImage>()!.shape = ShapeKind.Box;
        var card = Ui.Panel(scene, root, name + "Card", Ui.Center, Vector2.Zero, new Vector2(480, 380), Palette.Card, Palette.Accent);
        Ui.Text(scene, card, name + "Title", title, Ui.Top, new Vector2(0, 62), new Vector2(440, 64), 48, Palette.Accent);
        Ui.Text(scene, card, name + "Line", line, Ui.Top, new Vector2(0, 118), new Vector2(440, 34), 22, Palette.Text);
        Ui.Button(scene, card, main.Name, main.Label, Ui.Top, new Vector2(0, 190), new Vector2(320, 64)).OnClick(main.Handler, main.Press);
        Ui.Button(scene, card, quiet.Name, quiet.Label, Ui.Top, new Vector2(0, 270), new Vector2(320, 64), false).OnClick(quiet.Handler, quiet.Press);
        var hintText = Ui.Text(scene, card, name + "Hint", hint, Ui.Bottom, new Vector2(0, -26), new Vector2(400, 28), 18, Palette.Muted);
        // "Esc resumes" names the pause key as it is bound.
        hintText.gameObject.AddComponent(new ActionKeyHint { action = Engine.Input.GameAction.Pause, format = "{0}" + hint[hint.IndexOf(' ')..] });
        root.SetActive(false);
        return root;
    }
}
