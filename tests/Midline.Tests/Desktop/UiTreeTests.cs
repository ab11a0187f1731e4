/*
 * Builds small UI scenes in a host and asks UiTree about them, with no window open. One test reads
 * the paint order as a list of names, the other presses points and looks at the button returned.
 * Both lay out their rectangles through Element, and the objects exist as soon as HostWith
 * returns, so no frame has to run first.
 */
using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Rendering;
using Midline.Engine.UI;
using Midline.Tests.Engine;

namespace Midline.Tests.Desktop;

/// <summary>The order the window paints the UI in, and which button a pointer press lands on.</summary>
public sealed class UiTreeTests
{
    /// <summary>
    /// Zero anchor and pivot make the position a plain offset from the parent's corner, so a test
    /// can work out by hand which points a rectangle covers.
    /// </summary>
    private static GameObject Element(Scene s, string name, GameObject? parent, Vector2 position, Vector2 size, int order = 0)
    {
        var o = s.CreateObject(name, parent);
        o.AddComponent(new UiElement { anchor = Vector2.Zero, pivot = Vector2.Zero, anchoredPosition = position, size = size, sortingOrder = order });
        return o;
    }

    [Fact]
    public void Parents_come_before_children_siblings_by_order_and_hidden_trees_are_left_out()
    {
        var host = EngineFixture.HostWith(s =>
        {
            var canvas = s.CreateObject("Canvas");
            var back = Element(s, "Back", canvas, Vector2.Zero, new(100, 100), order: 5);
            // Order counts among siblings only: -3 would put this first in a global sort, yet it
            // follows its parent, whose order is 5.
            Element(s, "BackChild", back, Vector2.Zero, new(10, 10), order: -3);
            Element(s, "Front", canvas, Vector2.Zero, new(100, 100), order: 1);
            // With order 0 this would be painted first if it were shown. Its child stays active
            // itself and must drop out because of its parent.
            var hidden = Element(s, "Hidden", canvas, Vector2.Zero, new(100, 100));
            Element(s, "HiddenChild", hidden, Vector2.Zero, new(10, 10));
            hidden.SetActive(false);
            Element(s, "Later", canvas, Vector2.Zero, new(100, 100), order: 1);
        });

        var names = UiTree.DrawOrder(host.Scene!).Select(e => e.gameObject.Name);

        // Canvas has no UiElement, so it is not listed. Front and Later tie on order 1 and keep
        // their creation order.
        Assert.Equal(["Front", "Later", "Back", "BackChild"], names);
    }

    [Fact]
    public void A_press_reaches_the_topmost_button_through_its_label_but_not_through_a_panel_over_it()
    {
        UiButton low = null!, high = null!;
        var host = EngineFixture.HostWith(s =>
        {
            var lowObj = Element(s, "Low", null, new(0, 0), new(200, 100));
            lowObj.AddComponent(new UiImage());
            low = lowObj.AddComponent(new UiButton());
            var highObj = Element(s, "High", null, new(100, 0), new(200, 100), order: 1);
            highObj.AddComponent(new UiImage());
            high = highObj.AddComponent(new UiButton());
            Element(s, "Label", highObj, new(0, 0), new(200, 100)).AddComponent(new UiText { text = "GO" });
            Element(s, "Fade", null, new(0, 200), new(400, 100), order: 2).AddComponent(new UiImage { color = Rgba.Clear });
            var under = Element(s, "Under", null, new(0, 200), new(400, 100));
            under.AddComponent(new UiButton());
            Element(s, "Cover", null, new(0, 400), new(400, 100), order: 3).AddComponent(new UiImage());
            Element(s, "Covered", null, new(0, 400), new(400, 100)).AddComponent(new UiButton());
        });
        var scene = host.Scene!;

        Assert.Same(low, UiTree.ButtonAt(scene, new(50, 50)));
        // Low spans x 0 to 200 and High 100 to 300, so both cover x 150; High wins by its order,
        // although its label lies on top of it.
        Assert.Same(high, UiTree.ButtonAt(scene, new(150, 50)));
        // The fully clear Fade lies above Under but lets the press through, and Under takes it
        // without having an image.
        Assert.Equal("Under", UiTree.ButtonAt(scene, new(50, 250))?.gameObject.Name);
        // Cover has no button of its own, yet its visible image stops the press from reaching
        // Covered.
        Assert.Null(UiTree.ButtonAt(scene, new(50, 450)));
        Assert.Null(UiTree.ButtonAt(scene, new(900, 650)));
    }
}
