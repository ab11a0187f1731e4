/*
 * Turns name-value pairs into an immutable record, starting from defaults and replacing one
 * property per pair, so a repeated option keeps its last value.
 */
using System.Globalization;

namespace Midline.FrameBench;

/// <summary>The bench's command line: [--rounds N] [--seconds S] [--warm-up S] [--core N] [--msaa auto|on|off].</summary>
internal sealed record BenchOptions(int Rounds, double Seconds, double WarmUp, int? Core, string Msaa)
{
    public static BenchOptions Parse(string[] args)
    {
        var o = new BenchOptions(5, 10, 20, null, "auto");
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            // Handled before the number parsing below because its value is a word.
            if (args[i] == "--msaa")
            {
                o = o with { Msaa = args[i + 1] };
                continue;
            }
            // Invariant culture reads "2.5" alike under every locale; whole-number options then
            // drop the fraction, so 2.9 rounds gives 2.
            var v = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            o = args[i] switch
            {
                "--rounds" => o with { Rounds = (int)v },
                "--seconds" => o with { Seconds = v },
                "--warm-up" => o with { WarmUp = v },
                "--core" => o with { Core = (int)v },
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }
        return o;
    }
}
