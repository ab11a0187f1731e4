/*
 * Builds the on-screen controls and read-outs of a stage and connects them to its controller in
 * two steps. Build creates one canvas, lets the private helpers add the arrows, action buttons,
 * steering and role icons, and returns the objects in a Parts record. Wire then copies that record
 * into a StageController's fields and hooks the button presses to its methods. Parts is the only
 * link between the two steps, so Build has to run first. Offsets run from an anchor to the
 * element's centre with y growing downward, so a negative y at a bottom anchor lies above the
 * edge.
 */
using System.Numerics;
using Midline.Engine.Audio;
using Midline.Engine.Core;
using Midline.Engine.Rendering;
using Midline.Engine.UI;
using Midline.Game.Match;

namespace Midline.Game.Scenes;

/// <summary>
/// The stage HUD laid out as on a phone held sideways: clock and scores at the top, the stick bottom-left,
/// the action buttons bottom-right, role icons down the right edge; the field's centre stays clear.
/// </summary>
public static class StageHud
{
    /// <summary>Colour of the move button.</summary>
    public static readonly Rgba MoveColor = Rgba.Hex("#FFC83D");

    /// <summary>Colour of the grab button.</summary>
    public static readonly Rgba GrabColor = Rgba.Hex("#4FD1A5");

    /// <summary>Colour of the third button.</summary>
    public static readonly Rgba ThirdColor = Rgba.Hex("#B48CFF");

    /// <summary>The HUD objects a controller is wired to.</summary>
    public sealed record Parts(
        GameObject Canvas, UiText Clock, UiText LeftScore, UiText RightScore, GameObject StagePanel, UiText StageInstruction,
        UiButton Move, UiButton Grab, UiButton Third, UiButton LeftTurn, UiButton RightTurn, OnScreenJoystick Stick,
        GameObject AttackIcon, GameObject DefenceIcon, GameObject MineIcon, GameObject SecondDefenceIcon,
        GameObject LeftSideArrows, GameObject LeftCentralArrow, GameObject LeftDoubleArrow,
        GameObject RightSideArrows, GameObject RightCentralArrow, GameObject RightDoubleArrow);

    /// <summary>Builds the HUD of a stage.</summary>
    public static Parts Build(Scene scene, string stageLabel, string stageRoleLine)
    {
        var canvas = Ui.Canvas(scene);
        var bar = Ui.Panel(scene, canvas, "TopBar", Ui.Top, new Vector2(0, 38), new Vector2(420, 64), Palette.Card.WithAlpha(0.92f), Palette.CardEdge);
        var clock = Ui.Text(scene, bar, "StageTimeText", "45", Ui.Center, Vector2.Zero, new Vector2(110, 60), 44, Palette.Text);
        // The scores hang from the bar's left and right edges, the clock from its middle. With a
        // 420-wide bar this box covers 20 to 120 from the left edge, and the clock starts at 155,
        // so they stay 35 apart.
        var left = Ui.Text(scene, bar, "LeftScoreText", "0", new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(100, 60), 44, Palette.Red);
        var right = Ui.Text(scene, bar, "RightScoreText", "0", new Vector2(1, 0.5f), new Vector2(-70, 0), new Vector2(100, 60), 44, Palette.Blue);
        Ui.Text(scene, canvas, "StageLabel", stageLabel, Ui.TopLeft, new Vector2(200, 38), new Vector2(260, 26), 20, Palette.Muted);
        // The offset is the text's centre: at 694 with a height of 26, the box runs from 681 to
        // 707.
        Ui.Text(scene, canvas, "RoleLine", stageRoleLine, Ui.Top, new Vector2(0, 708 - 14), new Vector2(600, 26), 18, Palette.Muted);

        var (leftGroup, leftCentral, leftDouble) = SideArrows(scene, canvas, Team.Left);
        var (rightGroup, rightCentral, rightDouble) = SideArrows(scene, canvas, Team.Right);

        var (move, grab, third) = ActionButtons(scene, canvas);
        var (stick, leftTurn, rightTurn) = Steering(scene, canvas);
        var (attack, defence, mine, secondDefence) = RoleIcons(scene, canvas);

        // Half the size is added to the corner because Rect places by centre: 5 + 50 puts the left
        // edge at 5, and 40 + 12 puts the top at about 40.
        var fps = Ui.Text(scene, canvas, "FpsLabel", "", Ui.TopLeft, new Vector2(5 + 50, 40 + 12), new Vector2(100, 25), 16, Palette.Muted, TextAlign.Left);
        fps.gameObject.AddComponent(new Fps());

        var panel = Ui.Panel(scene, canvas, "StagePanel", Ui.Center, new Vector2(0, -40), new Vector2(520, 150), Palette.Card.WithAlpha(0.94f), Palette.Accent);
        var instruction = Ui.Text(scene, panel, "StageInstructionText", "Stage over", Ui.Center, Vector2.Zero, new Vector2(480, 120), 56, Palette.Accent);
        panel.AddComponent(new SoundSource { clip = "panel" });
        panel.AddComponent(new SoundSource { clip = "panel2" });
        panel.AddComponent(new PanelScript());
        // Built hidden, so its sound plays only when a stage message or the stage end shows it.
        panel.SetActive(false);

        // The arguments are positional and many neighbours share a type, so swapping left with
        // right or two icons still compiles. The turn buttons come before the stick here, the
        // reverse of the order Steering returns.
        return new Parts(canvas, clock, left, right, panel, instruction, move, grab, third, leftTurn, rightTurn, stick,
            attack, defence, mine, secondDefence, leftGroup, leftCentral, leftDouble, rightGroup, rightCentral, rightDouble);
    }

