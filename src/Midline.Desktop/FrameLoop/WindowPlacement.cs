namespace Midline.Desktop.FrameLoop;

/// <summary>
/// Where the window opens. A first start takes the largest 16:9 window within nine tenths of the monitor's work
/// area (the screen less the desktop's panels), centred on it; a later start puts the window back where the
/// player left it, as long as it still fits wholly on one of the monitors there are now, else it opens as the
/// first time. The game's canvas letterboxes into any window, so a small window shows the whole menu.
/// </summary>
public static class WindowPlacement
{
    /// <summary>The share of the work area a first window takes at most, in each direction.</summary>
    public const double ScreenShare = 0.9;

    /// <summary>The size a first window is at least, where the work area has room for it.</summary>
    public const int MinWidth = 640;

    /// <inheritdoc cref="MinWidth"/>
    public const int MinHeight = 360;

    /// <summary>The smallest window the player may make, and the smallest one put back.</summary>
    public const int SmallestWidth = 320;

    /// <inheritdoc cref="SmallestWidth"/>
    public const int SmallestHeight = 180;

    /// <summary>The first start's window on a work area: the largest 16:9 within its share of it, centred; never larger than the area.</summary>
    public static ScreenRect Fit(ScreenRect area)
    {
        var width = (int)(area.Width * ScreenShare);
        var height = (int)(area.Height * ScreenShare);
        if (width * 9 > height * 16)
        {
            width = height * 16 / 9;
        }
        else
        {
            height = width * 9 / 16;
        }
        if (width < MinWidth)
        {
            // A tiny screen: the minimum where it fits, else the whole width or height, still 16:9.
            width = Math.Min(MinWidth, area.Width);
            height = width * 9 / 16;
            if (height > area.Height)
            {
                height = area.Height;
                width = Math.Min(area.Width, height * 16 / 9);
            }
        }
        return Centred(area, width, height);
    }

    /// <summary>A monitor's work area: the monitor less what the desktop keeps for itself (its work area), or the whole monitor.</summary>
    public static ScreenRect WorkAreaOf(ScreenRect monitor, ScreenRect? desktopWorkArea)
    {
        if (desktopWorkArea is not { } area)
        {
            return monitor;
        }
        var shared = monitor.Intersect(area);
        return shared.IsEmpty ? monitor : shared;
    }

    /// <summary>A window of a size centred on an area (its top-left kept on the area when it is larger).</summary>
    public static ScreenRect Centred(ScreenRect area, int width, int height) =>
        new(area.X + Math.Max(0, (area.Width - width) / 2), area.Y + Math.Max(0, (area.Height - height) / 2), width, height);

    /// <summary>
    /// The window for this start: the saved one if a monitor's work area holds it whole and it is no smaller than
    /// the smallest window, else the first start's window on the current monitor.
    /// </summary>
    public static ScreenRect Choose(IReadOnlyList<ScreenRect> workAreas, int current, ScreenRect? saved)
    {
        if (saved is { } s && s.Width >= SmallestWidth && s.Height >= SmallestHeight && workAreas.Any(area => area.Contains(s)))
        {
            return s;
        }
        var index = current >= 0 && current < workAreas.Count ? current : 0;
        return Fit(workAreas[index]);
    }
}
