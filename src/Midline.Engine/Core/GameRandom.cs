namespace Midline.Engine.Core;

#pragma warning disable RS0030 // This is the host's seeded random source, the one place a System.Random is made.

/// <summary>The host's seedable random source.</summary>
public sealed class GameRandom
{
    private Random _random;

    /// <summary>Makes a source from a seed.</summary>
    public GameRandom(int seed) => _random = new Random(seed);

    /// <summary>Starts the source again from a seed, as a new source of that seed would (a recorded match starts so).</summary>
    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>A value drawn uniformly from the closed range [min, max].</summary>
    public float Range(float min, float max)
    {
        if (max <= min)
        {
            return min;
        }
        // NextDouble never returns 1; scale by the next value above 1 so max itself can come up.
        var t = Math.Min(1.0, _random.NextDouble() * (1.0 + 1e-7));
        return (float)(min + (max - min) * t);
    }

    /// <summary>An integer drawn uniformly from [min, maxExclusive).</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>A value in [0, 1).</summary>
    public double NextDouble() => _random.NextDouble();
}
