/*
 * Lays out the name entry screen and wires its text field, its two buttons and the scripts behind
 * them. PlayerNameInputField sits on the same object as the UiTextField, and both buttons call its
 * ConfirmName before they leave: Continue through SceneLocalChange, How to play through a scene
 * link. Scripts and buttons refer to each other, so the scripts are created first and receive
 * their buttons afterwards.
 */
using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.UI;
using Midline.Game.Frontend;

namespace Midline.Game.Scenes;

/// <summary>The name entry. It has no timed transition: the player stays until a name is entered.</summary>
public static class NameEntryScene
{
    /// <summary>Builds "userNameScene".</summary>
    public static void Build(Scene scene)
    {
        Ui.ScreenCamera(scene);
        var canvas = Ui.Canvas(scene);
        // Offsets count downwards from the anchor: the title at -170 is above the centre, and
        // Continue at 90 is below it.
        Ui.Text(scene, canvas, "TitleText", "What should we call you?", Ui.Center, new Vector2(0, -170), new Vector2(1000, 70), 52, Palette.Text);
        Ui.Text(scene, canvas, "HintText", "Your name is shown over your animal on the field.", Ui.Center, new Vector2(0, -110), new Vector2(1000, 40), 24, Palette.Muted);

        var fieldObj = Ui.Panel(scene, canvas, "NameInputField", Ui.Center, new Vector2(0, -20), new Vector2(560, 72), Palette.Card, Palette.Accent);
        // The limit is the script's own constant, so the field and the script cannot drift apart.
        fieldObj.AddComponent(new UiTextField { placeholder = "Type your name", characterLimit = PlayerNameInputField.MaxNameLength });

        var flow = scene.CreateObject("SceneFlow");
        var change = flow.AddComponent(new SceneLocalChange());

        var nameInput = fieldObj.AddComponent(new PlayerNameInputField());
        // Either way out of the screen confirms the typed name first.
        var cont = Ui.Button(scene, canvas, "ContinueButton", "Continue", Ui.Center, new Vector2(0, 90), new Vector2(320, 64));
        // Handlers are chained on the one button, so keep ConfirmName ahead of the call that
        // leaves.
        cont.OnClick("ConfirmName", nameInput.ConfirmName).OnClick("LeaveRoom", change.LeaveRoom);
        var tutorial = Ui.Button(scene, canvas, "TutorialButton", "How to play", Ui.Center, new Vector2(0, 170), new Vector2(320, 64), false);
        var link = tutorial.gameObject.AddComponent(new SceneLinkBehaviour { sceneName = SceneNames.OverViewTutorial });
        tutorial.OnClick("ConfirmName", nameInput.ConfirmName).OnClick("loadScene", link.loadScene);
        change.tutorialButton = tutorial.gameObject;

        nameInput.tutorialButton = tutorial.gameObject;
        nameInput.characterSelectionButton = cont.gameObject;
        Ui.Text(scene, canvas, "EnterHint", "Press Enter to continue", Ui.Bottom, new Vector2(0, -60), new Vector2(600, 36), 22, Palette.Muted);
    }
}
