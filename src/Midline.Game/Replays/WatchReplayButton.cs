using Midline.Engine.Core;

namespace Midline.Game.Replays;

/// <summary>Shows the results screen's "Watch replay" once the match is kept; where it could not be, the button stays hidden.</summary>
public sealed class WatchReplayButton : Component
{
    /// <summary>The button, hidden until then.</summary>
    public GameObject? button;

    /// <inheritdoc />
    public override void Update()
    {
        if (Host.Session.Get<ReplayRecorder>() is not { Recording: false } recorder)
        {
            return;
        }
        button?.SetActive(recorder.LastKept != null);
        Enabled = false;
    }
}