    /// <summary>Hooks the HUD's buttons to a controller's press operations and hands it the HUD objects.</summary>
    public static void Wire(StageController c, Parts hud)
    {
        c.stageTimeText = hud.Clock;
        c.stagePanel = hud.StagePanel;
        c.stageInstructionText = hud.StageInstruction;
        // The controller gets the button's GameObject, not the UiButton, so that it can hide the
        // whole button or recolour its image, as the tutorial does.
        c.moveButton = hud.Move.gameObject;
        c.grabButton = hud.Grab.gameObject;
        // The third button fills the controller's dissapearButton, which the tutorial highlights
        // for its hiding lesson.
        c.dissapearButton = hud.Third.gameObject;
        c.leftArrow = hud.LeftTurn.gameObject;
        c.rightArrow = hud.RightTurn.gameObject;
        c.joyStick = hud.Stick;
        c.attackIcon = hud.AttackIcon;
        c.defenceIcon = hud.DefenceIcon;
        c.mineIcon = hud.MineIcon;
        c.secondDefenceIcon = hud.SecondDefenceIcon;
        c.LeftSideArrows = hud.LeftSideArrows;
        c.LeftCentralArrow = hud.LeftCentralArrow;
        c.LeftDoubleArrow = hud.LeftDoubleArrow;
        c.RightSideArrows = hud.RightSideArrows;
        c.RightCentralArrow = hud.RightCentralArrow;
        c.RightDoubleArrow = hud.RightDoubleArrow;
        hud.Move.OnClick("moveButtonPressTrue", c.moveButtonPressTrue);
        hud.Grab.OnClick("grabButtonPressTrue", c.grabButtonPressTrue);
        hud.Third.OnClick("isThirdBtnPresTrue", c.isThirdBtnPresTrue);
        // The turn buttons report both press and release, so the controller can follow how long
        // they are held; the three action buttons above report only the press.
        hud.LeftTurn.OnClick("leftButtonPressTrue", c.leftButtonPressTrue).OnRelease("leftButtonPressFalse", c.leftButtonPressFalse);
        hud.RightTurn.OnClick("setRightButtonPressTrue", c.setRightButtonPressTrue).OnRelease("setRightButtonPressFalse", c.setRightButtonPressFalse);
        // Only a MatchController gets its score texts here. GameManagerTutorial derives directly
        // from StageController and has score fields of its own, which must be set elsewhere; while
        // they are null its scores are skipped without an error.
        if (c is MatchController m)
        {
            m.leftScoreText = hud.LeftScore;
            m.rightScoreText = hud.RightScore;
        }
    }

