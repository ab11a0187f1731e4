using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Input;

namespace Midline.Engine.UI;

/// <summary>
/// The menu focus, for every screen alike: the arrows, Tab, the d-pad or the stick move it between the buttons and
/// text fields that can be pressed where they stand (nothing covers them), Enter or A presses what has it, Escape or
/// B presses the screen's way back. Buttons need nothing to take part; a stage's controls are kept out by
/// <see cref="UiNoFocus"/>. The focus starts on a focused text field, else on the default button, else on the first
/// in reading order, and moves on by itself when what had it goes away (a panel closes).
/// </summary>
public static class UiNavigator
{
    // Centres within this many canvas pixels of height are read as one row.
    private const float RowTolerance = 16f;

    /// <summary>
    /// Seconds after a button is shown during which the keys and pads cannot press it: a key still going for the game
    /// (the grab as the clock runs out) must not press the first button of the screen that follows.
    /// </summary>
    public const double PressDelay = 0.75;

    /// <summary>True while the button was shown too recently for the keys or pads to press it.</summary>
    public static bool JustShown(UiButton button) => button.Host.Clock.Time - button.ShownAt < PressDelay;

    /// <summary>Runs the frame's menu commands on a scene; the host calls it after the pointer's presses.</summary>
    public static void Run(GameHost host, Scene scene)
    {
        var input = host.Input;
        var menu = input.Menu;
        if (menu.CapturedBy != null)
        {
            return;
        }
        var commands = menu.Commands;
        if (commands.Count == 0 && scene.Focused == null && !input.FocusShown)
        {
            return;
        }
        var candidates = Candidates(scene);
        scene.Focused = Settle(candidates, scene.Focused);
        foreach (var (command, fromPad) in commands)
        {
            if (!Allowed(scene.MenuNavigation, command, fromPad))
            {
                continue;
            }
            // The first move of the keys only shows where the focus is; from then on they move it. A press or the way
            // back shows nothing: a game key still held as a screen opens must not light up its focus.
            var presses = command is MenuCommand.Confirm or MenuCommand.Back;
            var revealOnly = !input.FocusShown && !presses;
            input.FocusShown |= !presses;
            if (revealOnly || !Apply(scene, candidates, command, fromPad) || scene.IsUnloaded)
            {
                continue;
            }
            menu.Consumed |= command is MenuCommand.Confirm or MenuCommand.Back;
            if (scene.IsUnloaded || host.PendingScene != null)
            {
                return;
            }
            // A press may open or close a panel: what can have the focus is looked at again.
            candidates = Candidates(scene);
            scene.Focused = Settle(candidates, scene.Focused);
        }
    }

    /// <summary>Puts the focus on a button or text field (a pointer's press does); others lose the typing.</summary>
    public static void Focus(Scene scene, Component? element)
    {
        scene.Focused = element;
        if (element is UiTextField field)
        {
            foreach (var other in scene.FindComponents<UiTextField>())
            {
                other.focused = other == field;
            }
        }
    }

    /// <summary>
    /// What the focus can land on now, in reading order: shown, pressable buttons and text fields (a field and a button
    /// on one object count once, as the field), not under a <see cref="UiNoFocus"/>, not covered at their centre.
    /// </summary>
    public static List<Component> Candidates(Scene scene)
    {
        var found = new List<(Component Element, Vector2 Centre, Vector2 Group)>();
        List<UiElement>? order = null;
        foreach (var o in scene.AllObjects)
        {
            if (!o.ActiveInHierarchy || o.GetComponent<UiElement>() is not { Enabled: true } rect)
            {
                continue;
            }
            Component? element = o.GetComponent<UiTextField>() is { Enabled: true, interactable: true } field ? field
                : o.GetComponent<UiButton>() is { Enabled: true, interactable: true, focusable: true } button ? button : null;
            if (element == null || Excluded(o))
            {
                continue;
            }
            var (topLeft, size) = rect.CanvasRect;
            if (size.X <= 0 || size.Y <= 0 || topLeft.X + size.X < 0 || topLeft.Y + size.Y < 0
                || topLeft.X > UiElement.CanvasSize.X || topLeft.Y > UiElement.CanvasSize.Y)
            {
                continue;
            }
            var centre = topLeft + size / 2;
            order ??= UiTree.DrawOrder(scene);
            if (UiTree.TargetAt(order, centre) is { } target && target.gameObject == o)
            {
                found.Add((element, centre, GroupCentre(o) ?? centre));
            }
        }
        // Groups in reading order, and within a group its elements in reading order.
        found.Sort((a, b) => a.Group != b.Group ? ReadingOrder(a.Group, b.Group) : ReadingOrder(a.Centre, b.Centre));
        return found.ConvertAll(f => f.Element);
    }

