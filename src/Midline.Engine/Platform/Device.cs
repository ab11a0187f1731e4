namespace Midline.Engine.Platform;

/// <summary>Device services beyond input: vibration and keeping the screen awake.</summary>
public sealed class Device
{
    /// <summary>Times the device was asked to vibrate.</summary>
    public int VibrationCount { get; private set; }

    /// <summary>Game time of the last vibration, or a negative value.</summary>
    public double LastVibrationTime { get; private set; } = -1;

    /// <summary>True once the game asked the screen not to sleep.</summary>
    public bool KeepScreenAwake { get; set; }

    /// <summary>Asks for a short vibration; the desktop shakes the window's border colour instead.</summary>
    public void Vibrate(double now)
    {
        VibrationCount++;
        LastVibrationTime = now;
    }
}