    /// <summary>
    /// Places the three round buttons so that their circles stay apart. Move and grab, for example,
    /// have centres about 139 apart and radii of 60 and 46, which leaves a gap of 33; check this
    /// again when changing a size or offset.
    /// </summary>
    private static (UiButton Move, UiButton Grab, UiButton Third) ActionButtons(Scene scene, GameObject canvas)
    {
        var move = RoundButton(scene, canvas, "MoveButton", "MOVE", new Vector2(-110, -120), 120, MoveColor, "Space");
        var grab = RoundButton(scene, canvas, "Grab", "GRAB", new Vector2(-240, -70), 92, GrabColor, "Enter");
        grab.gameObject.Tag = Tags.GrabButton;
        var third = RoundButton(scene, canvas, "ThirdButton", "HIDE", new Vector2(-235, -195), 80, ThirdColor, "Q");
        third.gameObject.Tag = Tags.ThirdButton;
        return (move, grab, third);
    }

    /// <summary>
    /// Puts the image and the UiButton on the same object, which the tutorial relies on when it
    /// looks up a button's UiImage to highlight or restore it.
    /// </summary>
    private static UiButton RoundButton(Scene scene, GameObject canvas, string name, string label, Vector2 fromBottomRight, float size, Rgba color, string key)
    {
        var o = Ui.Rect(scene, canvas, name, Ui.BottomRight, fromBottomRight, new Vector2(size, size));
        o.AddComponent(new UiImage { shape = ShapeKind.Circle, color = color.WithAlpha(0.85f), outline = Palette.Text.WithAlpha(0.6f) });
        var button = o.AddComponent(new UiButton());
        // Only a button wider than 100 gets the larger font: move at 120 uses 26, while grab at 92
        // and third at 80 use 20.
        Ui.Text(scene, o, "Label", label, Ui.Center, new Vector2(0, -6), new Vector2(size, 30), size > 100 ? 26 : 20, Palette.OnAccent);
        // The hint follows the button's size so that it stays inside the lower rim: 38 below the
        // centre for size 120, 18 for size 80.
        Ui.Text(scene, o, "KeyHint", key, Ui.Center, new Vector2(0, size / 2 - 22), new Vector2(size, 20), 14, Palette.OnAccent.WithAlpha(0.7f));
        return button;
    }

    private static (OnScreenJoystick Stick, UiButton LeftTurn, UiButton RightTurn) Steering(Scene scene, GameObject canvas)
    {
        var baseObj = Ui.Rect(scene, canvas, "Joystick", Ui.BottomLeft, new Vector2(140, -130), new Vector2(190, 190));
        baseObj.AddComponent(new UiImage { shape = ShapeKind.Circle, color = Palette.Card.WithAlpha(0.55f), outline = Palette.Text.WithAlpha(0.5f) });
        var knob = Ui.Rect(scene, baseObj, "JoystickKnob", Ui.Center, Vector2.Zero, new Vector2(84, 84));
        knob.AddComponent(new UiImage { shape = ShapeKind.Circle, color = Palette.Text.WithAlpha(0.8f) });
        // The knob must exist before this component, which takes it as a reference.
        var stick = baseObj.AddComponent(new OnScreenJoystick { radius = 70, knob = knob });

        // The turn buttons are centred at 70 and 210, evenly about the stick's 140. Their lower
        // edge is at -228 and the stick's top at -225, so only 3 separate them; a larger stick
        // would overlap them.
        var leftTurn = Ui.Button(scene, canvas, "LeftArrow", "<", Ui.BottomLeft, new Vector2(70, -260), new Vector2(80, 64), false);
        var rightTurn = Ui.Button(scene, canvas, "RightArrow", ">", Ui.BottomLeft, new Vector2(210, -260), new Vector2(80, 64), false);
        return (stick, leftTurn, rightTurn);
    }

