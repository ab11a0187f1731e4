/*
 * Starts the real server once per row with one bad setting and checks the exit code, the empty
 * standard output and the single line on standard error. The ports and the file path are known
 * only at run time, so the rows carry placeholders, and one local function fills them in both the
 * arguments and the expected line. A row's third value is empty, a NAME=value pair for the child's
 * environment, or "write:" followed by the text of the settings file. The help test is the
 * counterpart: exit 0, with the text on standard output.
 */
using System.Net;
using System.Net.Sockets;
using Midline.Tests.Lanes;
using Xunit.Abstractions;

namespace Midline.Tests.Net.Operator;

/// <summary>Each mistake an operator makes at the start is told in one line that names the setting, and the program exits with 2.</summary>
[ProcessLane]
public sealed class StartupMistakeTests(ITestOutputHelper output)
{
    /// <summary>
    /// Far over the limit of 64 characters. The expected lines give its length and never the key
    /// itself.
    /// </summary>
    private static readonly string LongKey = new('k', 2000);

    /// <summary>What is given ({udp} and {tcp} stand for a port the test holds), and what the one line must say.</summary>
    public static TheoryData<string, string[], string, string> Mistakes() => new()
    {
        { "game port in use", ["--bind", "127.0.0.1", "--port", "{udp}", "--shards", "1"], "", "--port {udp}: UDP port {udp} on 127.0.0.1 is in use" },
        { "a later socket's port in use", ["--bind", "127.0.0.1", "--port", "{udp-1}", "--shards", "2"], "", "--port {udp-1}: UDP port {udp} on 127.0.0.1 is in use (the 2 sockets take {udp-1} to {udp})" },
        { "bind address not on the host", ["--bind", "192.0.2.1"], "", "--bind 192.0.2.1: not an address of this host" },
        { "IPv6 bind address not on the host", ["--bind", "2001:db8::1"], "", "--bind 2001:db8::1: not an address of this host" },
        { "metrics port in use", ["--bind", "127.0.0.1", "--port", "0", "--metrics-port", "{tcp}"], "", "--metrics-port {tcp}: TCP port {tcp} on 127.0.0.1 is in use" },
        { "metrics address not on the host", ["--bind", "127.0.0.1", "--port", "0", "--metrics-port", "{tcp}", "--metrics-bind", "192.0.2.1"], "", "--metrics-bind 192.0.2.1: not an address of this host" },
        { "huge timeout", ["--lobby-wait", "1e300"], "", "--lobby-wait 1e300: not a number of seconds from 0 to 86400: 1e300" },
        { "port out of range", ["--port", "99999"], "", "--port 99999: not a port: 99999" },
        { "rate not a number", ["--rate", "fast"], "", "--rate fast: not a message rate: fast" },
        { "room of none", ["--room-size", "0"], "", "--room-size 0: not a room size: 0" },
        { "unknown option", ["--prot", "7350"], "", "--prot 7350: unknown option (see --help)" },
        { "option without its value", ["--port"], "", "--port: needs a value" },
        { "key no device can present", ["--key", LongKey], "", "--key: a key is printable text of at most 64 characters (this one has 2000)" },
        { "key in the environment too long", [], "MIDLINE_SERVER_KEY=" + LongKey, "MIDLINE_SERVER_KEY: a key is printable text of at most 64 characters (this one has 2000)" },
        { "option from the environment", [], "MIDLINE_SERVER_SHARDS=none", "MIDLINE_SERVER_SHARDS=none: not a number of sockets: none" },
        { "settings file line", ["--settings", "{file}"], "", "{file}:3 (join-timeout): not a number of seconds from 0 to 86400: -1" },
        { "settings file unknown name", ["--settings", "{file}"], "write:colour = blue", "{file}:1 (colour): unknown option (see --help)" },
        { "settings file missing", ["--settings", "/nonexistent/midline.conf"], "", "--settings /nonexistent/midline.conf: cannot be read:" },
        { "log format", ["--log-format", "xml"], "", "--log-format xml: not text or json: xml" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_start_up_mistake_is_one_line_naming_the_setting_and_exit_2(string mistake, string[] args, string environment, string line)
    {
        // Port 0 lets the system pick a free port, and the socket stays open to the end of the
        // method, so the port is in use while the server tries to take it.
        using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var udpPort = ((IPEndPoint)udp.Client.LocalEndPoint!).Port;
        using var tcp = new TcpListener(IPAddress.Loopback, 0);
        // The listener binds only here, so its port can be read, and is held, from this point on.
        tcp.Start();
        var tcpPort = ((IPEndPoint)tcp.LocalEndpoint).Port;
        var file = Path.Combine(Directory.CreateTempSubdirectory("midline-settings-").FullName, "server.conf");
        File.WriteAllText(file, environment.StartsWith("write:", StringComparison.Ordinal)
            ? environment["write:".Length..] + "\n"
            : "# a settings file\nport = 0\njoin-timeout = -1\n");
        // With the held UDP port at 50001, {udp-1} becomes 50000: a server of two sockets takes
        // 50000, then fails on 50001, and the message has to name both the port given and the one
        // in use.
        string Fill(string s) => s.Replace("{udp-1}", (udpPort - 1).ToString(), StringComparison.Ordinal)
            .Replace("{udp}", udpPort.ToString(), StringComparison.Ordinal)
            .Replace("{tcp}", tcpPort.ToString(), StringComparison.Ordinal).Replace("{file}", file, StringComparison.Ordinal);
        // Split at the first '=': "MIDLINE_SERVER_SHARDS=none" gives the name
        // MIDLINE_SERVER_SHARDS and the value none. The "write:" rows are ruled out by name
        // because their file text has an '=' as well.
        var variables = environment.Contains('=', StringComparison.Ordinal) && !environment.StartsWith("write:", StringComparison.Ordinal)
            ? new Dictionary<string, string> { [environment[..environment.IndexOf('=', StringComparison.Ordinal)]] = environment[(environment.IndexOf('=', StringComparison.Ordinal) + 1)..] }
            : null;

        var (code, stdout, stderr) = ServerProgram.Run(args.Select(Fill), variables);

        // Written before the assertions, so the row is in the test output even when one of them
        // fails.
        output.WriteLine($"| {mistake} | `{stderr.TrimEnd()}` | {code} |");
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        // Only the start is compared, since the row for a missing file ends at "cannot be read:"
        // and leaves the reason after it open.
        Assert.StartsWith("midline-server: " + Fill(line), stderr, StringComparison.Ordinal);
        // The final newline is trimmed first, or the split would give an empty second piece.
        Assert.Single(stderr.TrimEnd('\n').Split('\n'));
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        var (code, stdout, stderr) = ServerProgram.Run(["--help"]);
        Assert.Equal(0, code);
        Assert.StartsWith("usage: Midline.Server [--bind ADDRESS]", stdout, StringComparison.Ordinal);
        Assert.Contains("MIDLINE_SERVER_", stdout, StringComparison.Ordinal);
        Assert.Equal("", stderr);
    }
}
