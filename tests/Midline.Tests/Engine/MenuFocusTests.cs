/*
 * Drives a menu screen with keys, gamepads and a pointer, and checks which button has the focus,
 * whether the focus is shown and what was pressed. Screen builds a host with five standard buttons
 * and whatever the test adds, then lets the press delay pass. Keys and Pad feed input and run a
 * frame for each press, Focus reads the result by name, and click handlers write to _pressed. On a
 * fresh screen the first direction or Tab only brings the focus into view, so key sequences often
 * hold one press more than the moves they make.
 */
using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Input;
using Midline.Engine.UI;

namespace Midline.Tests.Engine;

/// <summary>
/// The menu focus on a screen of its own making: a column of three buttons over a row of two, a covering panel, a
/// stage's controls and a text field. The keys and the pads reach it through the same input state.
/// </summary>
public sealed class MenuFocusTests
{
    /// <summary>
    /// The names of clicked buttons in order. xUnit makes a new instance for each test, so it
    /// starts empty, but nothing clears it within a test: later assertions see the earlier presses
    /// too.
    /// </summary>
    private readonly List<string> _pressed = new();

    // The screen has been up long enough for the keys to press its buttons.
    private GameHost Screen(Action<Scene>? more = null)
    {
        var host = OpeningScreen(more);
        host.RunSeconds(UiNavigator.PressDelay, EngineFixture.Frame);
        return host;
    }

