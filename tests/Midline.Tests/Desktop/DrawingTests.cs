using System.Numerics;
using Midline.Desktop.Art;
using Midline.Desktop.Drawing;
using Midline.Engine.Rendering;

namespace Midline.Tests.Desktop;

/// <summary>How thick outlines come out, the band a trail is drawn as, and how drawn pixels are counted.</summary>
public sealed class DrawingTests
{
    // A big panel or the field border gets a thin even line; small round buttons keep their ring.
    [Theory]
    [InlineData(ShapeKind.RoundedBox, 520, 430, 1, 3)]
    [InlineData(ShapeKind.RoundedBox, 520, 430, 1.5, 4.5)]
    [InlineData(ShapeKind.RoundedBox, 320, 64, 1, 3)]
    [InlineData(ShapeKind.Circle, 80, 80, 1, 6.4)]
    [InlineData(ShapeKind.Circle, 190, 190, 1, 8)]
    [InlineData(ShapeKind.Box, 10, 10, 0.5, 1.5)]
    public void Ui_outlines_are_thin_on_big_shapes_and_in_proportion_on_small_round_ones(ShapeKind kind, float w, float h, float scale, float expected) =>
        Assert.Equal(expected, OutlineWidth.ForUi(kind, new Vector2(w, h), scale), 3);

    [Theory]
    [InlineData(60, 3.6)]
    [InlineData(10, 1.5)]
    public void World_outlines_follow_the_camera_but_never_vanish(float pixelsPerUnit, float expected) =>
        Assert.Equal(expected, OutlineWidth.ForWorld(new Vector2(1000, 600), pixelsPerUnit), 3);

    [Fact]
    public void A_trail_narrows_and_fades_from_its_head_to_its_tail()
    {
        var edges = TrailBand.Edges([(new(0, 0), 1f), (new(10, 0), 0.5f), (new(20, 0), 0f)], 10);

        Assert.Equal([0f, 5f, 10f], edges.Select(e => MathF.Round(Vector2.Distance(e.Left, e.Right), 3)));
        Assert.Equal([0f, 0.5f, 1f], edges.Select(e => e.Alpha));
        // Square across the way it runs.
        Assert.All(edges, e => Assert.Equal(0, (e.Left - e.Right).X, 3));
    }

    [Fact]
    public void Crowded_points_are_one_keeping_the_newest_age_and_a_lone_point_draws_nothing()
    {
        var edges = TrailBand.Edges([(new(0, 0), 0.8f), (new(10, 0), 0.4f), (new(10.1f, 0), 0f)], 10);
        Assert.Equal(2, edges.Count);
        Assert.Equal(1f, edges[^1].Alpha);

        Assert.Empty(TrailBand.Edges([(new(5, 5), 0f), (new(5.2f, 5), 0f)], 10));
    }

    // A picture without art shows a lettered stand-in, which is easy to miss in a scene nobody opened.
    [Fact]
    public void Every_animal_role_icon_and_the_hand_have_art_of_their_own()
    {
        var art = SpriteArt.CreateDefault();
        var ids = Midline.Game.Frontend.Animals.All.Select(Midline.Game.Frontend.Animals.SpriteOf)
            .Concat(["icon/attack", "icon/defence", "icon/mine", "icon/hand"]);
        Assert.All(ids, id => Assert.True(art.Has(id), $"no art for {id}"));
    }

    // The frame bench draws as many pixels as the tally counts, so a shape counts only what lands in the window.
    [Theory]
    [InlineData(false, 100, 100, 20, 20, 400, 0, 0)]
    [InlineData(true, 100, 100, 20, 20, 0, 314.2, 0)]
    [InlineData(false, 0, 100, 20, 20, 200, 0, 0)]
    [InlineData(false, -50, 100, 20, 20, 0, 0, 0)]
    [InlineData(false, 640, 360, 2560, 1440, 0, 0, 921600)]
    [InlineData(true, 640, 360, 500, 500, 0, 0, 196349.5)]
    public void The_draw_tally_counts_the_pixels_a_shape_covers_inside_the_window(bool round, float x, float y, float w, float h,
        double corner, double roundArea, double large)
    {
        var tally = new DrawTally();
        tally.Fill(round, new Vector2(x, y), new Vector2(w, h), new Vector2(1280, 720));

        Assert.Equal((corner, roundArea, large), (Math.Round(tally.Cornered.Area, 1), Math.Round(tally.Round.Area, 1), Math.Round(tally.Large.Area, 1)));
        Assert.Equal(corner + roundArea + large > 0 ? 1 : 0, tally.Cornered.Count + tally.Round.Count + tally.Large.Count);
    }
}
