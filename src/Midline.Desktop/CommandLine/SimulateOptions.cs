using System.Globalization;

namespace Midline.Desktop.CommandLine;

/// <summary>The command line of the simulate subcommand.</summary>
public sealed class SimulateOptions
{
    /// <summary>Matches to play.</summary>
    public int Matches { get; private set; } = 1;

    /// <summary>The bot level the matches are played at.</summary>
    public int Level { get; private set; } = 1;

    /// <summary>Seed of the first match; match i is played with Seed + i.</summary>
    public int Seed { get; private set; }

    /// <summary>Matches played at once, each on a thread of its own; by default one per core this process may use.</summary>
    public int Threads { get; private set; } = Math.Min(Environment.ProcessorCount, MaxThreads);

    /// <summary>The most threads a run may ask for.</summary>
    public const int MaxThreads = 512;

    /// <summary>The options and what they do.</summary>
    public const string Usage = """
        usage: Midline.Desktop simulate [options]
          --matches N   whole bot matches to play headless (default 1)
          --level L     bot level 1 to 3 (default 1)
          --seed S      seed of the first match; the next ones count up from it (default 0)
          --threads T   matches played at once (default: one per core this process may use)
        Prints one JSON line per match, in seed order whatever the threads, and a last summary line.
        """;

    /// <summary>Parses the arguments after "simulate"; a refused line throws <see cref="UsageException"/>.</summary>
    public static SimulateOptions Parse(IReadOnlyList<string> args)
    {
        var o = new SimulateOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            int Number(int min, int max)
            {
                if (i + 1 >= args.Count)
                {
                    throw new UsageException($"option {a} needs a value");
                }
                var text = args[++i];
                return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max
                    ? v
                    : throw new UsageException($"{a} needs a whole number from {min} to {max}, not {text}");
            }

            switch (a)
            {
                case "--matches":
                    o.Matches = Number(1, 1_000_000);
                    break;
                case "--level":
                    o.Level = Number(1, 3);
                    break;
                case "--threads":
                    o.Threads = Number(1, MaxThreads);
                    break;
                case "--seed":
                    o.Seed = Number(int.MinValue, int.MaxValue - 1_000_000);
                    break;
                default:
                    throw new UsageException($"unknown simulate option {a}");
            }
        }
        return o;
    }
}
