/*
 * Builds a scene's on-screen keyboard and points it at the text field being edited. Open is the
 * way in: it reuses the keyboard object already in the scene or has Build lay out a new one, then
 * hands the field to the OnScreenKeyboard component. Build wires each button to that component,
 * which does the typing, and leaves the whole object hidden until it is opened.
 */
using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Rendering;
using Midline.Engine.UI;
using Midline.Game.Frontend;

namespace Midline.Game.Scenes;

/// <summary>The on-screen keyboard over any scene, made the first time a gamepad opens a text field there.</summary>
public static class PadKeyboardOverlay
{
    /// <summary>Draws over the scene's own panels, under the adverts.</summary>
    public const int SortingOrder = 180;

    /// <summary>Name of the keyboard's root object.</summary>
    public const string Name = "PadKeyboard";

    private static readonly Vector2 KeySize = new(62, 52);
    private const float Gap = 8;

    /// <summary>Opens the keyboard for a field, making it first if the scene has none.</summary>
    public static void Open(Scene scene, UiTextField field)
    {
        // The search must include hidden objects, because Build leaves the keyboard inactive; a
        // plain search could miss it and build a second one.
        var keyboard = scene.FindIncludingHidden(Name)?.GetComponent<OnScreenKeyboard>() ?? Build(scene);
        keyboard.Open(field);
    }

    private static OnScreenKeyboard Build(Scene scene)
    {
        var root = scene.CreateObject(Name);
        root.AddComponent(new UiElement { anchor = Vector2.Zero, pivot = Vector2.Zero, size = UiElement.CanvasSize, sortingOrder = SortingOrder });
        root.AddComponent(new UiImage { shape = ShapeKind.Box, color = Palette.Night.WithAlpha(0.7f) });
        var keyboard = root.AddComponent(new OnScreenKeyboard());
        // The first row alone sets the card's width, so a longer row below it would stick out. Ten
        // keys give 10 * 70 + 40 = 740.
        var width = OnScreenKeyboard.Rows[0].Length * (KeySize.X + Gap) + 40;
        var card = Ui.Panel(scene, root, "PadKeyboardCard", Ui.Bottom, new Vector2(0, -230), new Vector2(width, 430), Palette.Card, Palette.Accent);
        keyboard.preview = Ui.Text(scene, card, "PadKeyboardText", "", Ui.Top, new Vector2(0, 36), new Vector2(width - 60, 44), 32, Palette.Text);
        for (var row = 0; row < OnScreenKeyboard.Rows.Count; row++)
        {
            var keys = OnScreenKeyboard.Rows[row];
            for (var i = 0; i < keys.Length; i++)
            {
                // The click handler needs its own copy: i is shared by the whole loop, so a
                // handler reading keys[i] later would index past the end of the row.
                var ch = keys[i];
                // Centres the row whatever its length: with ten keys, x runs from -4.5 * 70 = -315
                // to 315.
                var x = (i - (keys.Length - 1) / 2f) * (KeySize.X + Gap);
                var button = Ui.Button(scene, card, $"Key{(int)ch}", ch.ToString(), Ui.Top, new Vector2(x, 100 + row * (KeySize.Y + Gap)), KeySize, false);
                button.OnClick("TypeKey", () => keyboard.TypeKey(ch));
                if (char.IsLetter(ch))
                {
                    // Letters alone are registered with their label and character; digits and
                    // signs stay out of the list.
                    keyboard.letters.Add((button.gameObject.FindChild("Label")!.GetComponent<UiText>()!, ch));
                }
            }
        }
        // The special keys take the next row down; four character rows would put them at 100 + 4 *
        // 60 = 340.
        var y = 100 + OnScreenKeyboard.Rows.Count * (KeySize.Y + Gap);
        Special(scene, card, "KeyShift", "Shift", -255, y, 130, "shiftKey", keyboard.shiftKey);
        Special(scene, card, "KeySpace", "Space", -85, y, 190, "typeSpace", keyboard.typeSpace);
        Special(scene, card, "KeyDelete", "Del", 85, y, 130, "deleteKey", keyboard.deleteKey);
        var done = Special(scene, card, "KeyDone", "Done", 245, y, 170, "doneKey", keyboard.doneKey);
        // Special gives its buttons one common look, so Done is recoloured afterwards, fill and
        // label together to keep the text readable.
        done.GetComponent<UiImage>()!.color = Palette.Accent;
        done.gameObject.FindChild("Label")!.GetComponent<UiText>()!.color = Palette.OnAccent;
        // B on the pad closes the keyboard: an invisible way back, pressed by the menus' back alone.
        var close = Ui.Button(scene, card, "KeyboardClose", "", Ui.TopRight, new Vector2(-30, 30), new Vector2(40, 40), false);
        close.OnClick("closeKeyboard", keyboard.closeKeyboard);
        close.isBack = true;
        close.focusable = false;
        Ui.Text(scene, close.gameObject, "KeyboardCloseMark", "x", Ui.Center, Vector2.Zero, new Vector2(40, 40), 24, Palette.Muted);
        Ui.Text(scene, card, "PadKeyboardHint", "A types a key, B closes", Ui.Bottom, new Vector2(0, -22), new Vector2(width - 40, 24), 18, Palette.Muted);
        root.SetActive(false);
        return keyboard;
    }

    private static UiButton Special(Scene scene, GameObject card, string name, string label, float x, float y, float width, string handler, Action press)
    {
        var button = Ui.Button(scene, card, name, label, Ui.Top, new Vector2(x, y), new Vector2(width, KeySize.Y), false);
        button.OnClick(handler, press);
        return button;
    }
}
