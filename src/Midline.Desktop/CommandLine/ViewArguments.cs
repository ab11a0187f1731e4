/*
 * Turns the words after the replay command into one immutable record, or throws a UsageException
 * at the first word it can't accept. Parse walks the list once, left to right, keeping each
 * setting in a local that starts at its default, so a repeated option takes its last value. Rules
 * that span several arguments wait until the walk is over, which lets options and the file come in
 * any order.
 */
using System.Globalization;

namespace Midline.Desktop.CommandLine;

/// <summary>The replay command's arguments: the file, and either --verify or how the window shows it.</summary>
public sealed record ViewArguments(string Path, bool Verify, double Speed, int? Stage, bool Paused, string? Screenshot, double? QuitAfter, (int, int)? Size)
{
    /// <summary>Reads them; anything else is a <see cref="UsageException"/>.</summary>
    public static ViewArguments Parse(IReadOnlyList<string> args)
    {
        string? path = null;
        var verify = false;
        var paused = false;
        double speed = 1;
        int? stage = null;
        string? screenshot = null;
        double? quit = null;
        (int, int)? size = null;
        for (var i = 0; i < args.Count; i++)
        {
            // Moves the loop's own index onto the value, so the switch never sees that word as an
            // argument. When nothing follows, the index has not moved and the message still names
            // the option.
            string Value() => i + 1 < args.Count ? args[++i] : throw new UsageException($"{args[i]} needs a value; {ReplayCommand.Usage}");
            switch (args[i])
            {
                case "--verify":
                    verify = true;
                    break;
                case "--paused":
                    paused = true;
                    break;
                case "--speed":
                    var s = Value();
                    // Invariant culture reads 0.5 with a point on every machine. A number that
                    // parses but is missing from ReplayViewer.Speeds is refused too.
                    speed = double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && ReplayViewer.Speeds.Contains(v)
                        ? v : throw new UsageException($"--speed is 0.5, 1, 2 or 4, not {s}");
                    break;
                case "--stage":
                    var n = Value();
                    stage = int.TryParse(n, NumberStyles.Integer, CultureInfo.InvariantCulture, out var st) && st is >= 1 and <= 4
                        ? st : throw new UsageException($"--stage is 1 to 4, not {n}");
                    break;
                case "--screenshot":
                    screenshot = Value();
                    break;
                case "--quit-after":
                    var q = Value();
                    // The comparison also turns away zero, negatives and NaN.
                    quit = double.TryParse(q, NumberStyles.Float, CultureInfo.InvariantCulture, out var qs) && qs > 0
                        ? qs : throw new UsageException($"--quit-after needs seconds, not {q}");
                    break;
                case "--window-size":
                    var w = Value();
                    size = LaunchOptions.ParseSize(w) ?? throw new UsageException($"--window-size needs WIDTHxHEIGHT of at least 320x180, not {w}");
                    break;
                default:
                    // Only one file is accepted, so a second bare word is refused like an unknown
                    // option.
                    if (args[i].StartsWith("--", StringComparison.Ordinal) || path != null)
                    {
                        throw new UsageException(ReplayCommand.Usage);
                    }
                    path = args[i];
                    break;
            }
        }
        if (path == null)
        {
            throw new UsageException(ReplayCommand.Usage);
        }
        if (screenshot != null && quit == null)
        {
            throw new UsageException("--screenshot needs --quit-after");
        }
        return new ViewArguments(path, verify, speed, stage, paused, screenshot, quit, size);
    }
}