    /// <summary>
    /// The test's own objects are added last, so they can find the Canvas and hang from it.
    /// </summary>
    private GameHost OpeningScreen(Action<Scene>? more = null) => EngineFixture.HostWith(scene =>
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent(new UiElement { anchor = Vector2.Zero, pivot = Vector2.Zero, size = UiElement.CanvasSize });
        Button(scene, canvas, "Top", new Vector2(640, 200));
        Button(scene, canvas, "Middle", new Vector2(640, 300)).isDefault = true;
        Button(scene, canvas, "Bottom", new Vector2(640, 400));
        Button(scene, canvas, "Back", new Vector2(500, 550)).isBack = true;
        Button(scene, canvas, "Next", new Vector2(780, 550));
        more?.Invoke(scene);
    });

    /// <summary>
    /// The one name serves as object name, click handler name and entry in _pressed, so Focus and
    /// _pressed can be compared with the same strings. The button is returned so that the caller
    /// can mark it as the default or the way back.
    /// </summary>
    private UiButton Button(Scene scene, GameObject parent, string name, Vector2 centre)
    {
        var o = scene.CreateObject(name, parent);
        o.AddComponent(new UiElement { anchor = Vector2.Zero, anchoredPosition = centre, size = new Vector2(200, 60) });
        o.AddComponent(new UiImage());
        return o.AddComponent(new UiButton()).OnClick(name, () => _pressed.Add(name));
    }

    private static string? Focus(GameHost host) => host.Scene!.Focused?.gameObject.Name;

    private static void Keys(GameHost host, params Key[] keys)
    {
        foreach (var key in keys)
        {
            // A frame for each key keeps the presses apart, so two Downs count as two moves. A
            // modifier pressed beforehand with KeyDown stays held throughout.
            host.Input.Tap(key);
            host.RunFrame(EngineFixture.Frame);
        }
    }

    private static void Pad(GameHost host, int pad, params PadButton[] buttons)
    {
        foreach (var button in buttons)
        {
            // Down and up both arrive before the frame runs, so a tap shorter than a frame has to
            // count.
            host.Input.ButtonDown(button, pad);
            host.Input.ButtonUp(button, pad);
            host.RunFrame(EngineFixture.Frame);
        }
    }

    [Fact]
    public void The_first_press_shows_the_focus_on_the_default_button_then_the_arrows_move_it_and_Enter_presses()
    {
        var host = Screen();
        host.RunFrame(EngineFixture.Frame);
        Assert.False(host.Input.FocusShown);

        Keys(host, Key.Down);
        Assert.True(host.Input.FocusShown);
        Assert.Equal("Middle", Focus(host));
        Keys(host, Key.Down);
        Assert.Equal("Bottom", Focus(host));
        // Bottom, at x 640, lies midway between Back at 500 and Next at 780, so only the place
        // after Right is checked, not where Down lands.
        Keys(host, Key.Down, Key.Right);
        Assert.Equal("Next", Focus(host));
        // From Next, Left goes to Back, the first Up to Bottom and the second to Middle.
        Keys(host, Key.Left, Key.Up, Key.Up);
        Assert.Equal("Middle", Focus(host));
        Keys(host, Key.Enter);
        Assert.Equal(new[] { "Middle" }, _pressed);
    }

    [Fact]
    public void Tab_and_shift_Tab_go_round_in_reading_order_and_Escape_presses_the_way_back_wherever_the_focus_is()
    {
        var host = Screen();
        // This Tab only shows the focus on Middle, which is why the recorded round starts at
        // Bottom.
        Keys(host, Key.Tab);
        var order = new List<string?>();
        // Five steps for five buttons: the round wraps from Next to Top and ends on Middle, where
        // it began.
        for (var i = 0; i < 5; i++)
        {
            Keys(host, Key.Tab);
            order.Add(Focus(host));
        }
        Assert.Equal(new[] { "Bottom", "Back", "Next", "Top", "Middle" }, order);
        host.Input.KeyDown(Key.LeftShift);
        Keys(host, Key.Tab);
        host.Input.KeyUp(Key.LeftShift);
        Assert.Equal("Top", Focus(host));

        Keys(host, Key.Escape);
        Assert.Equal(new[] { "Back" }, _pressed);
        Assert.Equal("Top", Focus(host));
    }

    [Fact]
    public void A_gamepad_moves_presses_and_goes_back_through_the_same_state_and_its_stick_repeats_while_held()
    {
        var host = Screen();
        // The first press shows Middle and the second moves to Bottom. Pads 2, 0 and 1 take turns
        // in this test, so the menu must not listen to one pad alone.
        Pad(host, 2, PadButton.DpadDown, PadButton.DpadDown);
        Assert.Equal("Bottom", Focus(host));
        Pad(host, 2, PadButton.South);
        Pad(host, 0, PadButton.East);
        Assert.Equal(new[] { "Bottom", "Back" }, _pressed);

        // Leaning the stick up moves once at once, then again only after a pause, then a few times a second.
        host.Input.SetPadStick(1, 0, 0.9f);
        host.RunFrame(EngineFixture.Frame);
        Assert.Equal("Middle", Focus(host));
        // Stops short of the repeat delay, so the held stick must not have moved the focus again;
        // the next 0.2 s carries it past the delay and on to Top.
        host.RunSeconds(MenuInput.RepeatDelay - 0.1, EngineFixture.Frame);
        Assert.Equal("Middle", Focus(host));
        host.RunSeconds(0.2, EngineFixture.Frame);
        Assert.Equal("Top", Focus(host));
        // A frame with the stick at rest ends the hold, so the lean the other way moves at once
        // instead of waiting for the delay.
        host.Input.SetPadStick(1, 0, 0);
        host.RunFrame(EngineFixture.Frame);
        host.Input.SetPadStick(1, 0, -0.9f);
        host.RunFrame(EngineFixture.Frame);
        Assert.Equal("Middle", Focus(host));
    }

    [Fact]
    public void A_panel_over_the_buttons_takes_the_focus_and_gives_it_back_when_it_closes()
    {
        GameObject? panel = null;
        var host = Screen(scene =>
        {
            panel = scene.CreateObject("Panel");
            // The panel is not a child of the Canvas. It covers the buttons by its full canvas
            // size and its higher sorting order.
            panel.AddComponent(new UiElement { anchor = Vector2.Zero, pivot = Vector2.Zero, size = UiElement.CanvasSize, sortingOrder = 10 });
            panel.AddComponent(new UiImage());
            Button(scene, panel, "Ok", new Vector2(640, 360));
            panel.SetActive(false);
        });
        Keys(host, Key.Down, Key.Down);
        Assert.Equal("Bottom", Focus(host));

        panel!.SetActive(true);
        host.RunFrame(EngineFixture.Frame);
        Assert.Equal("Ok", Focus(host));
        // Ok is the only button on the panel, so neither arrows nor Tab have anywhere else to go.
        Keys(host, Key.Up, Key.Tab, Key.Down);
        Assert.Equal("Ok", Focus(host));
        // The covered screen's way back is not pressed through the panel.
        Keys(host, Key.Escape);
        Assert.Empty(_pressed);

        panel.SetActive(false);
        host.RunFrame(EngineFixture.Frame);
        // The focus comes back to the default button, not to Bottom, which had it before the panel
        // opened.
        Assert.Equal("Middle", Focus(host));
    }

    [Fact]
    public void A_stage_s_controls_a_captured_focus_and_the_screen_s_own_keys_are_left_alone()
    {
        UiButton? stageButton = null;
        var host = Screen(scene =>
        {
            var column = scene.CreateObject("Column");
            column.AddComponent(new UiElement { anchor = Vector2.Zero, pivot = Vector2.Zero, size = new Vector2(160, 720) });
            // The mark sits on the column, yet it keeps the button below it out of the candidates.
            column.AddComponent(new UiNoFocus());
            stageButton = Button(scene, column, "MoveButton", new Vector2(80, 600));
        });
        Assert.DoesNotContain(UiNavigator.Candidates(host.Scene!), c => c == stageButton);

        // Any object can hold the capture. While it does, Down does not even bring up the focus,
        // so Focus is null.
        host.Input.Menu.CapturedBy = this;
        Keys(host, Key.Down, Key.Enter, Key.Escape);
        Assert.Empty(_pressed);
        Assert.Null(Focus(host));
        host.Input.Menu.CapturedBy = null;

        // With KeysOnly the arrows and the pad are left to the screen: both Downs leave the focus
        // on Middle, and South presses nothing. Tab and Enter still work the menu.
        host.Scene!.MenuNavigation = MenuNavigation.KeysOnly;
        Keys(host, Key.Tab, Key.Down, Key.Down);
        Assert.Equal("Middle", Focus(host));
        Pad(host, 0, PadButton.South, PadButton.DpadUp);
        Assert.Empty(_pressed);
        Keys(host, Key.Enter);
        Assert.Equal(new[] { "Middle" }, _pressed);
    }

    [Fact]
    public void Left_and_right_change_an_adjustable_button_and_a_pointer_press_takes_the_focus_and_hides_it()
    {
        var steps = new List<int>();
        var host = Screen(scene => Button(scene, scene.Find("Canvas")!, "Volume", new Vector2(640, 100)).OnAdjust("change", steps.Add));
        // Volume sits above Top, so the three presses show Middle, then reach Top, then Volume.
        Keys(host, Key.Up, Key.Up, Key.Up);
        Assert.Equal("Volume", Focus(host));
        // Left passes -1 and Right 1 to the handler, and the focus stays where it is.
        Keys(host, Key.Left, Key.Right, Key.Right);
        Assert.Equal(new[] { -1, 1, 1 }, steps);
        Assert.Equal("Volume", Focus(host));

        // This point is the centre of Bottom, so one click must move the focus there from Volume,
        // hide it and press the button.
        host.Input.PointerDown(new Vector2(640, 400));
        host.Input.PointerUp(new Vector2(640, 400));
        host.RunFrame(EngineFixture.Frame);
        Assert.False(host.Input.FocusShown);
        Assert.Equal("Bottom", Focus(host));
        Assert.Equal(new[] { "Bottom" }, _pressed);
    }

    [Fact]
    public void A_text_field_takes_the_typing_while_it_has_the_focus_and_Enter_ends_its_editing()
    {
        UiTextField? field = null;
        var submitted = new List<string>();
        var host = Screen(scene =>
        {
            var o = scene.CreateObject("Field", scene.Find("Canvas"));
            o.AddComponent(new UiElement { anchor = Vector2.Zero, anchoredPosition = new Vector2(640, 100), size = new Vector2(400, 60) });
            field = o.AddComponent(new UiTextField());
            field.OnSubmit(submitted.Add);
        });
        // No key or click goes to the field first: it already takes typing. Text and Enter arrive
        // in the same frame, and the text must be in before Enter submits it.
        host.Input.TypeText("Ann");
        host.Input.Tap(Key.Enter);
        host.RunFrame(EngineFixture.Frame);
        Assert.Equal(new[] { "Ann" }, submitted);
        Assert.Equal("Field", Focus(host));

        // The first Down only shows the focus (Enter did not), the second moves it off the field.
        Keys(host, Key.Down, Key.Down);
        // The field no longer has the focus, so this letter is dropped. Going back Up resumes
        // editing after the kept text, which turns Ann into Anne.
        host.Input.TypeText("x");
        host.RunFrame(EngineFixture.Frame);
        Assert.Equal("Ann", field!.text);
        Keys(host, Key.Up);
        host.Input.TypeText("e");
        host.RunFrame(EngineFixture.Frame);
        Assert.Equal("Anne", field.text);
    }
}
