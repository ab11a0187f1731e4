using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Rendering;
using Midline.Engine.UI;
using Midline.Game.Frontend;
using Midline.Game.Match;
using Midline.Game.Tutorial;

namespace Midline.Game.Scenes;

/// <summary>
/// The rules overview: the stage's field and HUD with four still figures, the Red team raiding from the left
/// against the Blue team's two Defenders, their pointer arrows, the hands over the two halves, and the pop-up
/// that narrates the rules one at a time along the foot of the field.
/// </summary>
public static class OverviewScene
{
    /// <summary>What the pop-up says when the scene opens: the field and the two teams.</summary>
    public const string OpeningText =
        "This is the FIELD. The centre line splits it into two SIDES: the RED team plays on the left, the BLUE team on the right. " +
        "In every stage one team RAIDS with its Raider and Support while the other team DEFENDS with two Defenders";

    /// <summary>Height of a pointer arrow above its figure's centre.</summary>
    public const float PointerHeight = 1.85f;

    /// <summary>Where the hands over the two halves hang, either side of the centre line.</summary>
    public static readonly Vector2 SideHandAt = new(6.6f, 3.5f);

    /// <summary>Size of the pop-up on the canvas.</summary>
    public static readonly Vector2 PopUpSize = new(880, 168);

    private static readonly Rgba Hand = Palette.Accent;

    /// <summary>Builds "overViewTutorial".</summary>
    public static void Build(Scene scene)
    {
        var camera = StageField.Build(scene, Modes.ModeKit.Tutorial);
        var hud = StageHud.Build(scene, "How to play", "");
        QuietControls(scene, hud);

        var manager = scene.CreateObject("OverViewManager");
        var overview = manager.AddComponent(new OverViewManager
        {
            stageCamera = camera,
            stageTimeText = hud.Clock,
            leftScoreText = hud.LeftScore,
            rightScoreText = hud.RightScore,
            LeftSideArrows = hud.LeftSideArrows,
            RightSideArrows = hud.RightSideArrows,
        });
        SideArrowsForTheOverview(hud);

        TeamLabel(scene, Team.Left, "RED TEAM");
        TeamLabel(scene, Team.Right, "BLUE TEAM");
        overview.attackerModel = Figure(scene, "AttackerModel", Role.Raider, Team.Left, "lion", new Vector2(-3.6f, 0.6f), 0, "Raider");
        overview.mineModel = Figure(scene, "MineModel", Role.Support, Team.Left, "rhino", new Vector2(-9.4f, -1.9f), 20, "Support");
        overview.firstDefenderModel = Figure(scene, "FirstDefenderModel", Role.Defender, Team.Right, "panda", new Vector2(4.4f, 1.9f), 200, "Defender");
        overview.secondDefenderModel = Figure(scene, "SecondDefenderModel", Role.Defender, Team.Right, "elephant", new Vector2(9.2f, -1.9f), 160, "Defender");

        overview.LeftSideHand = PointingHand(scene, "LeftSideHand", new Vector2(-SideHandAt.X, SideHandAt.Y));
        overview.CentralHand = PointingHand(scene, "CentralHand", new Vector2(0, SideHandAt.Y));
        overview.RightSideHand = PointingHand(scene, "RightSideHand", SideHandAt);
        overview.LeftScoreArrow = ScoreArrow(scene);

        var (panel, message) = PopUp(scene, hud.Canvas, overview);
        overview.stagePanel = panel;
        overview.tutorialMessage = message;
        PauseOverlay.Build(scene, hud.Canvas, overview);
    }

    // Nobody steers in the overview: the stick, turn and action buttons and the role icons go, and the right
    // column names the two teams instead.
    private static void QuietControls(Scene scene, StageHud.Parts hud)
    {
        foreach (var o in new[] { hud.Stick.gameObject, hud.LeftTurn.gameObject, hud.RightTurn.gameObject, hud.Move.gameObject, hud.Grab.gameObject, hud.Third.gameObject })
        {
            o.SetActive(false);
        }
        scene.FindIncludingHidden("RoleIcons")?.SetActive(false);
        var column = scene.FindIncludingHidden("RightColumn")!;
        Ui.Text(scene, column, "TeamsTitle", "Teams", Ui.Top, new Vector2(0, 40), new Vector2(140, 30), 22, Palette.Muted);
        TeamCard(scene, column, "RedTeamCard", "RED", "raids", Palette.Red, 120);
        TeamCard(scene, column, "BlueTeamCard", "BLUE", "defends", Palette.Blue, 230);
    }

