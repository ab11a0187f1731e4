using System.Numerics;
using Midline.Engine.Audio;
using Midline.Engine.Core;
using Midline.Engine.Input;
using Midline.Engine.Rendering;
using Midline.Engine.UI;
using Midline.Game.Scenes;

namespace Midline.Game.Match;

/// <summary>
/// The stage HUD, in two columns beside the field's view so that nothing is ever drawn over the field: the
/// stage, clock, scores, role line, guide arrows and stick on the left; the role icons and action buttons on
/// the right. With keys, mouse or gamepad the stick and buttons are small key reminders; on a phone (or once
/// the stick is used) they grow to finger size. Messages and banners sit above the field, over the top wall.
/// </summary>
public static class StageHud
{
    /// <summary>Colour of the move button.</summary>
    public static readonly Rgba MoveColor = Rgba.Hex("#FFC83D");

    /// <summary>Colour of the grab button.</summary>
    public static readonly Rgba GrabColor = Rgba.Hex("#4FD1A5");

    /// <summary>Colour of the third button.</summary>
    public static readonly Rgba ThirdColor = Rgba.Hex("#B48CFF");

    /// <summary>Width of the message strip above the field.</summary>
    public const float MessageWidth = 560f;

    /// <summary>Height of the message strip above the field: it ends above the top wall of the resting view.</summary>
    public const float MessageHeight = 100f;

    /// <summary>Where the turn keys' line stands in the left column, over the small stick.</summary>
    public const float TurnKeysY = 582f;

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
        var layout = canvas.AddComponent(new StageHudLayout());
        var width = StageField.HudColumnWidth;
        var left = Ui.Panel(scene, canvas, "LeftColumn", Ui.TopLeft, new Vector2(width / 2, 360), new Vector2(width, 720), Palette.Column, Palette.CardEdge);
        var right = Ui.Panel(scene, canvas, "RightColumn", Ui.TopRight, new Vector2(-width / 2, 360), new Vector2(width, 720), Palette.Column, Palette.CardEdge);
        // The columns' buttons are the player's controls: the actions press them, never the menu focus.
        left.AddComponent(new UiNoFocus());
        right.AddComponent(new UiNoFocus());

        Ui.Text(scene, left, "StageLabel", stageLabel, Ui.Top, new Vector2(0, 20), new Vector2(148, 24), 18, Palette.Muted);
        var fps = Ui.Text(scene, left, "FpsLabel", "", Ui.TopLeft, new Vector2(5 + 50, 40 + 12), new Vector2(100, 25), 16, Palette.Muted, TextAlign.Left);
        fps.gameObject.AddComponent(new Fps());
        var (clock, leftScore, rightScore) = ScoreCard(scene, left);
        var role = Ui.Text(scene, left, "RoleLine", stageRoleLine, Ui.Top, new Vector2(0, 250), new Vector2(146, 84), 17, Palette.Muted);
        role.wrap = true;
        role.gameObject.AddComponent(new CarriedPointsLine());

        var (leftGroup, leftCentral, leftDouble) = SideArrows(scene, left, Team.Left);
        var (rightGroup, rightCentral, rightDouble) = SideArrows(scene, left, Team.Right);

        var (stick, leftTurn, rightTurn) = Steering(scene, left, layout);
        var (attack, defence, mine, secondDefence) = RoleIcons(scene, right);
        var (move, grab, third) = ActionButtons(scene, right, layout);

        var panel = Ui.Panel(scene, canvas, "StagePanel", Ui.Top, new Vector2(0, 8 + MessageHeight / 2), new Vector2(MessageWidth, MessageHeight), Palette.Card.WithAlpha(0.96f), Palette.Accent);
        var instruction = Ui.Text(scene, panel, "StageInstructionText", "Stage over", Ui.Center, Vector2.Zero, new Vector2(MessageWidth - 40, 80), 52, Palette.Accent);
        panel.AddComponent(new SoundSource { clip = "panel" });
        panel.AddComponent(new SoundSource { clip = "panel2" });
        panel.AddComponent(new PanelScript());
        panel.AddComponent(new MessageStrip { fieldTop = StageField.HalfHeight, fullHeight = MessageHeight, title = instruction, titleSize = 52 });
        // Built hidden, so its sound plays only when a stage message or the stage end shows it.
        panel.SetActive(false);

