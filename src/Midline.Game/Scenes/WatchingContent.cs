using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.UI;
using Midline.Game.Match;
using Midline.Game.Online;

namespace Midline.Game.Scenes;

/// <summary>
/// What an online stage adds for watchers: the "N watching" line every device shows under the latency, and on a
/// watcher's own device the camera's choice in place of the controls he has no use for.
/// </summary>
public static class WatchingContent
{
    /// <summary>Adds the watchers' line and the watcher's view to an online stage.</summary>
    public static void Add(Scene scene, StageHud.Parts hud, GameManager controller)
    {
        var left = hud.Canvas.FindChild("LeftColumn") ?? hud.Canvas;
        var count = Ui.Text(scene, left, "WatchersText", "", Ui.Top, new Vector2(0, 208), new Vector2(146, 24), 16, Palette.Muted);
        // Where the stick and its keys' line stand on a player's device.
        var view = Ui.Text(scene, left, "WatchViewText", "", Ui.Top, new Vector2(0, 610), new Vector2(146, 110), 17, Palette.Text);
        view.wrap = true;
        scene.CreateObject("WatcherView").AddComponent(new WatcherView
        {
            watchersText = count,
            viewText = view,
            stageCamera = controller.stageCamera,
            controls = [hud.Move.gameObject, hud.Grab.gameObject, hud.Third.gameObject, hud.LeftTurn.gameObject, hud.RightTurn.gameObject, hud.Stick.gameObject,
                .. left.FindChild("TurnKeys") is { } keys ? [keys] : Array.Empty<GameObject>()],
        });
    }
}
