namespace Midline.Desktop.FrameLoop;

/// <summary>Told where each window frame's work begins and ends, so a benchmark can time update and drawing apart.</summary>
public interface IFrameMeter
{
    /// <summary>The frame's work starts: input, physics and the game's handlers come first.</summary>
    void FrameStarted();

    /// <summary>Drawing starts, inside the frame.</summary>
    void DrawStarted();

    /// <summary>Drawing has ended and the picture has been handed to the screen.</summary>
    void DrawEnded();

    /// <summary>The frame's work has ended; the wait for the next frame follows.</summary>
    void FrameEnded();
}
