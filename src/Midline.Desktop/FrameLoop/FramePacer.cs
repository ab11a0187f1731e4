namespace Midline.Desktop.FrameLoop;

/// <summary>
/// When the window's frames are due. Frames fall on a fixed schedule of whole frame lengths, so a wait that
/// overruns (a sleep wakes late) takes its time from the next frame instead of adding up into a lower rate,
/// and a wait cut short never adds up into a higher one. After a stall of more than a frame the schedule
/// starts again from the present rather than racing to catch up.
/// </summary>
public sealed class FramePacer
{
    private TimeSpan _due;

    /// <summary>Starts the schedule: the first frame is due one frame length after <paramref name="now"/>.</summary>
    public FramePacer(int framesPerSecond, TimeSpan now)
    {
        FrameLength = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / framesPerSecond);
        _due = now + FrameLength;
    }

    /// <summary>The time between frames.</summary>
    public TimeSpan FrameLength { get; }

    /// <summary>How long until the next frame is due; zero or less once it is.</summary>
    public TimeSpan Left(TimeSpan now) => _due - now;

    /// <summary>Starts the next frame at <paramref name="now"/>, once the current one is due.</summary>
    public void Advance(TimeSpan now)
    {
        _due += FrameLength;
        if (_due <= now)
        {
            _due = now + FrameLength;
        }
    }
}
