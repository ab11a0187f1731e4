using Midline.Engine.Audio;
using Raylib_cs;

namespace Midline.Desktop.Audio;

/// <summary>
/// Sound through the machine's audio device, every clip made by <see cref="ClipSynth"/> the first time it
/// is asked for. A few copies of each clip let quick repeats overlap instead of cutting each other off.
/// </summary>
public sealed class SynthAudio : IAudioOutput, IDisposable
{
    private const int VoicesPerClip = 4;
    private readonly Dictionary<string, Voices> _clips = new(StringComparer.Ordinal);
    private bool _closed;

    private SynthAudio()
    {
    }

    /// <summary>Opens the audio device; null when the machine has none, and the game then runs silent.</summary>
    public static SynthAudio? TryOpen()
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady() ? new SynthAudio() : null;
    }

    /// <inheritdoc />
    public void Play(string clip, float volume)
    {
        if (_closed || volume <= 0)
        {
            return;
        }
        if (!_clips.TryGetValue(clip, out var voices))
        {
            voices = Load(clip);
            _clips[clip] = voices;
        }
        var sound = voices.Next();
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sound);
    }

    /// <summary>Unloads the clips and closes the device.</summary>
    public void Dispose()
    {
        if (_closed)
        {
            return;
        }
        _closed = true;
        foreach (var voices in _clips.Values)
        {
            voices.Unload();
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private static Voices Load(string clip)
    {
        var wav = WavFile.Encode(ClipSynth.Render(clip), ClipSynth.SampleRate);
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        var all = new Sound[VoicesPerClip];
        all[0] = sound;
        for (var i = 1; i < all.Length; i++)
        {
            all[i] = Raylib.LoadSoundAlias(sound);
        }
        return new Voices(all);
    }

    private sealed class Voices(Sound[] sounds)
    {
        private int _next;

        public Sound Next()
        {
            var s = sounds[_next];
            _next = (_next + 1) % sounds.Length;
            return s;
        }

        public void Unload()
        {
            for (var i = 1; i < sounds.Length; i++)
            {
                Raylib.UnloadSoundAlias(sounds[i]);
            }
            Raylib.UnloadSound(sounds[0]);
        }
    }
}
