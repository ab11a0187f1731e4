using System.Collections;
using System.Globalization;
using Midline.Engine.Core;
using Midline.Engine.Timing;
using Midline.Engine.UI;
using Midline.Game.Frontend;

namespace Midline.Game.Match;

/// <summary>
/// A frame-rate readout in the top-left corner, off unless the profile's setting or the command line asks for it.
/// It counts the frames actually drawn over the wall clock, so a run on fixed game frames still reads its real rate.
/// </summary>
public sealed class Fps : Component
{
    /// <summary>The text drawn.</summary>
    public string label = "";

    /// <summary>The last frame rate measured.</summary>
    public float count;

    /// <summary>The game's time scale; the readout says "Pause" unless it is exactly 1.</summary>
    public float timeScale = 1f;

    private long _framesBefore;
    private double _realBefore;

    /// <summary>Whether the readout is shown: the profile's setting, or the command line's --show-fps.</summary>
    public bool Shown => Host.Device.ShowFrameRate || Host.Prefs.GetInt(ProfileKeys.ShowFps) == 1;

    /// <inheritdoc />
    public override void Start()
    {
        _framesBefore = Host.Clock.FrameCount;
        _realBefore = Host.Clock.RealTime;
        StartSequence(Measure());
    }

    /// <summary>A paused stage stops the measuring loop, so the readout itself says so.</summary>
    public override bool UpdatesWhilePaused => true;

    /// <inheritdoc />
    public override void Update()
    {
        // Read off the profile only for a readout that can be seen.
        if (Host.Drawn && GetComponent<UiText>() is { } text)
        {
            text.text = !Shown ? "" : Scene.Paused ? "Pause" : label;
        }
    }

    private IEnumerator Measure()
    {
        while (true)
        {
            if (timeScale == 1f)
            {
                yield return Wait.Seconds(0.1);
                var frames = Host.Clock.FrameCount - _framesBefore;
                var seconds = Host.Clock.RealTime - _realBefore;
                _framesBefore = Host.Clock.FrameCount;
                _realBefore = Host.Clock.RealTime;
                if (frames > 0 && seconds > 0)
                {
                    count = MathF.Round((float)(frames / seconds), MidpointRounding.ToEven);
                    label = "FPS :" + count.ToString(CultureInfo.InvariantCulture);
                }
            }
            else
            {
                label = "Pause";
            }
            yield return Wait.Seconds(0.5);
        }
    }
}
