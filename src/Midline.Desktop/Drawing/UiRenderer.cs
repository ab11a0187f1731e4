using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Rendering;
using Midline.Engine.UI;

namespace Midline.Desktop.Drawing;

/// <summary>Draws the scene's UI elements on the letterboxed canvas: pictures, text fields, texts and button states.</summary>
public sealed class UiRenderer
{
    private readonly Painter _painter;

    /// <summary>Makes a UI renderer.</summary>
    public UiRenderer(Painter painter) => _painter = painter;

    /// <summary>Draws the UI; the hovered and held buttons are tinted.</summary>
    public void Draw(Scene scene, Letterbox box, UiButton? hovered, double realTime)
    {
        foreach (var element in UiTree.DrawOrder(scene))
        {
            if (!element.Enabled)
            {
                continue;
            }
            var o = element.gameObject;
            var (topLeft, size) = element.CanvasRect;
            var screenTopLeft = box.ToScreen(topLeft);
            var screenSize = size * box.Scale;
            var button = o.GetComponent<UiButton>();
            if (o.GetComponent<UiImage>() is { rendererEnabled: true, Enabled: true } image)
            {
                var fill = ButtonTint(image.color, button, hovered);
                var edge = button is { interactable: false } ? Greyed(image.outline) : image.outline;
                _painter.Shape(image.shape, image.sprite, screenTopLeft + screenSize / 2, screenSize,
                    -(image.rotation + o.Rotation), fill, edge, OutlineWidth.ForUi(image.shape, size, box.Scale));
            }
            if (o.GetComponent<UiRing>() is { Enabled: true, shown: true } ring)
            {
                DrawRing(ring, screenTopLeft + screenSize / 2, screenSize, box.Scale);
            }
            if (o.GetComponent<UiTextField>() is { Enabled: true } field)
            {
                DrawField(field, o.GetComponent<UiImage>()?.color, screenTopLeft, screenSize, box.Scale, realTime);
            }
            foreach (var text in o.GetComponents<UiText>())
            {
                if (text.Enabled && text.text.Length > 0)
                {
                    // A button's label sits on a child object; it greys out with its button.
                    var colour = OwningButton(o) is { interactable: false } ? DisabledLabel : text.color;
                    DrawText(text, colour, topLeft, size, box);
                }
            }
        }
        if (scene.Host.Input.FocusShown && scene.Host.Input.Menu.CapturedBy == null)
        {
            DrawFocus(scene, box, realTime);
        }
    }

    /// <summary>The colour of the menu focus's ring.</summary>
    public static readonly Rgba FocusRing = new(255, 255, 255);

    // A bright ring just outside what has the menu focus, breathing a little so the eye finds it.
    private void DrawFocus(Scene scene, Letterbox box, double realTime)
    {
        if (scene.Focused is not { IsActiveAndEnabled: true } focused
            || focused.GetComponent<UiElement>() is not { } element)
        {
            return;
        }
        var (topLeft, size) = element.CanvasRect;
        var breath = 0.5f + 0.5f * MathF.Sin((float)(realTime * 5));
        var pad = 5f + breath * 2f;
        var shape = focused.GetComponent<UiImage>()?.shape is ShapeKind.Circle ? ShapeKind.Circle : ShapeKind.RoundedBox;
        var ringSize = (size + new Vector2(pad * 2)) * box.Scale;
        var centre = box.ToScreen(topLeft + size / 2);
        _painter.Shape(shape, "", centre, ringSize, 0, Rgba.Clear, new Rgba(20, 26, 46, 230), 7f * box.Scale);
        _painter.Shape(shape, "", centre, ringSize, 0, Rgba.Clear, FocusRing.WithAlpha(0.75f + 0.25f * breath), 3.5f * box.Scale);
    }

    // Clockwise from the top, as a clock hand sweeps: the filled part first, the track after it.
    private static void DrawRing(UiRing ring, Vector2 centre, Vector2 size, float scale)
    {
        centre += ring.offset * scale;
        var radius = (ring.diameter > 0 ? ring.diameter * scale : MathF.Min(size.X, size.Y)) / 2 + ring.spacing * scale;
        var band = MathF.Max(1f, ring.thickness * scale);
        var fill = Math.Clamp(ring.fill, 0f, 1f);
        if (ring.track.A > 0 && fill < 1)
        {
            Painter.Arc(centre, radius, band, -90 + 360 * fill, 360 * (1 - fill), ring.track);
        }
        if (fill > 0)
        {
            Painter.Arc(centre, radius, band, -90, 360 * fill, ring.color);
        }
    }

    /// <summary>A button picture's colour for its state: darker while held, lighter under the pointer, faded when it cannot be pressed.</summary>
    public static Rgba ButtonTint(Rgba colour, UiButton? button, UiButton? hovered)
    {
        if (button == null)
        {
            return colour;
        }
        if (!button.interactable)
        {
            return Greyed(colour);
        }
        if (button.IsHeld)
        {
            return colour.Tint(new Rgba(190, 190, 190));
        }
        if (button == hovered)
        {
            return new Rgba(Lighten(colour.R), Lighten(colour.G), Lighten(colour.B), colour.A);
        }
        return colour;
    }

