using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Physics;
using Midline.Engine.Rendering;
using Midline.Engine.UI;
using Midline.Game.Match;
using Midline.Game.Modes;
using Midline.Game.Players;
using Midline.Game.Tutorial;

namespace Midline.Game.Scenes;

/// <summary>
/// The interactive lesson: the stage field and HUD, the lesson's Raider on the left, two Defenders on the
/// right, the Support, a still extra Defender for the grab lesson, and a pop-up card with its OK button.
/// </summary>
public static class LessonScene
{
    /// <summary>What the opening pop-up says: the first lesson is moving the Raider.</summary>
    public const string OpeningText =
        "You are the RAIDER. Turn with A / D (or the arrow keys, or the stick) and press MOVE (Space) to dash forward. Dash across the centre line into the other half!";

    /// <summary>Size of the pop-up card, canvas pixels.</summary>
    public static readonly Vector2 PopUpSize = new(660, 300);

    /// <summary>The lesson's characters and where they stand at the start.</summary>
    public static readonly StageCharacter Raider = new("Attacker Left", Role.Raider, Team.Left, new Vector3(-7, 0, -1), 0, PlayerSlot.First);

    /// <summary>The Defender the player steers in the grab lesson.</summary>
    public static readonly StageCharacter FirstDefender = new("Defender Right", Role.Defender, Team.Right, new Vector3(6, 2.5f, -1), 180, PlayerSlot.First);

    /// <summary>The Defender that only stands and waits to be touched.</summary>
    public static readonly StageCharacter SecondDefender = new("Second Defender Right", Role.Defender, Team.Right, new Vector3(6, -2.5f, -1), 180, null);

    /// <summary>The Support, hidden until its lesson.</summary>
    public static readonly StageCharacter Support = new("Mine Left", Role.Support, Team.Left, new Vector3(-10, -4, -1), 0, PlayerSlot.First);

    /// <summary>Builds "tutorialStage1".</summary>
    public static void Build(Scene scene)
    {
        var kit = ModeKit.Tutorial;
        var camera = StageField.Build(scene, kit);
        var hud = StageHud.Build(scene, "Lesson", "Follow the pointing hand");
        var manager = scene.CreateObject("GameManager");
        manager.Tag = Tags.GameManager;
        var controller = (GameManagerTutorial)kit.CreateController();
        controller.stageCamera = camera;
        controller.openingText = OpeningText;
        manager.AddComponent(controller);
        StageHud.Wire(controller, hud);
        controller.leftScoreText = hud.LeftScore;
        controller.rightScoreText = hud.RightScore;
        PauseOverlay.Build(scene, hud.Canvas, controller);

        var (panel, message) = PopUp(scene, hud.Canvas, controller);
        controller.stagePanel = panel;
        controller.tutorialMessage = message;

        var raider = CharacterContent.Build(scene, kit, Raider);
        var defender = CharacterContent.Build(scene, kit, FirstDefender);
        var second = CharacterContent.Build(scene, kit, SecondDefender);
        var support = CharacterContent.Build(scene, kit, Support);
        controller.attackerModel = raider;
        controller.firstDefenderModel = defender;
        controller.secondDefenderModel = second;
        controller.mineModel = support;
        controller.SecondDefenderTriangle = Marker(scene, second);
        controller.placeHolderDefender = PlaceHolder(scene);

        controller.moveButtonHand = Hand(scene, hud.Move.gameObject, "MoveButtonHand");
        controller.grabButtonHand = Hand(scene, hud.Grab.gameObject, "GrabButtonHand");
        controller.disspearButtonHand = Hand(scene, hud.Third.gameObject, "DisappearButtonHand");
    }

