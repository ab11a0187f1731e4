namespace Midline.FrameBench;

/// <summary>One measured run, per frame: CPU in milliseconds on the main thread (update, draw, all of it), in the whole process, and of that in the renderer's and the runtime's threads.</summary>
internal sealed record FrameFigures(
    int Frames,
    double UpdateMs,
    double DrawMs,
    double MainThreadMs,
    double ProcessMs,
    double RendererMs,
    double RuntimeMs,
    double FramesPerSecond,
    string Renderer,
    bool Multisampled,
    DrawnPerFrame Drawn);

/// <summary>What one frame draws on average: shapes by kind with the window pixels they cover, outlines with their sizes and thicknesses (added up), and texts.</summary>
internal sealed record DrawnPerFrame(
    double RoundFills,
    double CornerFills,
    double LargeFills,
    double RoundOutlines,
    double CornerOutlines,
    double OutlineSpan,
    double OutlineWidth,
    double Texts,
    double Glyphs,
    double RoundArea,
    double CornerArea,
    double LargeArea,
    double TextPixels);
