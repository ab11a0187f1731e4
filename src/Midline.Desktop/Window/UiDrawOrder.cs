using Midline.Engine.Core;
using Midline.Engine.UI;

namespace Midline.Desktop.Window;

/// <summary>
/// The order the UI is painted in: a parent before its children, siblings by sorting order (creation order
/// among equals). Hidden objects hide their whole subtree. The last element is the topmost one.
/// </summary>
public static class UiDrawOrder
{
    /// <summary>Every shown UI element of the scene, bottom first.</summary>
    public static List<UiElement> Of(Scene scene)
    {
        var result = new List<UiElement>();
        Visit(scene.Roots, result);
        return result;
    }

    /// <summary>The topmost shown button under a canvas point; a child's picture or label passes a press to its button, other pictures stop it.</summary>
    public static UiButton? ButtonAt(Scene scene, System.Numerics.Vector2 canvasPoint)
    {
        var order = Of(scene);
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var element = order[i];
            if (!element.Enabled || !element.Contains(canvasPoint) || !CatchesPointer(element.gameObject))
            {
                continue;
            }
            for (var o = element.gameObject; o != null; o = o.Parent)
            {
                if (o.GetComponent<UiButton>() is { Enabled: true } button)
                {
                    return button;
                }
            }
            return null;
        }
        return null;
    }

    // Buttons, fields and visible pictures take the pointer; labels and invisible pictures let it through.
    private static bool CatchesPointer(GameObject o) =>
        o.GetComponent<UiButton>() != null || o.GetComponent<UiTextField>() != null ||
        o.GetComponent<UiImage>() is { rendererEnabled: true, color.A: > 0 };

    private static void Visit(IReadOnlyList<GameObject> siblings, List<UiElement> result)
    {
        var shown = new List<GameObject>(siblings.Count);
        foreach (var o in siblings)
        {
            if (o.ActiveInHierarchy)
            {
                shown.Add(o);
            }
        }
        // OrderBy is stable, so equal orders keep creation order.
        foreach (var o in shown.OrderBy(o => o.GetComponent<UiElement>()?.sortingOrder ?? 0))
        {
            if (o.GetComponent<UiElement>() is { } element)
            {
                result.Add(element);
            }
            Visit(o.Children, result);
        }
    }
}
