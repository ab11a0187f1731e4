using Midline.Desktop.Drawing;

namespace Midline.Desktop.FrameLoop;

/// <summary>The window as it opened: its GL renderer (null when it could not be read), whether it multisamples, and its painter.</summary>
public sealed record OpenedWindow(string? Renderer, bool Multisampled, Painter Painter);
