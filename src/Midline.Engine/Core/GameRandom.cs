namespace Midline.Engine.Core;

#pragma warning disable RS0030 // This is the host's seeded random source, the one place a System.Random is made.

/// <summary>The host's seedable random source.</summary>
public sealed class GameRandom
{
    private readonly Random _random;

    /// <summary>Makes a source from a seed.</summary>
    public GameRandom(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>The seed the source was made from.</summary>
    public int Seed { get; }

    /// <summary>
    /// Values drawn so far. Every draw takes one step of the seeded generator, so a source of the same seed that has
    /// drawn as many stands exactly where this one does (a recorded match starts from there).
    /// </summary>
    public long Draws { get; private set; }

    /// <summary>A value drawn uniformly from the closed range [min, max].</summary>
    public float Range(float min, float max)
    {
        if (max <= min)
        {
            return min;
        }
        Draws++;
        // NextDouble never returns 1; scale by the next value above 1 so max itself can come up.
        var t = Math.Min(1.0, _random.NextDouble() * (1.0 + 1e-7));
        return (float)(min + (max - min) * t);
    }

    /// <summary>An integer drawn uniformly from [min, maxExclusive).</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
        {
            return min;
        }
        // A range wider than int.MaxValue would take two steps; none of the game's is.
        Draws += (long)maxExclusive - min > int.MaxValue ? 2 : 1;
        return _random.Next(min, maxExclusive);
    }

    /// <summary>A value in [0, 1).</summary>
    public double NextDouble()
    {
        Draws++;
        return _random.NextDouble();
    }
}
