using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Rendering;
using Midline.Engine.UI;

namespace Midline.Game.Scenes;

/// <summary>Small helpers that keep the scene builders declarative.</summary>
public static class Ui
{
    /// <summary>Anchor at the top-left corner.</summary>
    public static readonly Vector2 TopLeft = new(0, 0);

    /// <summary>Anchor at the middle of the top edge.</summary>
    public static readonly Vector2 Top = new(0.5f, 0);

    /// <summary>Anchor at the top-right corner.</summary>
    public static readonly Vector2 TopRight = new(1, 0);

    /// <summary>Anchor at the centre.</summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>Anchor at the bottom-left corner.</summary>
    public static readonly Vector2 BottomLeft = new(0, 1);

    /// <summary>Anchor at the middle of the bottom edge.</summary>
    public static readonly Vector2 Bottom = new(0.5f, 1);

    /// <summary>Anchor at the bottom-right corner.</summary>
    public static readonly Vector2 BottomRight = new(1, 1);

    /// <summary>The full-screen UI root of a scene.</summary>
    public static GameObject Canvas(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent(new UiElement { anchor = Vector2.Zero, pivot = Vector2.Zero, size = UiElement.CanvasSize });
        return canvas;
    }

    /// <summary>A rectangle at an anchor, centred on it plus an offset.</summary>
    public static GameObject Rect(Scene scene, GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var o = scene.CreateObject(name, parent);
        o.AddComponent(new UiElement { anchor = anchor, anchoredPosition = offset, size = size });
        return o;
    }

    /// <summary>A filled panel.</summary>
    public static GameObject Panel(Scene scene, GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Rgba color, Rgba? outline = null)
    {
        var o = Rect(scene, parent, name, anchor, offset, size);
        o.AddComponent(new UiImage { color = color, outline = outline ?? Rgba.Clear });
        return o;
    }

    /// <summary>A text.</summary>
    public static UiText Text(Scene scene, GameObject parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size, int fontSize, Rgba? color = null, TextAlign align = TextAlign.Center)
    {
        var o = Rect(scene, parent, name, anchor, offset, size);
        return o.AddComponent(new UiText { text = text, fontSize = fontSize, color = color ?? Palette.Text, align = align });
    }

    /// <summary>A button with a label; its handlers are added by the caller.</summary>
    public static UiButton Button(Scene scene, GameObject parent, string name, string label, Vector2 anchor, Vector2 offset, Vector2? size = null, bool primary = true)
    {
        var o = Rect(scene, parent, name, anchor, offset, size ?? new Vector2(320, 64));
        o.AddComponent(new UiImage { color = primary ? Palette.Accent : Palette.Secondary, outline = primary ? Rgba.Clear : Palette.CardEdge });
        // The screen's main button has the menu focus first; one named Back is the screen's way back.
        var button = o.AddComponent(new UiButton { isDefault = primary, isBack = name == "BackButton" });
        var text = scene.CreateObject("Label", o);
        text.AddComponent(new UiElement { anchor = Vector2.Zero, pivot = Vector2.Zero, size = o.GetComponent<UiElement>()!.size });
        text.AddComponent(new UiText { text = label, fontSize = 28, color = primary ? Palette.OnAccent : Palette.Text });
        return button;
    }

    /// <summary>The camera of a screen without a field: it only paints the background.</summary>
    public static void ScreenCamera(Scene scene, Rgba? background = null)
    {
        var cam = scene.CreateObject("Main Camera", new Vector3(0, 0, -10));
        cam.AddComponent(new Camera2D { orthographicSize = 5, background = background ?? Palette.Night });
    }
}