    /// <summary>Where the focus starts among candidates: a focused text field, else the default button, else the first.</summary>
    public static Component? Default(IReadOnlyList<Component> candidates) =>
        candidates.FirstOrDefault(c => c is UiTextField { focused: true })
        ?? candidates.FirstOrDefault(c => c is UiButton { isDefault: true })
        ?? candidates.FirstOrDefault();

    /// <summary>The screen's way back that can be pressed now (shown, not covered), focusable or not; null when it has none.</summary>
    public static UiButton? FindBack(Scene scene)
    {
        List<UiElement>? order = null;
        foreach (var o in scene.AllObjects)
        {
            if (!o.ActiveInHierarchy || o.GetComponent<UiButton>() is not { isBack: true, interactable: true, Enabled: true } button
                || o.GetComponent<UiElement>() is not { Enabled: true } rect || Excluded(o))
            {
                continue;
            }
            order ??= UiTree.DrawOrder(scene);
            if (UiTree.TargetAt(order, rect.CanvasCenter) is { } target && target.gameObject == o)
            {
                return button;
            }
        }
        return null;
    }

    // Keeps the focus where it is while that can still have it. A field that takes the typing has it: only a script
    // or the pointer focuses one once the focus has moved off the fields, since moving it unfocuses them all.
    private static Component? Settle(List<Component> candidates, Component? focused)
    {
        if (candidates.Find(c => c is UiTextField { focused: true }) is { } typing)
        {
            return typing;
        }
        return focused != null && candidates.Contains(focused) ? focused : Default(candidates);
    }

    private static bool Allowed(MenuNavigation navigation, MenuCommand command, bool fromPad)
    {
        if (fromPad)
        {
            return navigation.HasFlag(MenuNavigation.Pads);
        }
        return command is not (MenuCommand.Up or MenuCommand.Down or MenuCommand.Left or MenuCommand.Right)
            || navigation.HasFlag(MenuNavigation.Arrows);
    }

    // Returns whether the command did something.
    private static bool Apply(Scene scene, List<Component> candidates, MenuCommand command, bool fromPad)
    {
        var focused = scene.Focused;
        switch (command)
        {
            case MenuCommand.Confirm:
                if (focused is UiTextField field)
                {
                    // What the field opens, the player asked for: its buttons take presses at once.
                    var input = scene.Host.Input;
                    var outer = input.PressingButton;
                    input.PressingButton = true;
                    // A pad has no keys: its A on a field opens the game's on-screen keyboard, where there is one.
                    if (fromPad && scene.Host.Catalog.PadKeyboard is { } keyboard)
                    {
                        keyboard(scene, field);
                    }
                    else
                    {
                        field.Submit();
                    }
                    input.PressingButton = outer;
                    return true;
                }
                return focused is UiButton button && !JustShown(button) && button.Press();
            case MenuCommand.Back:
                return FindBack(scene) is { } back && !JustShown(back) && back.Press();
            case MenuCommand.Left or MenuCommand.Right when focused is UiButton { IsAdjustable: true } adjustable:
                return adjustable.Adjust(command == MenuCommand.Left ? -1 : 1);
            case MenuCommand.Next or MenuCommand.Previous:
                if (candidates.Count == 0)
                {
                    return false;
                }
                var at = focused == null ? -1 : candidates.IndexOf(focused);
                var step = command == MenuCommand.Next ? 1 : -1;
                var next = at < 0 ? (step > 0 ? 0 : candidates.Count - 1) : (at + step + candidates.Count) % candidates.Count;
                MoveTo(scene, candidates[next]);
                return false;
            default:
                if (focused == null)
                {
                    MoveTo(scene, Default(candidates));
                    return false;
                }
                if (Nearest(candidates, focused, Direction(command)) is { } target)
                {
                    MoveTo(scene, target);
                }
                return false;
        }
    }