    private static (GameObject Attack, GameObject Defence, GameObject Mine, GameObject SecondDefence) RoleIcons(Scene scene, GameObject canvas)
    {
        // The column's anchor sits on the right edge; the slots hang off it to the left.
        var column = Ui.Rect(scene, canvas, "RoleIcons", new Vector2(1, 0.5f), new Vector2(0, -40), new Vector2(0, 0));
        // Slots come from StageController with y pointing up, so y is negated for the canvas,
        // where it points down: a slot at y 50 lands 50 above the column's point. The column has
        // no size, so the centre anchor is exactly that point.
        GameObject Icon(string name, string sprite, Vector3 slot, Rgba tint)
        {
            var o = Ui.Rect(scene, column, name, Ui.Center, new Vector2(slot.X, -slot.Y), new Vector2(58, 58));
            o.AddComponent(new UiImage { shape = ShapeKind.Sprite, sprite = sprite, color = tint });
            return o;
        }

        // The first player's order from the top: raid, defend, support, defend.
        var attack = Icon("AttackIcon", "icon/attack", StageController.firstPosition, Palette.Accent);
        // Both defence icons share a sprite and tint, and differ only in name and slot.
        var defence = Icon("DefenceIcon", "icon/defence", StageController.secondPosition, Palette.Blue);
        var mine = Icon("MineIcon", "icon/mine", StageController.thirdPosition, StageHud.ThirdColor);
        var second = Icon("SecondDefenceIcon", "icon/defence", StageController.fourthPosition, Palette.Blue);
        return (attack, defence, mine, second);
    }

    /// <summary>
    /// Builds one team's arrows, mirrored by the sign of x, under a single group that switches them
    /// together.
    /// </summary>
    private static (GameObject Group, GameObject Central, GameObject Double) SideArrows(Scene scene, GameObject canvas, Team team)
    {
        // Arrows in the home half point the Raider home once it has points to bank.
        var home = team == Team.Left ? 180f : 0f;
        // The group covers the whole canvas, so anchors inside it work as they would on the canvas
        // itself.
        var group = Ui.Rect(scene, canvas, $"{team}SideArrows", Ui.Center, Vector2.Zero, UiElement.CanvasSize);
        // Over the Raider's home half, in the lanes just inside the field's top and bottom edges.
        foreach (var (edge, y) in new[] { ("Top", -252f), ("Bottom", 262f) })
        {
            var x = team == Team.Left ? -230f : 230f;
            var side = Ui.Rect(scene, group, $"{team}SideArrow{edge}", Ui.Center, new Vector2(x, y), new Vector2(46, 46));
            side.AddComponent(new UiImage { shape = ShapeKind.Triangle, color = Palette.Of(team).WithAlpha(0.85f), rotation = home });
        }
        // The central and the double arrow share the same centre, so showing both draws one over
        // the other.
        var central = Ui.Rect(scene, group, $"{team}CentralArrow", Ui.Top, new Vector2(team == Team.Left ? -250 : 250, 38), new Vector2(50, 50));
        central.AddComponent(new UiImage { shape = ShapeKind.Triangle, color = Palette.Of(team), rotation = home });
        var dbl = Ui.Rect(scene, group, $"{team}DoubleArrow", Ui.Top, new Vector2(team == Team.Left ? -250 : 250, 38), new Vector2(100, 50));
        // Two 50-wide triangles with centres 44 apart overlap by 6 and span 94 of the 100-wide
        // parent.
        foreach (var dx in new[] { -22f, 22f })
        {
            var chevron = Ui.Rect(scene, dbl, $"{team}DoubleArrowPart", Ui.Center, new Vector2(dx, 0), new Vector2(50, 50));
            chevron.AddComponent(new UiImage { shape = ShapeKind.Triangle, color = Palette.Of(team), rotation = home });
        }
        // Hiding the group hides its children, but they stay switched on themselves: activating
        // the group shows each one that has not been turned off separately.
        group.SetActive(false);
        return (group, central, dbl);
    }
}
