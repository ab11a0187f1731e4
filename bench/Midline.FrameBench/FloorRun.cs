/*
 * Turns per-frame averages into a fixed set of equal shapes and texts, then draws that set every
 * frame in a raylib window. Draw first derives counts and mean sizes, then runs warm-up and
 * measured frames through one loop, reading the CPU clocks only around the measured part. Spot and
 * Tone give each shape its place and colour from its index, so every run draws the same pictures.
 * Window, font and drawing calls must stay on one thread in this order, since raylib needs an open
 * window to load and draw.
 */
using System.Numerics;
using Midline.Desktop.Drawing;
using Midline.Desktop.FrameLoop;
using Raylib_cs;

namespace Midline.FrameBench;

/// <summary>
/// The floor: the least a raylib program can spend drawing what our frame draws. It opens the same window and
/// paces it the same way, and each frame draws as many plain circles, rectangles, outlines and texts as our
/// frame did on average, covering as many pixels, with raylib's own calls and no game behind them.
/// </summary>
internal static class FloorRun
{
    private const string Sample = "Defender Support Stage 1 of 4 You raid: touch the Defenders and come home 0 34 MOVE GRAB HIDE Space Enter Q ";

    public static unsafe FrameFigures Draw(DrawnPerFrame drawn, bool multisample, double warmUp, double seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (multisample ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(1280, 720, "Midline floor");
        var texts = (int)Math.Round(drawn.Texts);
        var pixelSize = texts > 0 ? (float)(drawn.TextPixels / drawn.Texts) : 20;
        var letters = texts > 0 ? (int)Math.Round(drawn.Glyphs / drawn.Texts) : 0;
        var font = Raylib.LoadFontEx(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans-Bold.ttf"), FontSet.RasterSizeFor(pixelSize), null, 0);
        // One copy more than the whole number that fits makes the text always long enough to cut
        // to exactly the wanted length; zero letters gives an empty line.
        var line = string.Concat(Enumerable.Repeat(Sample, letters / Sample.Length + 1))[..letters];

        var round = (int)Math.Round(drawn.RoundFills);
        var corner = (int)Math.Round(drawn.CornerFills);
        // Solves area = πr² for the mean circle: 10 circles covering 31,416 pixels average 3,141.6
        // each, a radius of about 31.6. With no circles the radius stays 0 and the division is
        // skipped.
        var radius = round > 0 ? MathF.Sqrt((float)(drawn.RoundArea / round / Math.PI)) : 0;
        var side = corner > 0 ? MathF.Sqrt((float)(drawn.CornerArea / corner)) : 0;
        var roundOutlines = (int)Math.Round(drawn.RoundOutlines);
        var cornerOutlines = (int)Math.Round(drawn.CornerOutlines);
        // Span and width arrive as sums over both outline kinds, so one count divides both; the
        // minimum of 1 avoids dividing by zero when there are no outlines.
        var outlineCount = Math.Max(1, drawn.RoundOutlines + drawn.CornerOutlines);
        var outlineSide = (float)(drawn.OutlineSpan / outlineCount);
        var outlineWidth = (float)(drawn.OutlineWidth / outlineCount);
        var large = (int)Math.Round(drawn.LargeFills);
        var largeArea = large > 0 ? (float)(drawn.LargeArea / large) : 0;
        // Gives the mean large area a 16:9 shape, as the window has: 230,400 pixels become 640 by
        // 360. Each side is capped at the window's.
        var largeSize = new Vector2(MathF.Min(1280, MathF.Sqrt(largeArea * 16 / 9)), MathF.Min(720, MathF.Sqrt(largeArea * 9 / 16)));

        var wall = System.Diagnostics.Stopwatch.StartNew();
        var pacer = new FramePacer(WindowRunner.TargetFps, wall.Elapsed);
        var warmFrames = (int)Math.Round(warmUp * WindowRunner.TargetFps);
        var frames = (int)Math.Round(seconds * WindowRunner.TargetFps);
        double drawTotal = 0, threadStart = 0, processStart = 0, wallStart = 0;
        var others = default(ThreadTimes);
        for (var frame = 0; frame < warmFrames + frames; frame++)
        {
            // Warm-up frames do the same work as measured ones; the starting readings wait for the
            // first frame that counts.
            if (frame == warmFrames)
            {
                others = ThreadTimes.Read();
                (threadStart, processStart, wallStart) = (CpuClock.Thread(), CpuClock.Process(), wall.Elapsed.TotalSeconds);
            }
            var drawStart = CpuClock.Thread();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            for (var i = 0; i < large; i++)
            {
                // The factor runs through 0, 0.5 and 1, placing rectangles at the top left, the
                // centre and the bottom right, always inside the window.
                Raylib.DrawRectangleV((new Vector2(1280, 720) - largeSize) * (i % 3 / 2f), largeSize, Tone(i + 11));
            }
            for (var i = 0; i < round; i++)
            {
                // Spot returns a top-left corner, so the radius is added to reach the centre that
                // raylib expects.
                Raylib.DrawCircleV(Spot(i, frame, 2 * radius) + new Vector2(radius), radius, Tone(i));
            }
            for (var i = 0; i < corner; i++)
            {
                Raylib.DrawRectangleV(Spot(i + 7, frame, side), new Vector2(side), Tone(i + 3));
            }
            for (var i = 0; i < roundOutlines; i++)
            {
                // Raylib picks the ring's segments itself (segments 0), as smooth as its own circles.
                var at = Spot(i + 13, frame, outlineSide) + new Vector2(outlineSide / 2);
                // The thickness is taken inwards from the outer radius, so the ring stays within
                // its span.
                Raylib.DrawRing(at, outlineSide / 2 - outlineWidth, outlineSide / 2, 0, 360, 0, Tone(i + 5));
            }
            for (var i = 0; i < cornerOutlines; i++)
            {
                var at = Spot(i + 19, frame, outlineSide);
                Raylib.DrawRectangleLinesEx(new Rectangle(at.X, at.Y, outlineSide, outlineSide), outlineWidth, Tone(i + 9));
            }
            for (var i = 0; i < texts; i++)
            {
                Raylib.DrawTextEx(font, line, Spot(i + 17, frame, 4 * pixelSize), pixelSize, 0, Color.White);
            }
            Raylib.EndDrawing();
            if (frame >= warmFrames)
            {
                // Includes EndDrawing but not the wait below, which counts only towards the thread
                // and process totals.
                drawTotal += CpuClock.Thread() - drawStart;
            }
            // The same wait as the game's window: short sleeps, polling events, until the frame is due.
            while (pacer.Left(wall.Elapsed) > TimeSpan.Zero)
            {
                Thread.Sleep(1);
                Raylib.PollInputEvents();
            }
            pacer.Advance(wall.Elapsed);
        }
        // Read before the font and window are released, so that teardown stays out of the figures.
        var (threadEnd, processEnd, wallEnd) = (CpuClock.Thread(), CpuClock.Process(), wall.Elapsed.TotalSeconds);
        others = ThreadTimes.Read() - others;
        Raylib.UnloadFont(font);
        Raylib.CloseWindow();
        // Update time is 0 because no game runs here; the factor 1000 turns seconds into
        // milliseconds per frame.
        return new FrameFigures(frames, 0, 1000 * drawTotal / frames, 1000 * (threadEnd - threadStart) / frames,
            1000 * (processEnd - processStart) / frames, 1000 * others.Renderer / frames, 1000 * others.Runtime / frames, frames / (wallEnd - wallStart), "", multisample, drawn);
    }

    // Places spread over the window, shapes wholly inside it, that drift a little from frame to frame, as moving characters do.
    private static Vector2 Spot(int i, int frame, float size)
    {
        // At least 1 in each direction, so the remainders below never divide by zero, even for a
        // shape larger than the window.
        var room = Vector2.Max(Vector2.One, new Vector2(1280, 720) - new Vector2(size));
        return new Vector2((i * 211 + frame) % room.X, (i * 127 + frame / 2) % room.Y);
    }

    /// <summary>
    /// The remainders keep each channel within a byte, red for example from 60 to 249.
    /// </summary>
    private static Color Tone(int i) => new((byte)(60 + i * 37 % 190), (byte)(80 + i * 53 % 170), (byte)(70 + i * 29 % 180), (byte)255);
}