    private static void MoveTo(Scene scene, Component? target)
    {
        if (target == null)
        {
            return;
        }
        scene.Focused = target;
        // Typing follows the focus: a field that has it takes the keys, none other does.
        foreach (var field in scene.FindComponents<UiTextField>())
        {
            field.focused = field == target;
        }
    }

    private static Vector2 Direction(MenuCommand command) => command switch
    {
        MenuCommand.Up => new Vector2(0, -1),
        MenuCommand.Down => new Vector2(0, 1),
        MenuCommand.Left => new Vector2(-1, 0),
        _ => new Vector2(1, 0),
    };

    // The candidate that lies most nearly in the direction. One level with it (its rectangle overlapping across the
    // direction, as keys in a row or settings in a column) comes first, the nearest of those; else the one with the
    // least distance along the direction plus twice the distance across it.
    private static Component? Nearest(List<Component> candidates, Component from, Vector2 direction)
    {
        var (fromTopLeft, fromSize) = Rect(from);
        var origin = fromTopLeft + fromSize / 2;
        Component? best = null;
        var bestScore = float.MaxValue;
        Component? level = null;
        var levelAlong = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c == from)
            {
                continue;
            }
            var (topLeft, size) = Rect(c);
            var d = topLeft + size / 2 - origin;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f)
            {
                continue;
            }
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            var score = along + 2 * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
            var overlaps = direction.X != 0
                ? topLeft.Y < fromTopLeft.Y + fromSize.Y && fromTopLeft.Y < topLeft.Y + size.Y
                : topLeft.X < fromTopLeft.X + fromSize.X && fromTopLeft.X < topLeft.X + size.X;
            if (overlaps && along < levelAlong)
            {
                levelAlong = along;
                level = c;
            }
        }
        return level ?? best;
    }

    private static (Vector2 TopLeft, Vector2 Size) Rect(Component c) => c.GetComponent<UiElement>()?.CanvasRect ?? (Vector2.Zero, Vector2.Zero);

    private static Vector2 Centre(Component c) => c.GetComponent<UiElement>()?.CanvasCenter ?? Vector2.Zero;

    private static int ReadingOrder(Vector2 a, Vector2 b) =>
        MathF.Abs(a.Y - b.Y) > RowTolerance ? a.Y.CompareTo(b.Y) : a.X.CompareTo(b.X);

    // The centre of the group the object belongs to, if any: where the group stands in reading order.
    private static Vector2? GroupCentre(GameObject o)
    {
        for (var at = o.Parent; at != null; at = at.Parent)
        {
            if (at.GetComponent<UiFocusGroup>() != null)
            {
                return at.GetComponent<UiElement>()?.CanvasCenter;
            }
        }
        return null;
    }

    /// <summary>True for an object under a <see cref="UiNoFocus"/>: one of a stage's controls.</summary>
    public static bool Excluded(GameObject o)
    {
        for (var at = o; at != null; at = at.Parent)
        {
            if (at.GetComponent<UiNoFocus>() != null)
            {
                return true;
            }
        }
        return false;
    }
}
