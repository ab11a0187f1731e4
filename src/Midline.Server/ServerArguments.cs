/*
 * Turns the command line into one record of settings, reading it as pairs of option and value.
 * Parse starts from defaults, lets a repeated option replace the earlier one, and throws
 * ArgumentException at the first bad pair. The environment is consulted only after the whole line
 * has been read.
 */
using System.Globalization;
using System.Net;

namespace Midline.Server;

/// <summary>The server program's command line: <c>[--bind ADDRESS] [--port N] [--key SECRET] [--rate N]</c>.</summary>
internal sealed record ServerArguments(IPAddress Bind, int Port, string? Key, double? Rate)
{
    public const int DefaultPort = 7350;

    public const string KeyVariable = "MIDLINE_SERVER_KEY";

    /// <summary>Reads the arguments; the key comes from <c>--key</c> or else the environment. There is no built-in key.</summary>
    public static ServerArguments Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var bind = IPAddress.Any;
        var port = DefaultPort;
        string? key = null;
        double? rate = null;
        for (var i = 0; i < args.Count; i++)
        {
            // Checked before the option's name, so an unknown word in last place is reported as
            // needing a value.
            var value = i + 1 < args.Count ? args[i + 1] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--bind":
                    bind = IPAddress.TryParse(value, out var address) ? address : throw new ArgumentException($"not an address: {value}");
                    break;
                case "--port":
                    port = int.TryParse(value, CultureInfo.InvariantCulture, out var p) && p is >= 0 and <= 65535
                        ? p
                        : throw new ArgumentException($"not a port: {value}");
                    break;
                case "--key":
                    key = value;
                    break;
                case "--rate":
                    // The comparison also turns away NaN; without the option the rate stays null.
                    rate = double.TryParse(value, CultureInfo.InvariantCulture, out var r) && r > 0
                        ? r
                        : throw new ArgumentException($"not a message rate: {value}");
                    break;
                default:
                    throw new ArgumentException($"unknown option {args[i]}");
            }

            // Steps over the value; with the loop's own step, i goes 0, 2, 4.
            i++;
        }

        // An empty --key counts as none given.
        if (string.IsNullOrEmpty(key))
        {
            key = environment(KeyVariable);
        }

        // An empty variable becomes null too, so Key is never an empty string here.
        return new ServerArguments(bind, port, string.IsNullOrEmpty(key) ? null : key, rate);
    }
}