    private static byte Lighten(byte v) => (byte)(v + (255 - v) * 0.18f);

    /// <summary>The label colour of a button that cannot be pressed: one quiet grey whatever the label's own colour.</summary>
    public static readonly Rgba DisabledLabel = new(170, 174, 186);

    // A button that cannot be pressed loses its colour: a dark grey of its own brightness, so the grey label reads on it.
    private static Rgba Greyed(Rgba colour)
    {
        var v = (byte)(Luminance(colour) * 255 * 0.25f + 40);
        return new Rgba(v, v, (byte)Math.Min(255, v + 6), colour.A);
    }

    /// <summary>The colour typed text (or the placeholder) is drawn in on a field's fill: light on a dark fill, dark on a light one.</summary>
    public static Rgba FieldText(Rgba fill, bool placeholder) => Luminance(fill) < 0.5f
        ? placeholder ? new Rgba(150, 157, 176) : new Rgba(244, 241, 232)
        : placeholder ? new Rgba(110, 116, 126) : new Rgba(24, 26, 32);

    private static float Luminance(Rgba c) => (0.299f * c.R + 0.587f * c.G + 0.114f * c.B) / 255f;

    private static UiButton? OwningButton(GameObject o)
    {
        for (var at = o; at != null; at = at.Parent)
        {
            if (at.GetComponent<UiButton>() is { } button)
            {
                return button;
            }
        }
        return null;
    }

    private void DrawText(UiText text, Rgba colour, Vector2 canvasTopLeft, Vector2 canvasSize, Letterbox box)
    {
        var bold = !text.wrap;
        // Measured at the size drawn on screen, then brought back to canvas pixels, so the fit is exact at any window size.
        float Measure(string s, float canvasPx) => _painter.Fonts.Measure(s, canvasPx * box.Scale, bold).X / box.Scale;
        var block = TextLayout.Fit(text.text, canvasSize.X, canvasSize.Y, text.fontSize, text.shrinkToFit, text.wrap, Measure);
        var px = block.FontSize * box.Scale;
        var total = block.Lines.Count * block.LineHeight;
        var y = canvasTopLeft.Y + (canvasSize.Y - total) / 2 + (block.LineHeight - block.FontSize) / 2;
        foreach (var line in block.Lines)
        {
            var width = Measure(line, block.FontSize);
            var x = text.align switch
            {
                TextAlign.Left => canvasTopLeft.X,
                TextAlign.Right => canvasTopLeft.X + canvasSize.X - width,
                _ => canvasTopLeft.X + (canvasSize.X - width) / 2,
            };
            _painter.Text(line, box.ToScreen(new Vector2(x, y)), px, colour, bold, text.shadow);
            y += block.LineHeight;
        }
    }

    private void DrawField(UiTextField field, Rgba? picture, Vector2 topLeft, Vector2 size, float scale, double realTime)
    {
        var centre = topLeft + size / 2;
        var fill = picture ?? new Rgba(250, 250, 252);
        if (picture == null)
        {
            _painter.Shape(ShapeKind.RoundedBox, "", centre, size, 0, fill, new Rgba(120, 128, 140),
                OutlineWidth.ForUi(ShapeKind.RoundedBox, size / scale, scale));
        }
        var empty = field.text.Length == 0;
        var shown = empty ? field.placeholder : field.ShownText;
        var px = MathF.Min(size.Y * 0.5f, 30 * scale);
        var pad = MathF.Max(8 * scale, size.Y * 0.25f);
        var measured = _painter.Fonts.Measure(shown, px, false);
        // Long entries keep their end in view, where the caret is.
        var room = size.X - 2 * pad;
        var x = measured.X > room ? topLeft.X + pad + room - measured.X : topLeft.X + pad;
        var y = centre.Y - measured.Y / 2;
        var colour = FieldText(fill, empty);
        Raylib_cs.Raylib.BeginScissorMode((int)(topLeft.X + pad / 2), (int)topLeft.Y, (int)(size.X - pad), (int)size.Y);
        if (shown.Length > 0)
        {
            _painter.Fonts.Draw(shown, new Vector2(x, y), px, Painter.ToColor(colour), false);
        }
        var caretOn = field.focused && field.interactable && (long)(realTime / 0.53) % 2 == 0;
        if (caretOn)
        {
            var caretX = empty ? topLeft.X + pad : x + measured.X + 2 * scale;
            Raylib_cs.Raylib.DrawRectangleV(new Vector2(caretX, centre.Y - px * 0.6f), new Vector2(MathF.Max(1.5f, 2 * scale), px * 1.2f),
                Painter.ToColor(FieldText(fill, false)));
        }
        Raylib_cs.Raylib.EndScissorMode();
    }
}
