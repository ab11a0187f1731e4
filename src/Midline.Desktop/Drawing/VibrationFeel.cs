using System.Numerics;

namespace Midline.Desktop.Drawing;

/// <summary>
/// How a vibration feels on the desktop: a short rumble of the gamepad where one is connected, otherwise a small
/// shake of the picture for a quarter of a second.
/// </summary>
public sealed class VibrationFeel
{
    /// <summary>How long the picture shakes, seconds.</summary>
    public const double ShakeSeconds = 0.25;

    /// <summary>How far the picture moves at the start of a shake, in canvas pixels.</summary>
    public const float ShakePixels = 6f;

    /// <summary>How long the gamepad rumbles, seconds.</summary>
    public const float RumbleSeconds = 0.2f;

    private double _handled = -1;
    private bool _shaking;

    /// <summary>
    /// Looks at the device's last vibration once a frame. Returns true when a new one should rumble the gamepad now,
    /// and gives the picture's offset in canvas pixels (zero when nothing shakes).
    /// </summary>
    public bool Update(double lastVibration, double now, bool hasGamepad, out Vector2 offset)
    {
        var rumble = false;
        if (lastVibration >= 0 && lastVibration != _handled)
        {
            _handled = lastVibration;
            rumble = hasGamepad;
            _shaking = !hasGamepad;
        }
        var since = now - _handled;
        if (!_shaking || since < 0 || since > ShakeSeconds)
        {
            _shaking = false;
            offset = Vector2.Zero;
            return rumble;
        }
        // A fast wobble that dies away; made from the time alone, so it needs no random source.
        var fade = (float)(1 - (since / ShakeSeconds));
        var phase = (float)(since * 70);
        offset = new Vector2(MathF.Sin(phase), MathF.Cos(phase * 1.3f)) * ShakePixels * fade;
        return rumble;
    }
}
