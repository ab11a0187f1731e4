using Midline.Engine.Audio;
using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Physics;
using Midline.Engine.Rendering;
using Midline.Engine.UI;
using Midline.Game.Match;
using Midline.Game.Modes;

namespace Midline.Game.Scenes;

/// <summary>The field every stage is played on, symmetric about the centre line x = 0, and its camera and HUD.</summary>
public static class StageField
{
    /// <summary>Half the field's width: the play area runs from −HalfWidth to +HalfWidth.</summary>
    public const float HalfWidth = 13.5f;

    /// <summary>Half the field's height.</summary>
    public const float HalfHeight = 6.5f;

    /// <summary>Thickness of the boundary walls.</summary>
    public const float WallThickness = 1f;

    /// <summary>Width of the solid centre line that stops Defenders.</summary>
    public const float LineWidth = 0.3f;

    /// <summary>Width of the centre line's trigger area, which tells when the Raider has crossed.</summary>
    public const float LineAreaWidth = 1.2f;

    /// <summary>Width of each HUD column beside the field's view, canvas pixels. The HUD lives there, never over the field.</summary>
    public const float HudColumnWidth = 160f;

    /// <summary>Top-left corner of the field's view on the canvas: between the two HUD columns.</summary>
    public static readonly Vector2 ViewportPosition = new(HudColumnWidth, 0);

    /// <summary>Size of the field's view on the canvas.</summary>
    public static readonly Vector2 ViewportSize = new(UiElement.CanvasSize.X - 2 * HudColumnWidth, UiElement.CanvasSize.Y);

    /// <summary>
    /// The camera's resting orthographic size: the whole field and its walls across the view. Zoomed in by 4
    /// (to 7.2) and moved 7 sideways, the view shows the whole height of the field, the half from the centre
    /// line to its end wall, and the name tags of characters at the top wall.
    /// </summary>
    public const float CameraRestSize = 11.2f;

    /// <summary>Builds the field, walls, centre line with the mode's judge and the stage camera; returns the camera.</summary>
    public static GameObject Build(Scene scene, ModeKit kit)
    {
        var camera = scene.CreateObject("Main Camera", ShakeBehaviour.DefaultCameraPosition);
        camera.AddComponent(new Camera2D { orthographicSize = CameraRestSize, background = Palette.Night, viewportPosition = ViewportPosition, viewportSize = ViewportSize });
        camera.AddComponent(new ShakeBehaviour());
        // The view keeps to the field and its walls: zoomed in, no dark beyond the end wall takes the field's room.
        var reach = new Vector2(HalfWidth + WallThickness, HalfHeight + WallThickness);
        camera.AddComponent(new CameraFraming { bounds = (-reach, reach) });

        BuildGround(scene);
        BuildWalls(scene);
        BuildCentreLine(scene, kit.CreateCentreLineJudge());
        return camera;
    }

