using Midline.Engine.Core;

namespace Midline.Engine.Audio;

/// <summary>A sound source on an object: plays its clip through the host's audio output.</summary>
public sealed class SoundSource : Component
{
    /// <summary>Name of the clip the desktop synthesises.</summary>
    public string clip = "";

    /// <summary>Volume in [0, 1].</summary>
    public float volume = 1f;

    /// <summary>Plays when the object is shown.</summary>
    public bool playOnAwake;

    /// <summary>Number of times played, for tests and the HUD.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Plays the clip once.</summary>
    public void Play()
    {
        if (clip.Length == 0)
        {
            return;
        }
        PlayCount++;
        Host.Audio.Play(clip, volume * Host.Mix.EffectsGain);
    }

    /// <inheritdoc />
    public override void OnEnable()
    {
        if (playOnAwake)
        {
            Play();
        }
    }
}
