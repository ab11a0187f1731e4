using System.Collections;
using System.Globalization;
using Midline.Engine.Core;
using Midline.Engine.Timing;
using Midline.Engine.UI;

namespace Midline.Game.Match;

/// <summary>A frame-rate readout in the top-left corner.</summary>
public sealed class Fps : Component
{
    /// <summary>The text drawn.</summary>
    public string label = "";

    /// <summary>The last frame rate measured.</summary>
    public float count;

    /// <summary>The game's time scale; the readout says "Pause" unless it is exactly 1.</summary>
    public float timeScale = 1f;

    /// <inheritdoc />
    public override void Start() => StartSequence(Measure());

    /// <summary>A paused stage stops the measuring loop, so the readout itself says so.</summary>
    public override bool UpdatesWhilePaused => true;

    /// <inheritdoc />
    public override void Update()
    {
        if (GetComponent<UiText>() is { } text)
        {
            text.text = Scene.Paused ? "Pause" : label;
        }
    }

    private IEnumerator Measure()
    {
        while (true)
        {
            if (timeScale == 1f)
            {
                yield return Wait.Seconds(0.1);
                count = MathF.Round(1f / MathF.Max(Host.Clock.DeltaTime, 1e-6f), MidpointRounding.ToEven);
                label = "FPS :" + count.ToString(CultureInfo.InvariantCulture);
            }
            else
            {
                label = "Pause";
            }
            yield return Wait.Seconds(0.5);
        }
    }
}
