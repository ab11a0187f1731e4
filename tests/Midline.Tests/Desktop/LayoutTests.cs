/*
 * Checks the arithmetic that places things in the window, with no window open. A letterbox maps
 * the 1280 by 720 canvas into the window, a world view maps world points through a camera into
 * that box, and the text layout breaks and shrinks lines to fit a rectangle. Text is measured by a
 * simple made-up rule, so expected sizes and breaks can be worked out by hand.
 */
using System.Numerics;
using Midline.Desktop.Art;
using Midline.Desktop.Drawing;

namespace Midline.Tests.Desktop;

/// <summary>Where the canvas and the world land in windows of any shape, and how text is set into a rectangle.</summary>
public sealed class LayoutTests
{
    /// <summary>
    /// For 1000 by 800 the width decides: 1000 / 1280 is 0.78125, the canvas is 562.5 high, and
    /// half of what remains is 118.75. The expected 118 shows that the origin is cut to a whole
    /// pixel.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 0, 1)]
    [InlineData(1920, 1080, 0, 0, 1.5)]
    [InlineData(1000, 800, 0, 118, 0.78125)]
    [InlineData(2000, 720, 360, 0, 1)]
    public void The_canvas_fills_the_largest_centred_16_by_9_area(int w, int h, float x, float y, float scale)
    {
        var box = Letterbox.For(w, h);
        Assert.Equal(new Vector2(x, y), box.Origin);
        Assert.Equal(scale, box.Scale, 5);
        var corner = box.ToScreen(new Vector2(1280, 720));
        Assert.True(corner.X <= w && corner.Y <= h);
        Assert.Equal(new Vector2(640, 360), box.ToCanvas(box.ToScreen(new Vector2(640, 360))));
    }

    [Fact]
    public void A_pointer_in_the_bars_is_off_the_canvas()
    {
        // The canvas starts at y 118 here, so y 50 lies in the top bar. It maps to about -87
        // rather than being clamped to the edge, which would make a click in the bar land on the
        // canvas.
        var box = Letterbox.For(1000, 800);
        Assert.False(box.Contains(new Vector2(500, 50)));
        Assert.True(box.ToCanvas(new Vector2(500, 50)).Y < 0);
        Assert.True(box.Contains(new Vector2(500, 400)));
    }

    [Fact]
    public void The_camera_shows_its_size_above_and_below_its_position_with_y_up()
    {
        // The size is half the visible height: 5 above and below y 1 puts the box's top at 6 and
        // its bottom at -4.
        var view = new WorldView(Letterbox.For(1000, 800), new Vector2(2, 1), 0, 5);
        var box = view.Box;
        Assert.Equal(box.Origin + box.Size / 2, view.ToScreen(new Vector2(2, 1)));
        Assert.Equal(box.Origin.Y, view.ToScreen(new Vector2(2, 6)).Y, 3);
        Assert.Equal(box.Origin.Y + box.Size.Y, view.ToScreen(new Vector2(2, -4)).Y, 3);
        Assert.True(view.ToScreen(new Vector2(3, 1)).X > view.ToScreen(new Vector2(2, 1)).X);
        // Counter-clockwise in the world is clockwise-negative on a y-down screen.
        Assert.Equal(-90, view.ToScreenAngle(90));
    }

