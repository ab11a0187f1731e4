using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Rendering;
using Midline.Engine.UI;

namespace Midline.Desktop.Drawing;

/// <summary>One text the player sees: what it says, which layer draws it, its object and where its centre lands on the canvas.</summary>
public readonly record struct ShownText(string Text, bool InWorld, GameObject Object, Vector2 CanvasCentre);

/// <summary>
/// Every text a frame of the window shows, UI and world alike, chosen as the renderers choose what to draw: so a
/// headless run can say what the player would read (the count, the carried points, the freeze seconds, a cue).
/// </summary>
public static class ShownTexts
{
    /// <summary>The texts of a scene, the UI's in its draw order, then the world's by their drawing order.</summary>
    public static List<ShownText> Of(Scene scene)
    {
        var shown = new List<ShownText>();
        foreach (var element in UiTree.DrawOrder(scene))
        {
            if (!element.Enabled)
            {
                continue;
            }
            var o = element.gameObject;
            var (topLeft, size) = element.CanvasRect;
            var centre = topLeft + size / 2;
            if (o.GetComponent<UiTextField>() is { Enabled: true } field)
            {
                var text = field.ShownText.Length > 0 ? field.ShownText : field.placeholder;
                if (text.Length > 0)
                {
                    shown.Add(new ShownText(text, false, o, centre));
                }
            }
            foreach (var text in o.GetComponents<UiText>())
            {
                if (text.Enabled && text.text.Length > 0 && text.color.A > 0)
                {
                    shown.Add(new ShownText(text.text, false, o, centre));
                }
            }
        }
        if (scene.MainCamera is { } camera)
        {
            var world = new List<(int Order, ShownText Text)>();
            foreach (var o in scene.AllObjects)
            {
                if (!o.ActiveInHierarchy)
                {
                    continue;
                }
                foreach (var t in o.GetComponents<TextRenderer>())
                {
                    var at = camera.WorldToCanvas(t.gameObject.DrawnPosition + t.offset);
                    if (t.Enabled && t.text.Length > 0 && t.color.A > 0 && t.alpha > 0 && Inside(camera, at))
                    {
                        world.Add((t.sortingOrder, new ShownText(t.text, true, o, at)));
                    }
                }
            }
            shown.AddRange(world.OrderBy(w => w.Order).Select(w => w.Text));
        }
        return shown;
    }

    // A world text whose centre the view leaves out is not seen.
    private static bool Inside(Camera2D camera, Vector2 canvasPoint)
    {
        var low = camera.viewportPosition;
        var high = low + camera.viewportSize;
        return canvasPoint.X >= low.X && canvasPoint.Y >= low.Y && canvasPoint.X <= high.X && canvasPoint.Y <= high.Y;
    }
}