    private static void TeamCard(Scene scene, GameObject column, string name, string team, string does, Rgba colour, float y)
    {
        var card = Ui.Panel(scene, column, name, Ui.Top, new Vector2(0, y), new Vector2(136, 92), Palette.Night, colour);
        Ui.Text(scene, card, name + "Team", team, Ui.Top, new Vector2(0, 30), new Vector2(120, 36), 32, colour);
        Ui.Text(scene, card, name + "Does", does, Ui.Top, new Vector2(0, 66), new Vector2(120, 26), 20, Palette.Text);
    }

    // The groups show the single arrow with its two side arrows, pointing the way the text tells the Raider
    // to go, and sway that way.
    private static void SideArrowsForTheOverview(StageHud.Parts hud)
    {
        hud.LeftDoubleArrow.SetActive(false);
        hud.RightDoubleArrow.SetActive(false);
        hud.LeftSideArrows.AddComponent(new PointerBob { direction = new Vector2(-1, 0), amplitude = 6, period = 0.9f });
        hud.RightSideArrows.AddComponent(new PointerBob { direction = new Vector2(1, 0), amplitude = 6, period = 0.9f });
    }

    private static void TeamLabel(Scene scene, Team team, string text)
    {
        var sign = team == Team.Left ? -1 : 1;
        var label = scene.CreateObject($"{team}TeamLabel", new Vector3(sign * StageField.HalfWidth / 2, StageField.HalfHeight - 1.05f, -0.2f));
        label.AddComponent(new TextRenderer { text = text, size = 0.8f, color = Palette.Of(team) });
    }

