namespace Midline.Desktop.FrameLoop;

/// <summary>A rectangle of the desktop in screen coordinates: a monitor, the part of it windows may use, or a window.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    /// <summary>Whether this rectangle holds the other one whole.</summary>
    public bool Contains(ScreenRect other) =>
        other.X >= X && other.Y >= Y && other.X + other.Width <= X + Width && other.Y + other.Height <= Y + Height;

    /// <summary>The part both share; empty (zero size) when they do not meet.</summary>
    public ScreenRect Intersect(ScreenRect other)
    {
        var left = Math.Max(X, other.X);
        var top = Math.Max(Y, other.Y);
        var right = Math.Min(X + Width, other.X + other.Width);
        var bottom = Math.Min(Y + Height, other.Y + other.Height);
        return right > left && bottom > top ? new ScreenRect(left, top, right - left, bottom - top) : default;
    }

    /// <summary>Whether it has no area.</summary>
    public bool IsEmpty => Width <= 0 || Height <= 0;
}
