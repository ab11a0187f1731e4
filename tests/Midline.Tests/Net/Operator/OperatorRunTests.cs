/*
 * Runs the server as a child process with its log in a file and plays devices against it. One test
 * puts the log on a 128 KiB tmpfs, fills it, and reads the count of dropped lines from the
 * metrics: the scrape goes through the Python parser, and single values are picked from the
 * parser's listing. The other gives the server a Unix socket in NOTIFY_SOCKET, as a service
 * manager does, and stops it with a hang-up. The first needs the right to mount, and python3 with
 * prometheus_client.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Midline.Net.Protocol;
using Midline.Net.Transport;
using Midline.Tests.Lanes;
using Xunit.Abstractions;

namespace Midline.Tests.Net.Operator;

/// <summary>The server program run as an operator runs it: under a service manager, with its log on a small disk, scraped.</summary>
[ProcessLane]
public sealed class OperatorRunTests(ITestOutputHelper output)
{
    [Fact]
    public void A_full_log_disk_drops_lines_counted_in_a_metric_while_a_match_plays_on()
    {
        var disk = Directory.CreateTempSubdirectory("midline-tiny-disk-").FullName;
        // Mounted before the try, so the unmount in the finally block runs only for a mount that
        // succeeded.
        Run("mount", "-t", "tmpfs", "-o", "size=128k", "tmpfs", disk);
        try
        {
            var metricsPort = FreePort.Tcp();
            using var server = new FileLoggedServer(Path.Combine(disk, "server.log"),
                ["--bind", "127.0.0.1", "--port", "0", "--shards", "1", "--metrics-port", metricsPort.ToString(), "--max-per-address", "0",
                    "--connect-rate", "10000", "--lobby-wait", "120", "--master-silence", "120", "--log-rate", "100000"]);
            // This waits for a line in the log file, so it has to come before the disk is filled.
            server.UntilLogged("metrics on");
            Fill(Path.Combine(disk, "filler"));
            var linesBefore = server.Lines.Length;

            // Four join, play and leave again and again: every join and leave is a line the disk cannot take.
            for (var round = 0; round < 3; round++)
            {
                var d = server.Room(4);
                // Each of the four sends 10 of the 40 calls, and Others leaves out the sender, so
                // each device is due 40 - 10 = 30 calls.
                for (var i = 0; i < 40; i++)
                {
                    d[i % 4].Session.RemoteCall(d[i % 4].Lobby, "note", RemoteCallTarget.Others, i);
                }

                server.Until(() => d.All(x => x.Calls.Count >= 30), $"round {round}: the calls relayed");
                foreach (var device in d)
                {
                    device.Session.Disconnect();
                    server.Forget(device);
                }
            }

            // Scraped while the filler still takes up the disk, so the count covers the lines lost
            // in all three rounds.
            var scrape = Scrape(metricsPort);
            var families = ParseWithPrometheusClient(scrape);
            output.WriteLine(families);
            var dropped = Value(families, "midline_server_log_lines_dropped_total");
            Assert.True(dropped >= 10, $"{dropped} lines counted as dropped");
            // Three rounds of 40 calls make 120, the least the counter can show.
            Assert.True(Value(families, "midline_server_messages_total") >= 120);
            // The parser takes the "_total" ending off a counter's family name but leaves it on
            // the sample, so the type is looked up without the ending and the value above with it.
            Assert.Contains("midline_server_log_lines_dropped counter", families, StringComparison.Ordinal);
            output.WriteLine($"{server.Lines.Length - linesBefore} lines reached the disk after it was full (the last page of the log file), {dropped} dropped");

            // Room again on the disk: the server's last line reaches it and it ends as asked.
            File.Delete(Path.Combine(disk, "filler"));
            server.Signal("TERM");
            Assert.True(server.Process.WaitForExit(TimeSpan.FromSeconds(20)));
            Assert.Equal(0, server.Process.ExitCode);
            Assert.Contains(server.Lines, l => l.Contains("stopped (", StringComparison.Ordinal) && l.Contains("log lines dropped", StringComparison.Ordinal));
            output.WriteLine(server.Lines[^1]);
        }
        finally
        {
            // With -l the mount is detached at once, even if something still holds a file open on
            // it.
            Run("umount", "-l", disk);
        }
    }

    [Fact]
    public void Under_a_service_manager_it_says_ready_writes_json_lines_and_a_hang_up_tells_the_players_and_stops_it()
    {
        var dir = Directory.CreateTempSubdirectory("midline-notify-").FullName;
        var socketPath = Path.Combine(dir, "notify");
        using var notify = new Socket(AddressFamily.Unix, SocketType.Dgram, ProtocolType.Unspecified);
        // Bound before the server starts, so its first message has a socket to arrive at. A
        // datagram socket hands over one whole message per receive, so "ready" and "stopping"
        // cannot run together.
        notify.Bind(new UnixDomainSocketEndPoint(socketPath));
        // In milliseconds: a server that says nothing makes Receive throw after 60 s instead of
        // hanging the test.
        notify.ReceiveTimeout = 60_000;
        using var server = new FileLoggedServer(Path.Combine(dir, "server.log"), ["--bind", "127.0.0.1", "--port", "0", "--shards", "1", "--log-format", "json"],
            new Dictionary<string, string> { ["NOTIFY_SOCKET"] = socketPath });

        var buffer = new byte[512];
        var ready = Encoding.UTF8.GetString(buffer, 0, notify.Receive(buffer));
        // Only the first line is fixed here, as more may follow it in the same message; the
        // stopping message below has to match whole.
        Assert.StartsWith("READY=1\n", ready, StringComparison.Ordinal);

        var d = server.Room(2);
        server.Signal("HUP");
        var stopping = Encoding.UTF8.GetString(buffer, 0, notify.Receive(buffer));
        Assert.Equal("STOPPING=1", stopping);
        Assert.True(server.Process.WaitForExit(TimeSpan.FromSeconds(20)));
        Assert.Equal(0, server.Process.ExitCode);
        // The events belong to the devices in this test, not to the server, so they can still be
        // awaited after its process has ended.
        server.Until(() => d.All(x => x.Events.Contains($"disconnected {NetDisconnectReason.ServiceStopped}")), "both players told the server stops");

        // Every line is one JSON object with the time, the level and the text.
        var lines = server.Lines;
        // Parse throws on a line that is not JSON, so a single plain-text line among them fails
        // the test.
        foreach (var line in lines)
        {
            using var json = JsonDocument.Parse(line);
            Assert.True(json.RootElement.TryGetProperty("Timestamp", out _), line);
            Assert.True(json.RootElement.TryGetProperty("LogLevel", out _), line);
            Assert.True(json.RootElement.TryGetProperty("Message", out _), line);
        }

        // Compared as raw text, so the spacing and the order of words in the JSON matter: both
        // players of the room are counted in the one message.
        Assert.Contains(lines, l => l.Contains("\"Message\":\"stopping: 2 devices told\"", StringComparison.Ordinal));
        output.WriteLine(string.Join("\n", lines.Take(4)));
    }

    /// <summary>
    /// Writes 4 KiB blocks until the system refuses one, which is the only way out of the loop. On
    /// the 128 KiB disk that is after 32 blocks at most. The file stays behind and keeps the disk
    /// full until the caller deletes it.
    /// </summary>
    private static void Fill(string file)
    {
        using var stream = new FileStream(file, FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                stream.Write(block);
                // Hands each block to the system at once, so a full disk shows inside the try.
                stream.Flush();
            }
        }
        catch (IOException)
        {
            // The disk is full.
        }
    }

    /// <summary>
    /// GetStringAsync throws on a status that is not a success, so a refused scrape fails the test
    /// here and not in the parser.
    /// </summary>
    private static string Scrape(int port)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        return http.GetStringAsync($"http://127.0.0.1:{port}/metrics").GetAwaiter().GetResult();
    }

    /// <summary>
    /// The scrape read by the Prometheus project's own Python client (Debian's python3-prometheus-client): each family
    /// as "name type", then each sample as "name labels value". It fails on text Prometheus would not take.
    /// </summary>
    private static string ParseWithPrometheusClient(string scrape)
    {
        // The sample lines start with two spaces, one printed and one the separator print adds.
        // Value relies on this layout: from "  midline_server_messages_total {} 120.0" it matches
        // the name with empty labels and takes the text after the last space, 120.0.
        const string Script = """
            import sys
            from prometheus_client.parser import text_string_to_metric_families
            for family in text_string_to_metric_families(sys.stdin.read()):
                if family.name.startswith('midline_'):
                    print(family.name, family.type)
                    for s in family.samples:
                        print(' ', s.name, dict(s.labels), s.value)
            """;
        var start = new ProcessStartInfo("/usr/bin/python3", ["-c", Script])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var python = Process.Start(start)!;
        python.StandardInput.Write(scrape);
        // The script reads its input to the end, so it prints nothing until this side is closed.
        python.StandardInput.Close();
        var parsed = python.StandardOutput.ReadToEnd();
        var error = python.StandardError.ReadToEnd();
        python.WaitForExit();
        // On text the parser rejects, Python exits with a code other than 0, and its traceback
        // becomes the failure message.
        Assert.True(python.ExitCode == 0, error);
        return parsed;
    }

    // The value of a sample with no labels, from the parser's listing.
    private static double Value(string families, string sample) =>
        double.Parse(families.Split('\n').First(l => l.StartsWith($"  {sample} {{}} ", StringComparison.Ordinal)).Split(' ')[^1], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Runs a system command to its end and fails the test on any exit code but 0. The output is
    /// not captured.
    /// </summary>
    private static void Run(string program, params string[] args)
    {
        using var process = Process.Start(program, args);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
