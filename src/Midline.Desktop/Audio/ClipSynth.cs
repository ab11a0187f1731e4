/*
 * Turns a sound name into samples: Render looks up a recipe, runs it and passes the result through
 * Limit. Each recipe allocates its own buffer and fills it sample by sample from the time T gives,
 * mixing sines, square waves or filtered noise and shaping their loudness over time. The short
 * melodies share Notes instead. No samples are kept between calls, so a caller that plays a sound
 * often should hold on to the array.
 */
namespace Midline.Desktop.Audio;

/// <summary>
/// Makes the game's sounds from oscillators, noise and envelopes: mono samples in [−1, 1] at 44.1 kHz.
/// The same name always gives the same samples (the noise is seeded by the name).
/// </summary>
public static class ClipSynth
{
    /// <summary>Samples per second.</summary>
    public const int SampleRate = 44_100;

    /// <summary>
    /// Holds recipes, not samples, so nothing is computed until Render asks. Matching is by exact
    /// case: "Click" would get the blip.
    /// </summary>
    private static readonly Dictionary<string, Func<float[]>> Clips = new(StringComparer.Ordinal)
    {
        ["click"] = Click,
        ["whoosh"] = Whoosh,
        ["tackle"] = Tackle,
        ["stun"] = Stun,
        ["explosion"] = Explosion,
        ["crossing"] = Crossing,
        ["panel"] = Panel,
        ["panel2"] = Panel2,
        ["banner"] = Banner,
        ["point"] = Point,
        ["disappear"] = Disappear,
        // The game's animation and sound names spell it this way.
        ["dissapear"] = Disappear,
        ["countdown"] = Countdown,
    };

    /// <summary>Every name with a sound of its own.</summary>
    public static IReadOnlyCollection<string> Names => Clips.Keys;

    /// <summary>The samples of a named sound; an unknown name gives a short soft blip.</summary>
    public static float[] Render(string name) => Limit(Clips.TryGetValue(name, out var make) ? make() : Blip(), 0.9f);

