using System.Numerics;
using Midline.Engine.Core;

namespace Midline.Engine.UI;

/// <summary>
/// The order the UI is painted and touched in: a parent before its children, siblings by sorting order
/// (creation order among equals). Hidden objects hide their whole subtree. The last element is on top.
/// </summary>
public static class UiTree
{
    /// <summary>Every shown UI element of the scene, bottom first.</summary>
    public static List<UiElement> DrawOrder(Scene scene)
    {
        var result = new List<UiElement>();
        Visit(scene.Roots, result);
        return result;
    }

    /// <summary>
    /// The topmost element under a canvas point that takes the pointer: a button (also through its label or
    /// picture), a joystick or a text field. Other visible pictures stop the pointer; labels let it through.
    /// </summary>
    public static Component? TargetAt(Scene scene, Vector2 canvasPoint) => TargetAt(DrawOrder(scene), canvasPoint);

    /// <summary>The topmost element under a canvas point that takes the pointer, in a draw order already made.</summary>
    public static Component? TargetAt(IReadOnlyList<UiElement> order, Vector2 canvasPoint)
    {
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
                if (o.GetComponent<OnScreenJoystick>() is { Enabled: true } stick)
                {
                    return stick;
                }
                if (o.GetComponent<UiTextField>() is { Enabled: true } field)
                {
                    return field;
                }
            }
            return null;
        }
        return null;
    }

    /// <summary>The topmost button under a canvas point, or null.</summary>
    public static UiButton? ButtonAt(Scene scene, Vector2 canvasPoint) => TargetAt(scene, canvasPoint) as UiButton;

    private static bool CatchesPointer(GameObject o) =>
        o.GetComponent<UiButton>() != null || o.GetComponent<UiTextField>() != null || o.GetComponent<OnScreenJoystick>() != null ||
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
