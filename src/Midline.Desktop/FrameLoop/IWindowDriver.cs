using Midline.Engine.Core;

namespace Midline.Desktop.FrameLoop;

/// <summary>What runs a window's frames in place of the host's own frame: it steps as many frames as it likes and draws once.</summary>
public interface IWindowDriver
{
    /// <summary>The host on screen now.</summary>
    GameHost Host { get; }

    /// <summary>One window frame of the given wall time; calls <paramref name="draw"/> once to show it.</summary>
    void Frame(double wallSeconds, Action draw);

    /// <summary>Draws over the scene, in window pixels.</summary>
    void DrawOverlay();
}
