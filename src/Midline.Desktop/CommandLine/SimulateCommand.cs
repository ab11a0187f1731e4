using System.Diagnostics;
using System.Text.Json;
using Midline.Game.Bots;

namespace Midline.Desktop.CommandLine;

/// <summary>
/// Plays whole bot matches headless and prints each as a JSON line, then a summary line. The matches are played
/// side by side, each on a host of its own, and printed in seed order, so the lines are the same however many
/// threads play them.
/// </summary>
public static class SimulateCommand
{
    /// <summary>Runs the matches; returns the exit code.</summary>
    public static int Run(SimulateOptions options, TextWriter stdout)
    {
        var wall = Stopwatch.StartNew();
        double gameSeconds = 0;
        int wins = 0, draws = 0, losses = 0;
        long right = 0, left = 0;
        foreach (var match in PlayInOrder(options))
        {
            stdout.WriteLine(MatchLine(match));
            gameSeconds += match.GameSeconds;
            right += match.Right;
            left += match.Left;
            switch (match.Result)
            {
                case "win": wins++; break;
                case "draw": draws++; break;
                default: losses++; break;
            }
        }
        wall.Stop();
        stdout.WriteLine(Line(w =>
        {
            w.WriteNumber("matches", options.Matches);
            w.WriteNumber("wins", wins);
            w.WriteNumber("draws", draws);
            w.WriteNumber("losses", losses);
            w.WriteNumber("meanRight", Math.Round((double)right / options.Matches, 4));
            w.WriteNumber("meanLeft", Math.Round((double)left / options.Matches, 4));
            // Game time played per second of the wall clock, all threads together.
            w.WriteNumber("realtimeRatio", Math.Round(gameSeconds / Math.Max(wall.Elapsed.TotalSeconds, 1e-9), 1));
        }));
        stdout.Flush();
        return 0;
    }

    // Each worker takes the next unplayed seed as soon as it is free (one match can take twice as long as another,
    // so handing them out in fixed shares would leave cores idle at the end), and the lines come back in seed
    // order as soon as each match and all before it are played. The workers are threads of their own, not the
    // pool's, so nothing else of the process queues behind a match.
    private static IEnumerable<SimulatedMatch> PlayInOrder(SimulateOptions options)
    {
        var count = options.Matches;
        var played = new SimulatedMatch?[count];
        var next = -1;
        var failed = (Exception?)null;
        using var ready = new SemaphoreSlim(0);
        var workers = new Thread[Math.Min(options.Threads, count)];
        for (var w = 0; w < workers.Length; w++)
        {
            workers[w] = new Thread(() =>
            {
                try
                {
                    for (var i = Interlocked.Increment(ref next); i < count && Volatile.Read(ref failed) == null; i = Interlocked.Increment(ref next))
                    {
                        Volatile.Write(ref played[i], BotMatchSimulation.Play(options.Seed + i, options.Level));
                        ready.Release();
                    }
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failed, e, null);
                    ready.Release();
                }
            })
            {
                IsBackground = true,
                Name = $"simulate {w + 1}",
            };
            workers[w].Start();
        }
        for (var i = 0; i < count; i++)
        {
            SimulatedMatch? match;
            while ((match = Volatile.Read(ref played[i])) == null)
            {
                if (Volatile.Read(ref failed) is { } e)
                {
                    throw new InvalidOperationException($"a simulated match failed: {e.Message}", e);
                }
                ready.Wait();
            }
            // The line's match is no longer held once it is handed on.
            played[i] = null;
            yield return match;
        }
        foreach (var worker in workers)
        {
            worker.Join();
        }
    }

    /// <summary>One match as a JSON line: seed, level, scores, result and the four stages.</summary>
    public static string MatchLine(SimulatedMatch match) => Line(w =>
    {
        w.WriteNumber("seed", match.Seed);
        w.WriteNumber("level", match.Level);
        w.WriteNumber("right", match.Right);
        w.WriteNumber("left", match.Left);
        w.WriteString("result", match.Result);
        w.WriteStartArray("stages");
        foreach (var stage in match.Stages)
        {
            w.WriteStartObject();
            w.WriteString("outcome", OutcomeName(stage.Outcome));
            w.WriteNumber("right", stage.Right);
            w.WriteNumber("left", stage.Left);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    });

    /// <summary>The outcome's name on the line: "return", "hold" or "time".</summary>
    public static string OutcomeName(StageOutcome outcome) => outcome switch
    {
        StageOutcome.Return => "return",
        StageOutcome.Hold => "hold",
        _ => "time",
    };

    private static string Line(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
