namespace Midline.Engine.Audio;

/// <summary>Where sound requests go: the desktop's synthesiser, or nothing.</summary>
public interface IAudioOutput
{
    /// <summary>Plays a named sound once.</summary>
    void Play(string clip, float volume);
}

/// <summary>Sound output that keeps a record of what was asked, for headless runs and tests.</summary>
public sealed class RecordingAudio : IAudioOutput
{
    private readonly List<string> _played = new();

    /// <summary>Every clip requested so far, in order.</summary>
    public IReadOnlyList<string> Played => _played;

    /// <inheritdoc />
    public void Play(string clip, float volume)
    {
        // Headless matches run for hours in simulation; keep the record bounded.
        if (_played.Count > 10_000)
        {
            _played.RemoveRange(0, 5_000);
        }
        _played.Add(clip);
    }
}