    private static void BuildGround(Scene scene)
    {
        var ground = scene.CreateObject("Field", new Vector3(0, 0, 5));
        ground.AddComponent(new SpriteRenderer { shape = ShapeKind.Box, color = Palette.Grass, size = new Vector2(HalfWidth * 2, HalfHeight * 2), sortingOrder = -100 });
        // The start's count, large over the middle of the field, above everything on it.
        var count = ground.AddComponent(new TextRenderer { text = "", size = 4.2f, color = Palette.Accent, sortingOrder = 300, offset = new Vector2(0, 0.6f) });
        ground.AddComponent(new StageCountdown { count = count });
        // Mowing stripes, mirrored about the centre line.
        const int stripes = 11;
        var stripeWidth = HalfWidth * 2 / stripes;
        for (var i = 0; i < stripes; i += 2)
        {
            var x = -HalfWidth + stripeWidth * (i + 0.5f);
            var stripe = scene.CreateObject($"Field Stripe {i}", new Vector3(x, 0, 5), 0, ground);
            stripe.AddComponent(new SpriteRenderer { shape = ShapeKind.Box, color = Palette.GrassStripe, size = new Vector2(stripeWidth, HalfHeight * 2), sortingOrder = -99 });
        }
        foreach (var team in new[] { Team.Left, Team.Right })
        {
            var sign = team == Team.Left ? -1 : 1;
            var zone = scene.CreateObject($"{team} Home Zone", new Vector3(sign * (HalfWidth - 1.5f), 0, 5), 0, ground);
            zone.AddComponent(new SpriteRenderer { shape = ShapeKind.Box, color = Palette.Of(team).WithAlpha(0.16f), size = new Vector2(3f, HalfHeight * 2), sortingOrder = -98 });
            var endLine = scene.CreateObject($"{team} End Line", new Vector3(sign * (HalfWidth - 0.12f), 0, 5), 0, ground);
            endLine.AddComponent(new SpriteRenderer { shape = ShapeKind.Box, color = Palette.Of(team).WithAlpha(0.85f), size = new Vector2(0.24f, HalfHeight * 2), sortingOrder = -95 });
            var mark = scene.CreateObject($"{team} Half Circle", new Vector3(sign * 7f, 0, 5), 0, ground);
            mark.AddComponent(new SpriteRenderer { shape = ShapeKind.Ring, color = Palette.Chalk.WithAlpha(0.35f), size = new Vector2(3.2f, 3.2f), sortingOrder = -97 });
        }
        var border = scene.CreateObject("Field Border", new Vector3(0, 0, 5), 0, ground);
        border.AddComponent(new SpriteRenderer { shape = ShapeKind.Box, color = Rgba.Clear, outline = Palette.Chalk.WithAlpha(0.8f), size = new Vector2(HalfWidth * 2, HalfHeight * 2), sortingOrder = -96 });
    }

    private static void BuildWalls(Scene scene)
    {
        var w = HalfWidth * 2 + WallThickness * 2;
        var h = HalfHeight * 2 + WallThickness * 2;
        var off = WallThickness / 2;
        Wall(scene, "Top Wall", new Vector2(0, HalfHeight + off), new Vector2(w, WallThickness));
        Wall(scene, "Bottom Wall", new Vector2(0, -HalfHeight - off), new Vector2(w, WallThickness));
        Wall(scene, "Left Wall", new Vector2(-HalfWidth - off, 0), new Vector2(WallThickness, h));
        Wall(scene, "Right Wall", new Vector2(HalfWidth + off, 0), new Vector2(WallThickness, h));
    }

    private static void Wall(Scene scene, string name, Vector2 at, Vector2 size)
    {
        var wall = scene.CreateObject(name, new Vector3(at, 0));
        wall.AddComponent(new BoxCollider { Size = size });
        wall.AddComponent(new SpriteRenderer { shape = ShapeKind.Box, color = Palette.Wall, size = size, sortingOrder = -90 });
    }

    private static void BuildCentreLine(Scene scene, Players.CentreLineJudge judge)
    {
        var line = scene.CreateObject("MidBorder", new Vector3(0, 0, 0));
        line.AddComponent(new BoxCollider { Size = new Vector2(LineWidth, HalfHeight * 2) });
        line.AddComponent(new SpriteRenderer { shape = ShapeKind.Box, color = Palette.Chalk, size = new Vector2(0.16f, HalfHeight * 2), sortingOrder = -80 });

        // The area around the line is its own object: crossing is judged on leaving it.
        var area = scene.CreateObject("MidLineArea", new Vector3(0, 0, 0));
        area.AddComponent(new BoxCollider { Size = new Vector2(LineAreaWidth, HalfHeight * 2), IsTrigger = true });
        area.AddComponent(new SpriteRenderer { shape = ShapeKind.Box, color = Palette.Chalk.WithAlpha(0.12f), size = new Vector2(LineAreaWidth, HalfHeight * 2), sortingOrder = -81 });
        area.AddComponent(new SoundSource { clip = "crossing" });
        var glow = scene.CreateObject("MidLineGlow", new Vector3(0, 0, 0), 0, area);
        glow.AddComponent(new SpriteRenderer { shape = ShapeKind.Box, color = Palette.Accent.WithAlpha(0.45f), size = new Vector2(LineAreaWidth, HalfHeight * 2), sortingOrder = -79 });
        judge.midLineAnimation = glow;
        area.AddComponent(judge);
    }
}
