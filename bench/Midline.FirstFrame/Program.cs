using Raylib_cs;

namespace Midline.FirstFrame;

/// <summary>
/// A minimal Raylib-cs program: it opens a 1280 x 720 window, draws one frame of a clear, a rectangle and a text
/// with raylib's own font, says "first frame" and closes, as the game does with --quit-after 0 --trace-start.
/// </summary>
internal static class Program
{
    private static int Main()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Midline first frame");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(20, 26, 46, 255));
        Raylib.DrawRectangle(540, 300, 200, 120, new Color(255, 200, 61, 255));
        Raylib.DrawText("MIDLINE", 560, 340, 40, Color.White);
        Raylib.EndDrawing();
        // As the game's --trace-start: the moment start-up is measured to.
        Console.WriteLine("first frame");
        Raylib.CloseWindow();
        return 0;
    }
}
