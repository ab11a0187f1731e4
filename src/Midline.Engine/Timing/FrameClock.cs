namespace Midline.Engine.Timing;

/// <summary>The game clock of one host: counted game time, the frame's duration and the frame number.</summary>
public sealed class FrameClock
{
    /// <summary>Length of one physics step in seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Game seconds since the host started.</summary>
    public double Time { get; private set; }

    /// <summary>Duration of the current frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Number of frames begun so far.</summary>
    public long FrameCount { get; private set; }

#pragma warning disable RS0030 // A real clock for displays such as the frame rate: game time never reads it.
    /// <summary>Wall-clock seconds since the host started, for displays such as the frame rate.</summary>
    public double RealTime => _wall.Elapsed.TotalSeconds;

    private readonly System.Diagnostics.Stopwatch _wall = System.Diagnostics.Stopwatch.StartNew();
#pragma warning restore RS0030
    private long _ticks;

    /// <summary>Game time in whole nanoseconds.</summary>
    internal long Ticks => _ticks;

    /// <summary>Nanoseconds the current frame added.</summary>
    internal long FrameTicks { get; private set; }

    /// <summary>Converts counted nanoseconds to seconds, as <see cref="Time"/> does.</summary>
    internal static double ToSeconds(long ticks) => ticks / 1_000_000_000.0;

    /// <summary>Game time in whole nanoseconds, as a recording keeps it.</summary>
    public long TimeTicks => _ticks;

    /// <summary>The current frame's duration exactly as the host was given it.</summary>
    public double FrameSeconds { get; private set; }

    /// <summary>Sets a clock that has not run yet to a recorded time and frame number, so a replay counts on from there.</summary>
    public void StartAt(long ticks, long frameCount)
    {
        if (FrameCount != 0 || _ticks != 0)
        {
            throw new InvalidOperationException("the clock has already run");
        }
        _ticks = ticks;
        Time = ToSeconds(ticks);
        FrameCount = frameCount;
    }

    // Time is counted in whole nanoseconds so that the same frames give the same clock everywhere.
    internal void Advance(double deltaSeconds)
    {
        var ticks = (long)Math.Round(deltaSeconds * 1_000_000_000.0);
        _ticks += ticks;
        FrameTicks = ticks;
        Time = ToSeconds(_ticks);
        DeltaTime = (float)deltaSeconds;
        FrameSeconds = deltaSeconds;
        FrameCount++;
    }
}