        return new Parts(canvas, clock, leftScore, rightScore, panel, instruction, move, grab, third, leftTurn, rightTurn, stick,
            attack, defence, mine, secondDefence, leftGroup, leftCentral, leftDouble, rightGroup, rightCentral, rightDouble);
    }

    /// <summary>Hooks the HUD's buttons to a controller's press operations and hands it the HUD objects.</summary>
    public static void Wire(StageController c, Parts hud)
    {
        c.stageTimeText = hud.Clock;
        c.stagePanel = hud.StagePanel;
        c.stageInstructionText = hud.StageInstruction;
        c.moveButton = hud.Move.gameObject;
        c.grabButton = hud.Grab.gameObject;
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
        hud.LeftTurn.OnClick("leftButtonPressTrue", c.leftButtonPressTrue).OnRelease("leftButtonPressFalse", c.leftButtonPressFalse);
        hud.RightTurn.OnClick("setRightButtonPressTrue", c.setRightButtonPressTrue).OnRelease("setRightButtonPressFalse", c.setRightButtonPressFalse);
        if (c is MatchController m)
        {
            m.leftScoreText = hud.LeftScore;
            m.rightScoreText = hud.RightScore;
        }
    }

    private static (UiText Clock, UiText Left, UiText Right) ScoreCard(Scene scene, GameObject column)
    {
        var bar = Ui.Panel(scene, column, "TopBar", Ui.Top, new Vector2(0, 134), new Vector2(144, 120), Palette.Night, Palette.CardEdge);
        var clock = Ui.Text(scene, bar, "StageTimeText", "45", Ui.Top, new Vector2(0, 34), new Vector2(128, 54), 46, Palette.Text);
        var left = Ui.Text(scene, bar, "LeftScoreText", "0", new Vector2(0.27f, 0), new Vector2(0, 88), new Vector2(64, 44), 38, Palette.Red);
        var right = Ui.Text(scene, bar, "RightScoreText", "0", new Vector2(0.73f, 0), new Vector2(0, 88), new Vector2(64, 44), 38, Palette.Blue);
        return (clock, left, right);
    }

    private static (UiButton Move, UiButton Grab, UiButton Third) ActionButtons(Scene scene, GameObject column, StageHudLayout layout)
    {
        // Small: three key reminders at the foot of the column. Phone: finger-sized round buttons.
        var move = ActionButton(scene, column, layout, "MoveButton", "MOVE", GameAction.Move, MoveColor, 590, new Vector2(0, 620), 124);
        var grab = ActionButton(scene, column, layout, "Grab", "GRAB", GameAction.Grab, GrabColor, 636, new Vector2(0, 478), 96);
        grab.gameObject.Tag = Tags.GrabButton;
        var third = ActionButton(scene, column, layout, "ThirdButton", "HIDE", GameAction.Hide, ThirdColor, 682, new Vector2(0, 372), 84);
        third.gameObject.Tag = Tags.ThirdButton;
        // After use the two stay in place and show their wait.
        grab.gameObject.AddComponent(new UiRing { shown = false });
        grab.gameObject.AddComponent(new ButtonWait { color = GrabColor });
        third.gameObject.AddComponent(new UiRing { shown = false });
        third.gameObject.AddComponent(new ButtonWait { color = ThirdColor });
        return (move, grab, third);
    }

    private static UiButton ActionButton(Scene scene, GameObject column, StageHudLayout layout, string name, string label, GameAction action,
        Rgba color, float smallY, Vector2 phoneAt, float phoneSize)
    {
        var small = new Vector2(144, 38);
        var o = Ui.Rect(scene, column, name, Ui.Top, new Vector2(0, smallY), small);
        o.AddComponent(new UiImage { shape = ShapeKind.RoundedBox, color = color, outline = Palette.Text.WithAlpha(0.6f) });
        var button = o.AddComponent(new UiButton());
        var text = Ui.Text(scene, o, "Label", label, Ui.Center, Vector2.Zero, small, 20, Palette.OnAccent);
        var hint = Ui.Text(scene, o, "KeyHint", ActionKeyHint.Label(scene.Host.Input, DeviceKind.Keyboard, action, false), Ui.Center, Vector2.Zero, small, 16, Palette.OnAccent);
        // The reminder follows the bindings as they are, and the person's own device in a match at one machine.
        hint.gameObject.AddComponent(new ActionKeyHint { action = action, person = Frontend.LocalLineup.Of(scene.Host)?.People.Count == 1 ? 1 : 0 });
        layout.placements.Add(new HudPlacement(o,
            new HudSpot(new Vector2(0, smallY), small, ShapeKind.RoundedBox),
            new HudSpot(phoneAt, new Vector2(phoneSize, phoneSize), ShapeKind.Circle)));
        layout.placements.Add(new HudPlacement(text.gameObject,
            new HudSpot(new Vector2(-30, 0), new Vector2(76, 30), FontSize: 20, Align: TextAlign.Left),
            new HudSpot(new Vector2(0, -6), new Vector2(phoneSize, 30), FontSize: phoneSize > 100 ? 26 : 21, Align: TextAlign.Center)));
        layout.placements.Add(new HudPlacement(hint.gameObject,
            new HudSpot(new Vector2(34, 0), new Vector2(64, 26), FontSize: 16, Align: TextAlign.Right),
            new HudSpot(new Vector2(0, phoneSize / 2 - 22), new Vector2(phoneSize, 20), FontSize: 15, Align: TextAlign.Center)));
        return button;
    }

    private static (OnScreenJoystick Stick, UiButton LeftTurn, UiButton RightTurn) Steering(Scene scene, GameObject column, StageHudLayout layout)
    {
        // One centre for both sizes: the stick grows under the finger that switched to the phone layout.
        var small = new HudSpot(new Vector2(0, 638), new Vector2(84, 84));
        var phone = new HudSpot(new Vector2(0, 638), new Vector2(150, 150));
        var baseObj = Ui.Rect(scene, column, "Joystick", Ui.Top, small.Offset, small.Size);
        baseObj.AddComponent(new UiImage { shape = ShapeKind.Circle, color = Palette.Card, outline = Palette.Text.WithAlpha(0.5f) });
        var knob = Ui.Rect(scene, baseObj, "JoystickKnob", Ui.Center, Vector2.Zero, small.Size * 0.44f);
        knob.AddComponent(new UiImage { shape = ShapeKind.Circle, color = Palette.Text.WithAlpha(0.8f) });
        var stick = baseObj.AddComponent(new OnScreenJoystick { radius = small.Size.X * 0.37f, knob = knob });
        layout.placements.Add(new HudPlacement(baseObj, small, phone));

        // With keys the stick is a reminder that turning is a key too: the turn keys stand above it, as the action
        // buttons name theirs. The phone layout's stick needs the room and says it by itself.
        var turnKeys = Ui.Text(scene, column, "TurnKeys", "", Ui.Top, new Vector2(0, TurnKeysY), new Vector2(148, 22), 16, Palette.Text);
        turnKeys.gameObject.AddComponent(new ActionKeyHint
        {
            action = GameAction.TurnLeft, alsoAction = GameAction.TurnRight, format = "Turn: {0} / {1}",
            person = Frontend.LocalLineup.Of(scene.Host)?.People.Count == 1 ? 1 : 0,
        });
        layout.placements.Add(new HudPlacement(turnKeys.gameObject, new HudSpot(new Vector2(0, TurnKeysY), new Vector2(148, 22)),
            new HudSpot(new Vector2(0, TurnKeysY), new Vector2(148, 22), Hidden: true)));

        var leftTurn = Ui.Button(scene, column, "LeftArrow", "<", Ui.Top, new Vector2(-38, 512), new Vector2(64, 48), false);
        var rightTurn = Ui.Button(scene, column, "RightArrow", ">", Ui.Top, new Vector2(38, 512), new Vector2(64, 48), false);
        return (stick, leftTurn, rightTurn);
    }

    private static (GameObject Attack, GameObject Defence, GameObject Mine, GameObject SecondDefence) RoleIcons(Scene scene, GameObject column)
    {
        // The slots hang off an anchor near the column's top, 89 pixels in from the screen's right edge.
        var slots = Ui.Rect(scene, column, "RoleIcons", new Vector2(1, 0), new Vector2(0, 200), new Vector2(0, 0));
        GameObject Icon(string name, string sprite, Vector3 slot, Rgba tint)
        {
            var o = Ui.Rect(scene, slots, name, Ui.Center, new Vector2(slot.X, -slot.Y), new Vector2(58, 58));
            o.AddComponent(new UiImage { shape = ShapeKind.Sprite, sprite = sprite, color = tint });
            return o;
        }

        // The first player's order from the top: raid, defend, support, defend.
        var attack = Icon("AttackIcon", "icon/attack", StageController.firstPosition, Palette.Accent);
        var defence = Icon("DefenceIcon", "icon/defence", StageController.secondPosition, Palette.Blue);
        var mine = Icon("MineIcon", "icon/mine", StageController.thirdPosition, ThirdColor);
        var second = Icon("SecondDefenceIcon", "icon/defence", StageController.fourthPosition, Palette.Blue);
        foreach (var icon in new[] { attack, defence, mine, second })
        {
            icon.AddComponent(new UiRing { color = Palette.Accent, thickness = 3, spacing = 5, shown = false });
        }
        slots.AddComponent(new RoleIconMark { icons = [attack, defence, mine, second] });
        return (attack, defence, mine, second);
    }

    private static (GameObject Group, GameObject Central, GameObject Double) SideArrows(Scene scene, GameObject column, Team team)
    {
        // Once the Raider has points to bank, arrows in the column point it home. Only one team raids a
        // stage, so both groups share one place.
        var home = team == Team.Left ? 180f : 0f;
        var colour = Palette.Of(team);
        var group = Ui.Rect(scene, column, $"{team}SideArrows", Ui.Top, new Vector2(0, 380), new Vector2(148, 96));
        foreach (var (edge, x) in new[] { ("Top", -52f), ("Bottom", 52f) })
        {
            var side = Ui.Rect(scene, group, $"{team}SideArrow{edge}", Ui.Center, new Vector2(x, 0), new Vector2(30, 30));
            side.AddComponent(new UiImage { shape = ShapeKind.Triangle, color = colour.WithAlpha(0.85f), rotation = home });
        }
        var central = Ui.Rect(scene, group, $"{team}CentralArrow", Ui.Center, Vector2.Zero, new Vector2(50, 50));
        central.AddComponent(new UiImage { shape = ShapeKind.Triangle, color = colour, rotation = home });
        var dbl = Ui.Rect(scene, group, $"{team}DoubleArrow", Ui.Center, Vector2.Zero, new Vector2(60, 50));
        foreach (var dx in new[] { -14f, 14f })
        {
            var chevron = Ui.Rect(scene, dbl, $"{team}DoubleArrowPart", Ui.Center, new Vector2(dx, 0), new Vector2(44, 44));
            chevron.AddComponent(new UiImage { shape = ShapeKind.Triangle, color = colour, rotation = home });
        }
        group.SetActive(false);
        return (group, central, dbl);
    }
}