    // A card over the middle of the field: the lesson's text in large type and the OK button under it.
    private static (GameObject Panel, UiText Message) PopUp(Scene scene, GameObject canvas, GameManagerTutorial controller)
    {
        var panel = Ui.Panel(scene, canvas, "TutorialPanel", Ui.Center, new Vector2(0, -40), PopUpSize, Palette.Card.WithAlpha(0.97f), GameManagerTutorial.HighlightColor);
        panel.GetComponent<UiElement>()!.sortingOrder = 50;
        var title = Ui.Text(scene, panel, "TutorialTitle", "LESSON", Ui.Top, new Vector2(0, 30), new Vector2(PopUpSize.X - 40, 30), 22, GameManagerTutorial.HighlightColor);
        title.gameObject.GetComponent<UiElement>()!.sortingOrder = 51;
        var message = Ui.Text(scene, panel, "TutorialMessage", "", Ui.Center, new Vector2(0, -18), new Vector2(PopUpSize.X - 60, 170), 30, Palette.Text);
        message.wrap = true;
        message.gameObject.GetComponent<UiElement>()!.sortingOrder = 51;
        var ok = Ui.Button(scene, panel, "TutorialOkButton", "OK", Ui.Bottom, new Vector2(0, -44), new Vector2(200, 58));
        ok.gameObject.GetComponent<UiElement>()!.sortingOrder = 52;
        ok.OnClick("tutorialButtonAction", controller.tutorialButtonAction);
        panel.SetActive(false);
        return (panel, message);
    }

    // A hand at the button's left edge pointing at it, in the highlight colour with a dark edge.
    private static GameObject Hand(Scene scene, GameObject button, string name)
    {
        var hand = Ui.Rect(scene, button, name, new Vector2(0, 0.5f), new Vector2(-44, 0), new Vector2(70, 56));
        hand.GetComponent<UiElement>()!.sortingOrder = 40;
        var cuff = Ui.Rect(scene, hand, "Cuff", Ui.Center, new Vector2(-18, 0), new Vector2(34, 26));
        cuff.AddComponent(new UiImage { shape = ShapeKind.RoundedBox, color = Palette.Night, outline = GameManagerTutorial.HighlightColor });
        var finger = Ui.Rect(scene, hand, "Finger", Ui.Center, new Vector2(12, 0), new Vector2(44, 48));
        finger.AddComponent(new UiImage { shape = ShapeKind.Triangle, color = GameManagerTutorial.HighlightColor, outline = Palette.Night });
        hand.AddComponent(new HandBob());
        hand.SetActive(false);
        return hand;
    }

    // The second Defender's marker: a triangle over its head.
    private static GameObject Marker(Scene scene, GameObject second)
    {
        var marker = scene.CreateObject("SecondDefenderTriangle", second.Position + new Vector3(0, 1.55f, -0.3f), -90);
        marker.AddComponent(new SpriteRenderer { shape = ShapeKind.Triangle, color = Palette.Accent, outline = Palette.Night, size = new Vector2(0.4f, 0.46f), sortingOrder = 30 });
        return marker;
    }

    // A still Defender that only stands in the grab lesson, already holding the Raider once.
    private static GameObject PlaceHolder(Scene scene)
    {
        var o = scene.CreateObject("PlaceHolderDefender", new Vector3(-4, 4, -1));
        o.AddComponent(new RigidBody { Kind = BodyKind.Static });
        o.AddComponent(new CircleCollider { Radius = CharacterContent.BodyRadius });
        o.AddComponent(new SpriteRenderer
        {
            shape = ShapeKind.Circle, color = Palette.Blue.WithAlpha(0.75f), size = new Vector2(CharacterContent.BodyRadius * 2.2f, CharacterContent.BodyRadius * 2.2f),
            outline = Rgba.White.WithAlpha(0.6f), sortingOrder = 10,
        });
        var tag = scene.CreateObject("NameText", o);
        tag.LocalPosition = new Vector3(0, CharacterContent.NameTagHeight, -0.2f);
        NameTagStyle.ForTeam(tag.AddComponent(new TextRenderer { text = "Team mate", size = 0.42f, color = Rgba.White }), Team.Right);
        return o;
    }
}
