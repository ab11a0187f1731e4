using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Rendering;
using Midline.Engine.UI;

namespace Midline.Game.Scenes;

/// <summary>
/// A question over a screen, built hidden: a title, a line, the safe answer (which has the focus first and which
/// Escape or a pad's B gives) and the one that acts. A veil covers the screen so nothing under it is pressed.
/// </summary>
public static class QuestionPanel
{
    /// <summary>Draws over the screen's own panels.</summary>
    public const int SortingOrder = 120;

    /// <summary>Builds the question under the canvas and returns its root, hidden.</summary>
    public static GameObject Build(Scene scene, GameObject canvas, string name, string title, string line,
        (string Label, string Handler, Action Press) act, (string Label, string Handler, Action Press) stay)
    {
        var root = Ui.Panel(scene, canvas, name, Ui.Center, Vector2.Zero, UiElement.CanvasSize, Palette.Night.WithAlpha(0.85f));
        root.GetComponent<UiImage>()!.shape = ShapeKind.Box;
        root.GetComponent<UiElement>()!.sortingOrder = SortingOrder;
        var card = Ui.Panel(scene, root, name + "Card", Ui.Center, Vector2.Zero, new Vector2(640, 300), Palette.Card, Palette.Accent);
        Ui.Text(scene, card, name + "Title", title, Ui.Top, new Vector2(0, 54), new Vector2(600, 56), 40, Palette.Accent);
        var text = Ui.Text(scene, card, name + "Line", line, Ui.Top, new Vector2(0, 122), new Vector2(580, 60), 22, Palette.Text);
        text.wrap = true;
        Ui.Button(scene, card, name + "Yes", act.Label, Ui.Bottom, new Vector2(-150, -56), new Vector2(260, 60), false)
            .OnClick(act.Handler, act.Press);
        var no = Ui.Button(scene, card, name + "No", stay.Label, Ui.Bottom, new Vector2(150, -56), new Vector2(260, 60));
        no.OnClick(stay.Handler, stay.Press);
        no.isBack = true;
        root.SetActive(false);
        return root;
    }
}
