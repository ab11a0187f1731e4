using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.UI;
using Midline.Game.Frontend;

namespace Midline.Game.Scenes;

/// <summary>A plain screen with a title, a line of text and buttons that load scenes.</summary>
public static class TitleScreen
{
    /// <summary>Builds the screen; each link is a button label and the scene it loads.</summary>
    public static GameObject Build(Scene scene, string title, string subtitle, params (string Label, string Scene)[] links)
    {
        Ui.ScreenCamera(scene);
        var canvas = Ui.Canvas(scene);
        Ui.Text(scene, canvas, "TitleText", title, Ui.Center, new Vector2(0, -150), new Vector2(1100, 90), 64, Palette.Accent);
        var sub = Ui.Text(scene, canvas, "SubtitleText", subtitle, Ui.Center, new Vector2(0, -70), new Vector2(1000, 60), 26, Palette.Muted);
        sub.wrap = true;
        var y = 40f;
        var first = true;
        foreach (var (label, target) in links)
        {
            var button = Ui.Button(scene, canvas, label.Replace(" ", "") + "Button", label, Ui.Center, new Vector2(0, y), null, first);
            var link = button.gameObject.AddComponent(new SceneLinkBehaviour { sceneName = target });
            button.OnClick("loadScene", link.loadScene);
            y += 84;
            first = false;
        }
        return canvas;
    }
}
