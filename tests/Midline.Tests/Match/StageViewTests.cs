using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Input;
using Midline.Engine.Rendering;
using Midline.Engine.UI;
using Midline.Game.Match;
using Midline.Game.Scenes;
using Midline.Tests.Players;
using static Midline.Tests.ColourContrast;

namespace Midline.Tests.Match;

/// <summary>What the stage view shows and where the HUD sits, read from the scene as the window would draw it.</summary>
public sealed class StageViewTests
{
    private const float Body = CharacterContent.BodyRadius;

    // Each bot stage with the side its raid zooms to (the Raider's opponents' half).
    public static TheoryData<string, float> Raids => new()
    {
        { "BotMainGame", -7 }, { "BotSecondStage", 7 }, { "BotThirdStage", -7 }, { "BotFourthStage", 7 },
    };

    [Theory]
    [MemberData(nameof(Raids))]
    public void A_zoomed_raid_shows_the_whole_height_of_its_half_and_never_loses_the_persons_character(string scene, float side)
    {
        var s = new StageFixture(scene);
        var person = StagePlan.ByScene(MatchMode.Bot, scene)!.SteeredBy(PlayerSlot.First)!.Name;
        var camera = s.Game.Find<Camera2D>("Main Camera");
        s.Manager.zoomCameraIn(side);
        s.Place(person, side, 0);
        s.Run(3);
        Assert.Equal(StageField.CameraRestSize - 4, camera.orthographicSize, 3);
        // The person on the zoomed half: the camera is where the raid put it, over the half from the line to its end.
        Assert.Equal(side, camera.gameObject.Position.X, 3);
        var half = camera.HalfExtent;
        Assert.True(side - half.X <= MathF.Min(0, side * 2) && side + half.X >= MathF.Max(0, side * 2));
        Assert.True(half.Y >= StageField.HalfHeight + CharacterContent.NameTagHeight - Body, "the top row's name tags are cut off");
        // What the view shows is field to its edges: its end wall stands at the column, no dark beyond it.
        var reach = StageField.HalfWidth + StageField.WallThickness;
        var view = camera.ViewCentre;
        Assert.Equal(reach, MathF.Sign(side) * view.X + half.X, 2);

        // Anywhere the person can stand while zoomed, corners and far end included, the view keeps the whole
        // body in. Only the Support can be on the far side: a Raider back home has ended the zoom, and a
        // Defender cannot cross the line.
        var x = StageField.HalfWidth - Body;
        var y = StageField.HalfHeight - Body;
        var support = s.Game.Scene.Find(person)!.GetComponent<Midline.Game.Players.SupportCharacter>() != null;
        foreach (var (px, py) in new[] { (x, y), (-x, -y), (x, -y), (-x, y), (side * 0.2f, y), (side * 0.2f, -y) })
        {
            if (!support && MathF.Sign(px) != MathF.Sign(side))
            {
                continue;
            }
            s.Place(person, px, py);
            s.Game.RunFrame();
            var c = camera.gameObject.Position;
            Assert.True(s.Manager.isZoomedIn);
            Assert.InRange(px, c.X - half.X + Body, c.X + half.X - Body);
            Assert.InRange(py, c.Y - half.Y + Body, c.Y + half.Y - Body);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_hud_element_covers_the_field_at_rest_while_zooming_or_zoomed(bool phone)
    {
        var game = new GameFixture("BotThirdStage");
        game.Host.Input.IsHandheld = phone;
        game.Run(5.2);
        Assert.Equal(phone, game.Component<StageHudLayout>().isPhoneLayout);
        ShowEverything(game);
        var manager = game.Component<BotGameManger>();
        var camera = game.Find<Camera2D>("Main Camera");

        void Check(string state)
        {
            game.RunFrame();
            var field = FieldOnCanvas(camera);
            foreach (var e in HudElements(game.Scene))
            {
                var (tl, size) = e.CanvasRect;
                Assert.False(Overlap(tl, size, field.TopLeft, field.Size), $"{e.gameObject.Name} {tl} {size} covers the field {field} {state}");
            }
        }

        Check("at rest");
        manager.zoomCameraIn(-7);
        game.Run(0.8);
        Check("while zooming in");
        game.Run(2);
        Check("zoomed in on the left half");
        // The person's Support at its own far corner: the view slides after it.
        game.Scene.Find("Second Mine Right")!.Position = new Vector3(StageField.HalfWidth - Body, StageField.HalfHeight - Body, -1);
        Check("with the view following the person to the far end");
        manager.zoomCameraOut();
        game.Run(0.5);
        Check("while zooming out");
        game.Run(2.5);
        manager.zoomCameraIn(7);
        game.Run(3);
        Check("zoomed in on the right half");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_hud_text_stands_out_from_what_is_behind_it(bool phone)
    {
        var game = new GameFixture("BotMainGame");
        game.Host.Input.IsHandheld = phone;
        game.RunFrame();
        ShowEverything(game);
        game.RunFrame();
        // What the world may show behind a HUD element that has no backing of its own.
        var world = new[] { Palette.Night, Palette.Wall, Palette.Grass, Palette.GrassStripe, Palette.Chalk };
        var texts = HudElements(game.Scene).Select(e => e.GetComponent<UiText>()).OfType<UiText>().ToList();
        Assert.Contains(texts, t => t.gameObject.Name == "StageTimeText");
        foreach (var text in texts)
        {
            foreach (var under in world)
            {
                var behind = Backing(text.gameObject, under);
                var ratio = Contrast(Over(text.color, behind), behind);
                Assert.True(ratio >= 4.5, $"{text.gameObject.Name} \"{text.text}\": {ratio:0.00}:1");
            }
        }
    }

    [Fact]
    public void The_phone_layout_comes_with_the_stick_or_the_setting_and_a_key_puts_the_small_one_back()
    {
        var game = new GameFixture("BotMainGame");
        var input = game.Host.Input;
        var layout = game.Component<StageHudLayout>();
        var move = game.Find<UiElement>("MoveButton");
        game.RunFrame();
        Assert.False(layout.isPhoneLayout);
        Assert.True(move.size.Y < 44, "the small layout's buttons are key reminders");

        var stick = game.Find<UiElement>("Joystick").CanvasCenter;
        input.PointerDown(stick);
        game.RunFrame();
        input.PointerUp(stick);
        game.RunFrame();
        Assert.True(layout.isPhoneLayout);
        Assert.True(move.size.X >= 96 && move.size.Y >= 96, "phone buttons are finger-sized");
        // The turn keys stand over the small stick only: the phone's stick takes their room.
        Assert.False(game.Find<UiText>("TurnKeys").Enabled);

        input.Tap(Key.Space);
        game.RunFrame();
        Assert.False(layout.isPhoneLayout);
        Assert.True(game.Find<UiText>("TurnKeys").Enabled);

        input.IsHandheld = true;
        input.Tap(Key.Space);
        game.RunFrame();
        Assert.True(layout.isPhoneLayout);
    }

    // Hidden HUD parts are shown too, since each of them is on screen at some point of a stage.
    private static void ShowEverything(GameFixture game)
    {
        foreach (var name in new[] { "StagePanel", "LeftSideArrows", "RightSideArrows", "LeftArrow", "RightArrow" })
        {
            game.Scene.FindIncludingHidden(name)!.SetActive(true);
        }
        game.Scene.Instantiate(EffectTemplates.DefendersWinBanner, Vector3.Zero);
    }

    private static IEnumerable<UiElement> HudElements(Scene scene) =>
        scene.FindComponents<UiElement>().Where(e => e.gameObject.ActiveInHierarchy && e.gameObject.Name != "Canvas"
            && (e.GetComponent<UiImage>() != null || e.GetComponent<UiText>() != null));

    // Where characters can stand, on the canvas, as far as the view shows it.
    private static (Vector2 TopLeft, Vector2 Size) FieldOnCanvas(Camera2D camera)
    {
        var a = camera.WorldToCanvas(new Vector2(-StageField.HalfWidth, StageField.HalfHeight));
        var b = camera.WorldToCanvas(new Vector2(StageField.HalfWidth, -StageField.HalfHeight));
        var tl = Vector2.Max(a, camera.viewportPosition);
        var br = Vector2.Min(b, camera.viewportPosition + camera.viewportSize);
        return (tl, Vector2.Max(Vector2.Zero, br - tl));
    }

    private static bool Overlap(Vector2 aTl, Vector2 aSize, Vector2 bTl, Vector2 bSize) =>
        aTl.X < bTl.X + bSize.X && bTl.X < aTl.X + aSize.X && aTl.Y < bTl.Y + bSize.Y && bTl.Y < aTl.Y + aSize.Y;

    // The colour behind an element: its ancestors' pictures laid over what the world shows.
    private static Rgba Backing(GameObject o, Rgba world)
    {
        var chain = new List<GameObject>();
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            chain.Insert(0, p);
        }
        if (o.GetComponent<UiText>() != null && o.GetComponent<UiImage>() != null)
        {
            chain.Add(o);
        }
        return chain.Select(p => p.GetComponent<UiImage>()).OfType<UiImage>().Aggregate(world, (under, image) => Over(image.color, under));
    }
}
