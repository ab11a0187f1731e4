using Midline.Engine.Audio;
using Midline.Engine.Core;

namespace Midline.Game.Match;

/// <summary>Plays the stage panel's first sound whenever the panel is shown.</summary>
public sealed class PanelScript : Component
{
    /// <inheritdoc />
    public override void OnEnable() => gameObject.GetComponent<SoundSource>()?.Play();
}
