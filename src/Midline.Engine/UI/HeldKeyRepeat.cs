namespace Midline.Engine.UI;

/// <summary>
/// A key held down in a text field acts again and again, as a typist expects of Backspace: once when it goes
/// down, then after a pause many times a second until it is let go. Counted in game time, so a test steps it.
/// </summary>
public sealed class HeldKeyRepeat
{
    /// <summary>How long the key must stay down before it repeats, seconds.</summary>
    public const double Delay = 0.45;

    /// <summary>How often it repeats after that, seconds.</summary>
    public const double Interval = 0.05;

    private double _next = double.PositiveInfinity;

    /// <summary>How many times the key acts in this frame: its press, and the repeats that fell due while it stayed down.</summary>
    public int Count(bool pressed, bool held, double time)
    {
        if (pressed)
        {
            _next = time + Delay;
            return 1;
        }
        if (!held)
        {
            _next = double.PositiveInfinity;
            return 0;
        }
        var count = 0;
        // A slow frame catches up, but never by more than a few letters at once.
        while (time >= _next && count < 4)
        {
            _next += Interval;
            count++;
        }
        if (time >= _next)
        {
            _next = time + Interval;
        }
        return count;
    }
}
