/*
 * Builds the form for the room server's address and key, with Save, Back and a line for status
 * messages. OnlineSettingsScript holds both fields and the status text, and Row makes each
 * labelled field and connects a click on it to the script's focus method.
 */
using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.UI;
using Midline.Game.Frontend;

namespace Midline.Game.Scenes;

/// <summary>The Online screen, reached from the main menu: the room service's address and key.</summary>
public static class OnlineSettingsScene
{
    /// <summary>Builds "onlineSettings".</summary>
    public static void Build(Scene scene)
    {
        Ui.ScreenCamera(scene);
        var canvas = Ui.Canvas(scene);
        Ui.Text(scene, canvas, "TitleText", "Online", Ui.Top, new Vector2(0, 70), new Vector2(900, 80), 60, Palette.Accent);
        var hint = Ui.Text(scene, canvas, "HintText",
            "Leave the address empty to find a room server on your network, or on this computer.",
            Ui.Top, new Vector2(0, 140), new Vector2(1000, 40), 24, Palette.Muted);
        hint.wrap = true;

        // The script must exist before the rows, because each row's click handler is bound to one
        // of its methods; the fields those methods serve are assigned as the rows return.
        var script = scene.CreateObject("OnlineSettings").AddComponent(new OnlineSettingsScript());
        script.serverField = Row(scene, canvas, "Server", "Room server", "Search the local network", -60, script.focusServer);
        script.keyField = Row(scene, canvas, "Key", "Server key", "No key", 40, script.focusKey);
        script.statusText = Ui.Text(scene, canvas, "StatusText", "", Ui.Center, new Vector2(0, 120), new Vector2(1000, 40), 24, Palette.Red);

        Ui.Button(scene, canvas, "SaveButton", "Save", Ui.Center, new Vector2(-180, 210)).OnClick("save", script.save);
        // The null fills the size argument so that the false after it can be passed by position.
        var back = Ui.Button(scene, canvas, "BackButton", "Back", Ui.Center, new Vector2(180, 210), null, false);
        var menu = back.gameObject.AddComponent(new SceneLinkBehaviour { sceneName = SceneNames.CharacterSelection });
        // Back runs only loadScene, so leaving this way does not call save.
        back.OnClick("loadScene", menu.loadScene);
        Ui.Text(scene, canvas, "EnterHint", "Click a field to type in it; Enter moves on", Ui.Bottom, new Vector2(0, -60), new Vector2(800, 36), 22, Palette.Muted);
    }

    // A label and a field; clicking the field sends the typing there.
    private static UiTextField Row(Scene scene, GameObject canvas, string name, string label, string placeholder, float y, Action focus)
    {
        // Label and field are placed by their centres: the label spans -470 to -210 and the field
        // -180 to 420, leaving a gap of 30.
        Ui.Text(scene, canvas, name + "Label", label, Ui.Center, new Vector2(-340, y), new Vector2(260, 60), 28, Palette.Text, TextAlign.Right);
        var o = Ui.Panel(scene, canvas, name + "Field", Ui.Center, new Vector2(120, y), new Vector2(600, 68), Palette.Card, Palette.Accent);
        var field = o.AddComponent(new UiTextField { placeholder = placeholder });
        // The button shares the field's object, so the whole panel takes the click; "Server" gives
        // the handler name "focusServer".
        o.AddComponent(new UiButton()).OnClick("focus" + name, focus);
        return field;
    }
}