    /// <summary>
    /// A still figure as the stages draw a character: the body in the team's colour, the animal, the name tag, the
    /// facing arrow, the Raider's rings or the Defender's resting hands, and a pointer arrow above it that its
    /// <see cref="ArrowVisibilityController"/> keeps hidden until asked.
    /// </summary>
    private static GameObject Figure(Scene scene, string name, Role role, Team team, string animal, Vector2 at, float facing, string tag)
    {
        var colour = Palette.Of(team);
        var o = scene.CreateObject(name, new Vector3(at, 0));
        o.AddComponent(new SpriteRenderer
        {
            shape = ShapeKind.Circle, color = colour, size = new Vector2(CharacterContent.BodyRadius * 2.2f, CharacterContent.BodyRadius * 2.2f),
            outline = Rgba.White.WithAlpha(0.85f), sortingOrder = 10,
        });
        var picture = scene.CreateObject("Visual", o);
        picture.LocalPosition = new Vector3(0, 0, -0.1f);
        picture.AddComponent(new SpriteRenderer { shape = ShapeKind.Sprite, sprite = Animals.SpriteOf(animal), size = new Vector2(0.82f, 0.82f), sortingOrder = 12, rotates = false });
        var nameTag = scene.CreateObject("NameText", o);
        nameTag.LocalPosition = new Vector3(0, CharacterContent.NameTagHeight, -0.2f);
        nameTag.AddComponent(new TextRenderer { text = tag, size = 0.42f, color = Rgba.White });

        // What turns with the facing hangs off its own child, so the tag and pointer stay above the figure.
        var facingPart = scene.CreateObject("Facing", new Vector3(at, 0), facing, o);
        var direction = scene.CreateObject("DirectionArrow", facingPart);
        direction.LocalPosition = new Vector3(0.82f, 0, 0);
        direction.AddComponent(new SpriteRenderer { shape = ShapeKind.Triangle, color = Palette.Accent, size = new Vector2(0.3f, 0.34f), sortingOrder = 11 });
        if (role == Role.Raider)
        {
            Ring(scene, o, 1.45f, Palette.Accent);
            Ring(scene, o, 1.22f, Rgba.White.WithAlpha(0.8f));
        }
        if (role == Role.Defender)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var fist = scene.CreateObject("RestingHand", facingPart);
                fist.LocalPosition = new Vector3(0.38f, side * 0.36f, 0);
                fist.AddComponent(new SpriteRenderer { shape = ShapeKind.Circle, color = Rgba.Hex("#FFE2B8"), size = new Vector2(0.24f, 0.24f), outline = colour, sortingOrder = 13 });
            }
        }

        var pointer = scene.CreateObject(name + "Arrow", new Vector3(at.X, at.Y + PointerHeight, -0.3f), -90, o);
        pointer.AddComponent(new SpriteRenderer { shape = ShapeKind.Triangle, color = Palette.Accent, outline = Palette.Night, size = new Vector2(0.86f, 0.96f), sortingOrder = 30 });
        pointer.AddComponent(new PointerBob { direction = new Vector2(0, -1), amplitude = 0.16f });
        o.AddComponent(new ArrowVisibilityController { MyArrow = pointer });
        return o;
    }

    private static void Ring(Scene scene, GameObject o, float size, Rgba colour)
    {
        var ring = scene.CreateObject("Ring", o);
        ring.AddComponent(new SpriteRenderer { shape = ShapeKind.Ring, color = colour, size = new Vector2(size, size), sortingOrder = 9 });
    }

    // A hand pointing down at the field, bobbing towards what it points at.
    private static GameObject PointingHand(Scene scene, string name, Vector2 at)
    {
        var hand = scene.CreateObject(name, new Vector3(at, -0.3f), -90);
        hand.AddComponent(new SpriteRenderer { shape = ShapeKind.Sprite, sprite = "icon/hand", color = Hand, size = new Vector2(2.3f, 2.3f), sortingOrder = 35 });
        hand.AddComponent(new PointerBob { direction = new Vector2(0, -1), amplitude = 0.22f });
        return hand;
    }

    // Under the left score in the HUD column, pointing up at it; hidden until the overview comes to scores.
    private static GameObject ScoreArrow(Scene scene)
    {
        var column = scene.FindIncludingHidden("LeftColumn")!;
        var arrow = Ui.Rect(scene, column, "LeftScoreArrow", Ui.Top, new Vector2(-33, 228), new Vector2(40, 44));
        arrow.AddComponent(new UiImage { shape = ShapeKind.Triangle, color = Palette.Accent, outline = Palette.Night, rotation = 90 });
        arrow.AddComponent(new PointerBob { direction = new Vector2(0, -1), amplitude = 7 });
        arrow.SetActive(false);
        return arrow;
    }

    // The pop-up along the foot of the field: the text on the left, OK on the right. Open when the scene starts.
    private static (GameObject Panel, UiText Message) PopUp(Scene scene, GameObject canvas, OverViewManager overview)
    {
        var panel = Ui.Panel(scene, canvas, "TutorialPanel", Ui.Bottom, new Vector2(0, -10 - PopUpSize.Y / 2), PopUpSize, Palette.Card.WithAlpha(0.97f), Palette.Accent);
        panel.GetComponent<UiElement>()!.sortingOrder = 50;
        panel.AddComponent(new Engine.Audio.SoundSource { clip = "panel" });
        panel.AddComponent(new PanelScript());
        var message = Ui.Text(scene, panel, "TutorialMessage", OpeningText, new Vector2(0, 0.5f), new Vector2(24 + 330, 0), new Vector2(660, PopUpSize.Y - 24), 25, Palette.Text, TextAlign.Left);
        message.wrap = true;
        var ok = Ui.Button(scene, panel, "OkButton", "OK", new Vector2(1, 0.5f), new Vector2(-24 - 75, 14), new Vector2(150, 72));
        ok.OnClick(nameof(OverViewManager.tutorialButtonAction), overview.tutorialButtonAction);
        var step = Ui.Text(scene, panel, "TutorialStep", "", new Vector2(1, 0), new Vector2(-24 - 75, 26), new Vector2(150, 24), 18, Palette.Muted);
        step.gameObject.AddComponent(new OverviewStepLabel { overview = overview });
        return (panel, message);
    }
}