    // Noisy sounds peak unpredictably; scaling them under full scale keeps them from clipping harshly.
    private static float[] Limit(float[] samples, float peak)
    {
        // Max throws on an empty sequence, hence the separate case for no samples.
        var max = samples.Length == 0 ? 0 : samples.Max(MathF.Abs);
        // Only lowers the level: a peak of 1.2 is scaled by 0.75 to reach 0.9, while a sound
        // already below 0.9 keeps its loudness. The array is changed in place, which is harmless
        // as each recipe makes a new one.
        if (max > peak)
        {
            var k = peak / max;
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= k;
            }
        }
        return samples;
    }

    private static float[] Click()
    {
        var s = Buffer(0.045);
        // The fixed seed makes the noise repeat on each call.
        var noise = new Random(1);
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            // The decay alone brings the click to about 0.2% of its start by 45 ms, so it needs no
            // Envelope.
            s[i] = (float)((Sin(1800, t) * 0.6 + (noise.NextDouble() * 2 - 1) * 0.4) * Math.Exp(-t * 140)) * 0.8f;
        }
        return s;
    }

    private static float[] Whoosh()
    {
        var s = Buffer(0.28);
        var noise = new Random(2);
        var low = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var p = t / 0.28;
            // A low-pass whose opening sweeps up and down gives the rush of air.
            var cutoff = 0.04 + 0.25 * Math.Sin(Math.PI * p);
            // Moves low towards the new noise value by the share cutoff, which is a fraction per
            // sample and not a frequency: 0.04 at both ends, 0.29 halfway. low must live across
            // samples for the filter to work.
            low += cutoff * ((noise.NextDouble() * 2 - 1) - low);
            s[i] = (float)(low * Math.Sin(Math.PI * p) * 2.2);
        }
        return s;
    }

    private static float[] Tackle()
    {
        var s = Buffer(0.22);
        var noise = new Random(3);
        var phase = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            // Adds up the phase step by step because the pitch slides, from 110 Hz to about 53 Hz
            // at the end; this keeps the wave continuous.
            phase += 2 * Math.PI * (110 - 260 * t) / SampleRate;
            var body = Math.Sin(phase) * Math.Exp(-t * 18);
            // The noise dies much faster than the body, so it only marks the impact: at 50 ms it
            // is down to 5%, the body to 41%.
            var hit = (noise.NextDouble() * 2 - 1) * Math.Exp(-t * 60);
            s[i] = (float)(body * 0.8 + hit * 0.45);
        }
        return s;
    }

    private static float[] Stun()
    {
        var s = Buffer(0.55);
        var phase = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            // Falls from 720 to 240 Hz with a wobble of 40 Hz either way, 14 times a second.
            var f = 720 - 480 * (t / 0.55) + 40 * Math.Sin(2 * Math.PI * 14 * t);
            phase += 2 * Math.PI * f / SampleRate;
            s[i] = (float)(Square(phase) * 0.35 * Envelope(t, 0.01, 0.55));
        }
        return s;
    }

    private static float[] Explosion()
    {
        var s = Buffer(0.9);
        var noise = new Random(5);
        var low = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var cutoff = 0.35 * Math.Exp(-t * 4) + 0.02;
            low += cutoff * ((noise.NextDouble() * 2 - 1) - low);
            // The falling term is multiplied by t again inside the sine, so the heard pitch is 60
            // − 60t: 60 Hz at the start and 6 Hz at 0.9 s.
            var boom = Math.Sin(2 * Math.PI * (60 - 30 * t) * t) * Math.Exp(-t * 5);
            s[i] = (float)((low * 1.6 + boom * 0.6) * Math.Exp(-t * 3.2));
        }
        return s;
    }

    private static float[] Crossing() => Notes(0.09, 0.16, 0.5, 523.25, 783.99);

    private static float[] Panel() => Notes(0.07, 0.2, 0.4, 392.0, 587.33);

    private static float[] Panel2() => Notes(0.07, 0.2, 0.4, 587.33, 392.0);

    private static float[] Banner() => Notes(0.11, 0.3, 0.45, 523.25, 659.25, 783.99, 1046.5);

    private static float[] Point()
    {
        var s = Buffer(0.3);
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            // Two notes in one pass, the higher from 60 ms on. The envelope's clock is not
            // restarted, so the second note has no attack of its own; it is silent from 0.24 s.
            var f = t < 0.06 ? 987.77 : 1318.5;
            s[i] = (float)((Sin(f, t) + 0.3 * Sin(f * 2, t)) * 0.45 * Envelope(t, 0.004, t < 0.06 ? 0.3 : 0.24));
        }
        return s;
    }

    private static float[] Disappear()
    {
        var s = Buffer(0.4);
        var phase = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            phase += 2 * Math.PI * (300 + 1500 * t / 0.4) / SampleRate;
            // The extra linear fade makes the rising sweep, 300 to 1800 Hz, die away sooner than
            // the envelope alone would.
            s[i] = (float)(Math.Sin(phase) * 0.4 * (1 - t / 0.4) * Envelope(t, 0.01, 0.4));
        }
        return s;
    }

    private static float[] Countdown()
    {
        var s = Buffer(0.16);
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            // The pitch is constant, so the phase can come straight from t without a running sum.
            s[i] = (float)(Square(2 * Math.PI * 660 * t) * 0.25 * Envelope(t, 0.004, 0.16));
        }
        return s;
    }

    private static float[] Blip()
    {
        var s = Buffer(0.07);
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            s[i] = (float)(Sin(520, t) * 0.18 * Envelope(t, 0.005, 0.07));
        }
        return s;
    }

    // A short bell-like note after another, each ringing out under the next.
    private static float[] Notes(double step, double ring, double volume, params double[] frequencies)
    {
        // Leaves room for the last note to ring out in full: Banner's four notes take 3 × 0.11 +
        // 0.3 = 0.63 s.
        var s = Buffer(step * (frequencies.Length - 1) + ring);
        for (var n = 0; n < frequencies.Length; n++)
        {
            var start = (int)(step * n * SampleRate);
            for (var i = start; i < s.Length; i++)
            {
                var t = (i - start) / (double)SampleRate;
                if (t > ring)
                {
                    break;
                }
                var f = frequencies[n];
                // Adds to what is there, since earlier notes still sound when step is shorter than
                // ring. Dividing by the root of the note count tames the sum: four notes are each
                // halved.
                s[i] += (float)((Sin(f, t) + 0.25 * Sin(f * 2, t)) * volume * Envelope(t, 0.005, ring) / Math.Sqrt(frequencies.Length));
            }
        }
        return s;
    }

    // A fast attack, then a curved fall to silence at the end, so no sound ends with a click.
    private static double Envelope(double t, double attack, double length)
    {
        if (t < attack)
        {
            return t / attack;
        }
        // Needs length greater than attack. Clamping before squaring matters: past the end a
        // negative rest would square into a rising sound. With attack 0.01 and length 0.55, t =
        // 0.28 gives 0.5, squared to 0.25.
        var rest = Math.Clamp(1 - (t - attack) / (length - attack), 0, 1);
        return rest * rest;
    }

    /// <summary>
    /// Drops a partial sample: 0.045 s is 1984.5 samples and gives 1984. The zeros of a new array
    /// are what Notes adds onto.
    /// </summary>
    private static float[] Buffer(double seconds) => new float[(int)(seconds * SampleRate)];

    private static double T(int i) => i / (double)SampleRate;

    private static double Sin(double frequency, double t) => Math.Sin(2 * Math.PI * frequency * t);

    /// <summary>
    /// Takes a phase in radians, unlike Sin, which takes hertz and seconds.
    /// </summary>
    private static double Square(double phase) => Math.Sin(phase) >= 0 ? 1 : -1;
}
