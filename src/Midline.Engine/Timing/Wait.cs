namespace Midline.Engine.Timing;

/// <summary>What a timed sequence waits for.</summary>
public abstract class Wait
{
    /// <summary>Resume once the game clock has advanced by this many seconds.</summary>
    public static Wait Seconds(double seconds) => new WaitSeconds(seconds);

    /// <summary>Resume after a number of seconds drawn uniformly from [min, max] by the scene's random source.</summary>
    public static Wait Random(float min, float max) => new WaitRandom(min, max);

    /// <summary>Resume at the end of this frame, after drawing.</summary>
    public static Wait EndOfFrame { get; } = new WaitEndOfFrame();

    /// <summary>Resume in the next frame's sequence phase.</summary>
    public static Wait NextFrame { get; } = new WaitNextFrame();
}

internal sealed class WaitSeconds(double seconds) : Wait
{
    public double Duration { get; } = seconds;
}

internal sealed class WaitRandom(float min, float max) : Wait
{
    public float Min { get; } = min;

    public float Max { get; } = max;
}

internal sealed class WaitEndOfFrame : Wait
{
}

internal sealed class WaitNextFrame : Wait
{
}
