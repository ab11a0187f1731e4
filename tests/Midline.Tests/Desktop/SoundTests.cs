/*
 * Checks ClipSynth and WavFile by numbers alone, so no sound device is needed. The clip tests
 * render names to float samples and measure length, peak and last sample. The packing test encodes
 * four chosen samples and reads header and data back as little-endian integers.
 */
using System.Buffers.Binary;
using Midline.Desktop.Audio;

namespace Midline.Tests.Desktop;

/// <summary>The synthesised sounds: each audible, short and free of clicks at its ends; and their WAV packing.</summary>
public sealed class SoundTests
{
    public static TheoryData<string> GameClips() =>
        new("click", "whoosh", "tackle", "stun", "explosion", "crossing", "panel", "panel2", "banner", "point", "disappear",
            "dissapear", "countdown");

    [Theory]
    [MemberData(nameof(GameClips))]
    public void Each_game_sound_is_short_audible_and_ends_in_silence(string name)
    {
        Assert.Contains(name, ClipSynth.Names);
        var samples = ClipSynth.Render(name);
        var seconds = samples.Length / (double)ClipSynth.SampleRate;
        Assert.InRange(seconds, 0.03, 1.5);
        Assert.InRange(samples.Max(MathF.Abs), 0.1f, 1f);
        Assert.True(MathF.Abs(samples[^1]) < 0.02f, $"{name} ends on {samples[^1]}");
        // A second render must match sample for sample, so a synth that drew on unseeded noise
        // would fail here.
        Assert.Equal(samples, ClipSynth.Render(name));
    }

    [Fact]
    public void The_sounds_differ_and_an_unknown_name_gives_a_short_soft_blip()
    {
        var known = ClipSynth.Names.Where(n => n != "dissapear").Select(ClipSynth.Render).ToList();
        // Arrays compare by reference, so the first 4000 samples of each clip are rounded to three
        // decimals and joined into text, which Distinct can compare by content.
        Assert.Equal(known.Count, known.Select(s => string.Join(',', s.Take(4000).Select(v => MathF.Round(v, 3)))).Distinct().Count());
        var blip = ClipSynth.Render("no such sound");
        Assert.InRange(blip.Length / (double)ClipSynth.SampleRate, 0.02, 0.15);
        Assert.InRange(blip.Max(MathF.Abs), 0.02f, 0.3f);
    }

    [Fact]
    public void Wav_packing_holds_16_bit_mono_samples_clipped_to_full_scale()
    {
        var bytes = WavFile.Encode([0f, 0.5f, -2f, 2f], 22_050);
        Assert.Equal(44 + 8, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(22_050, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        // The data size counts bytes, not samples: four samples of two bytes each.
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        short At(int i) => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i));
        // Full scale is 32767 both ways: 0.5 gives 16383.5, which rounds to 16384, and -2 is
        // clipped to -1, giving -32767 rather than -32768.
        Assert.Equal([0, 16384, -32767, 32767], new[] { At(0), At(1), At(2), At(3) }.Select(v => (int)v));
    }
}
