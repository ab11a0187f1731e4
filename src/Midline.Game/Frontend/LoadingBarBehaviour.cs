using Midline.Engine.Core;
using Midline.Engine.UI;

namespace Midline.Game.Frontend;

/// <summary>Fills the loading bar over the time the loading screen is shown.</summary>
public sealed class LoadingBarBehaviour : Component
{
    /// <summary>Width of the full bar in canvas pixels.</summary>
    public float fullWidth = 500;

    /// <summary>Seconds to fill.</summary>
    public float seconds = 5;

    private double _started;

    /// <inheritdoc />
    public override void Start() => _started = Host.Clock.Time;

    /// <inheritdoc />
    public override void Update()
    {
        if (GetComponent<UiElement>() is { } rect)
        {
            var t = Math.Clamp((float)((Host.Clock.Time - _started) / seconds), 0f, 1f);
            rect.size = rect.size with { X = fullWidth * t };
        }
    }
}