    [Fact]
    public void A_turned_camera_turns_the_world_the_other_way()
    {
        var view = new WorldView(Letterbox.For(1280, 720), Vector2.Zero, 90, 5);
        var centre = new Vector2(640, 360);
        // With the camera turned a quarter left, a point to its right appears straight below the centre.
        var p = view.ToScreen(new Vector2(1, 0)) - centre;
        Assert.Equal(0, p.X, 3);
        Assert.True(p.Y > 0);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1000, 800)]
    public void The_window_draws_the_stage_camera_where_the_game_reckons_its_view_is(int w, int h)
    {
        // The HUD's place is checked headless against the camera's view; the window must agree with it.
        var game = new GameFixture("BotMainGame");
        var camera = game.Scene.MainCamera!;
        camera.gameObject.Position = new Vector3(-7, 0.5f, -10);
        camera.orthographicSize = 7.2f;
        var box = Letterbox.For(w, h);
        var view = WorldView.Of(box, camera);
        // The camera must cover only part of the canvas, or the comparison below would not test
        // the viewport's offset.
        Assert.False(view.FillsCanvas);
        foreach (var p in new[] { new Vector2(-7, 0.5f), new Vector2(-13.5f, 6.5f), new Vector2(0, -6.5f) })
        {
            var drawn = view.ToScreen(p);
            var reckoned = box.ToScreen(camera.WorldToCanvas(p));
            Assert.Equal(reckoned.X, drawn.X, 2);
            Assert.Equal(reckoned.Y, drawn.Y, 2);
        }
        var (topLeft, size) = view.ScreenViewport;
        Assert.Equal(box.ToScreen(camera.viewportPosition), topLeft);
        // The viewport's height shows twice the camera's size, here 14.4 units.
        Assert.Equal(size.Y / (2 * camera.orthographicSize), view.PixelsPerUnit, 3);
    }

    // Ten pixels per character at size 20: width proportional to length and size.
    private static float Measure(string s, float size) => s.Length * size / 2;

    /// <summary>
    /// Ten characters at size 20 are 100 wide, so a width of 50 needs size 10. Without shrinking
    /// the line keeps its size and overflows, and a line with room to spare is not enlarged.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGHIJ", 20, 50, true, 10)]
    [InlineData("ABCDEFGHIJ", 20, 50, false, 20)]
    [InlineData("ABC", 20, 500, true, 20)]
    public void Shrinking_brings_a_line_within_the_width_and_no_further(string text, float size, float width, bool shrink, float expected)
    {
        var block = TextLayout.Fit(text, width, 100, size, shrink, wrap: false, Measure);
        Assert.Equal(expected, block.FontSize, 0);
        Assert.Single(block.Lines);
    }

    [Fact]
    public void Wrapping_breaks_between_words_and_inside_a_word_too_long_for_a_line()
    {
        // Six characters fit in 60 pixels. "one two" is seven, so it breaks at the space; the
        // eleven-letter word has no space and is cut after six; the line break in the text is
        // kept.
        var lines = TextLayout.Lines("one two three fourfivesix\nend", 60, 20, wrap: true, Measure);
        Assert.Equal(["one", "two", "three", "fourfi", "vesix", "end"], lines);
        Assert.All(lines, l => Assert.True(Measure(l, 20) <= 60));
    }

    [Fact]
    public void Wrapped_text_shrinks_until_its_lines_fit_the_height()
    {
        // At size 20 a line holds ten characters, so these 45 take at least five lines. A smaller
        // size makes lines lower and also lets more words onto each, so the breaks depend on the
        // size chosen.
        var block = TextLayout.Fit("alpha beta gamma delta epsilon zeta eta theta", 100, 50, 20, true, true, Measure);
        Assert.True(block.Lines.Count * block.LineHeight <= 50.5f);
        Assert.All(block.Lines, l => Assert.True(Measure(l, block.FontSize) <= 100.5f));
        Assert.True(block.FontSize >= TextLayout.MinFontSize);
    }

    /// <summary>
    /// The initial is the first letter or digit after the slash, in upper case. With nothing after
    /// the slash it comes from the part before, and an empty id gives a question mark.
    /// </summary>
    [Theory]
    [InlineData("animal/lion", "L")]
    [InlineData("coin", "C")]
    [InlineData("hud/", "H")]
    [InlineData("", "?")]
    [InlineData("ui/_3star", "3")]
    public void A_picture_without_art_shows_the_initial_of_its_name(string id, string initial) =>
        Assert.Equal(initial, SpriteArt.Initial(id));
}
