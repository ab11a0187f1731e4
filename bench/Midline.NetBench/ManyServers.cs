/*
 * Starts a private Redis and then the servers that use it as their directory, and runs one
 * measurement for each room count against the same processes. Clients are built per round and
 * handed to Program.Measure, together with a function summing the servers' processor time and
 * another producing the join and Redis line. Redis counters run on from round to round, so each
 * round works with differences from readings taken before its measurement. Servers are disposed
 * before Redis, which outlives the try block.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Midline.NetBench;

/// <summary>
/// Rooms spread over several server processes sharing one Redis directory: every device presses Play on a server of
/// its own (a room's four devices on different ones), so most are sent to their room's server. Prints the join latency
/// (press to seated), the relay latency and the Redis commands per join, beside the usual figures.
/// </summary>
internal static class ManyServers
{
    public static int Run(int count, string? cores, List<string> extra, int[] roomCounts)
    {
        using var redis = new RedisServer();
        // Redis already answers by now, because its constructor returns only after a successful
        // PING, so every server starts with a reachable directory.
        var servers = Enumerable.Range(0, count).Select(_ => new BenchServer(cores, [.. extra, "--directory", $"redis://127.0.0.1:{redis.Port}"])).ToList();
        try
        {
            Console.WriteLine($"{count} servers on 127.0.0.1 ports {string.Join(", ", servers.Select(s => s.Port))}, Redis on {redis.Port}; {Environment.ProcessorCount} cores");
            Thread.Sleep(1500);
            foreach (var rooms in roomCounts)
            {
                var clients = new List<BenchClient>();
                for (var room = 0; room < rooms; room++)
                {
                    // Shared by the four clients of a room and different for each room of a round;
                    // the room count in it also separates rounds of different sizes, as in
                    // bench-100-3 and bench-200-3.
                    var version = $"bench-{rooms}-{room}";
                    for (var seat = 0; seat < 4; seat++)
                    {
                        // Neighbouring seats start on neighbouring servers, wrapping round: with 3
                        // servers, room 1 presses on servers 1, 2, 0 and 1. Four different servers
                        // therefore need a count of at least 4.
                        clients.Add(new BenchClient(version, seat == 0, find: true, port: servers[(room + seat) % count].Port));
                    }
                }

                // Both readings must come before Measure, since the closure below subtracts them
                // from the totals it reads when called.
                var before = redis.Commands();
                var scriptsBefore = redis.Scripts();
                _ = Program.Measure(servers[0], clients, () => servers.Aggregate(TimeSpan.Zero, (t, s) => t + s.CpuTime), rooms, () =>
                {
                    // Clients that never pressed or were never seated are left out, and the sort
                    // is what lets P pick a percentile by index.
                    var joins = clients.Where(c => c.SeatedAt > 0 && c.PressedAt > 0).Select(c => (c.SeatedAt - c.PressedAt) * 1000.0 / Stopwatch.Frequency).Order().ToArray();
                    // With 40 joins, p50 takes index 20 and p99 index 39 (39.6 cut down); the Min
                    // keeps a share of 1 inside the array.
                    double P(double p) => joins.Length == 0 ? double.NaN : joins[(int)Math.Min(joins.Length - 1, p * joins.Length)];
                    var commands = redis.Commands() - before;
                    var scripts = redis.Scripts() - scriptsBefore;
                    // Math.Max avoids a division by zero when nobody was seated; the latencies
                    // then print as NaN.
                    return $"join (press to seated) p50 {P(0.5):F2} ms, p99 {P(0.99):F2} ms over {joins.Length} joins; "
                        + $"Redis {commands / (double)Math.Max(1, joins.Length):F1} commands per join (each command inside a script counted, heartbeats included) "
                        + $"in {scripts / (double)Math.Max(1, joins.Length):F1} scripts";
                });
            }
        }
        finally
        {
            servers.ForEach(s => s.Dispose());
        }

        return 0;
    }

    /// <summary>A redis-server of the bench's own on a free port, keeping nothing on disk.</summary>
    private sealed class RedisServer : IDisposable
    {
        private readonly Process _process;
        private readonly string _dir = Directory.CreateTempSubdirectory("midline-bench-redis-").FullName;

        public RedisServer()
        {
            // Binding to port 0 makes the system choose a free port, which is released again so
            // that redis-server can bind it.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            Port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var start = new ProcessStartInfo("redis-server") { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var arg in new[] { "--port", Port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", _dir })
            {
                start.ArgumentList.Add(arg);
            }

            _process = Process.Start(start)!;
            // The output is read and thrown away, because a redirected pipe that nobody empties
            // would fill and block redis-server.
            _process.OutputDataReceived += (_, _) => { };
            _process.BeginOutputReadLine();
            // Until the server accepts connections redis-cli does not print PONG, so this tries
            // again every 50 ms.
            while (Cli("PING") != "PONG")
            {
                Thread.Sleep(50);
            }
        }

        public int Port { get; }

        /// <summary>Scripts run: most calls of a server to Redis are one each.</summary>
        public long Scripts() => Cli("INFO", "commandstats").Split('\n')
            .Where(l => l.StartsWith("cmdstat_eval:", StringComparison.Ordinal) || l.StartsWith("cmdstat_evalsha:", StringComparison.Ordinal))
            .Sum(l => long.Parse(l.Split("calls=")[1].Split(',')[0], CultureInfo.InvariantCulture));

        /// <summary>
        /// Picks one line of the INFO reply, such as total_commands_processed:1234, and parses what
        /// follows the colon; Trim removes the carriage return left by splitting on newlines.
        /// </summary>
        public long Commands() =>
            long.Parse(Cli("INFO", "stats").Split('\n').First(l => l.StartsWith("total_commands_processed:", StringComparison.Ordinal)).Split(':')[1].Trim(), CultureInfo.InvariantCulture);

        public void Dispose()
        {
            // The process has to be gone before its working directory is deleted, hence the wait
            // of up to five seconds.
            _process.Kill();
            _process.WaitForExit(5000);
            _process.Dispose();
            Directory.Delete(_dir, recursive: true);
        }

        /// <summary>
        /// Runs a new redis-cli process for each call and returns its trimmed standard output.
        /// Output is read to the end before waiting for the exit, since a long INFO reply could
        /// otherwise fill the pipe and leave both sides waiting.
        /// </summary>
        private string Cli(params string[] command)
        {
            var start = new ProcessStartInfo("redis-cli") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var arg in new[] { "-p", Port.ToString(CultureInfo.InvariantCulture) }.Concat(command))
            {
                start.ArgumentList.Add(arg);
            }

            using var cli = Process.Start(start)!;
            var output = cli.StandardOutput.ReadToEnd();
            cli.WaitForExit();
            return output.Trim();
        }
    }
}
