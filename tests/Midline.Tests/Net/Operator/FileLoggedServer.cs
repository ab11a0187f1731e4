/*
 * Runs the server through a shell that appends its output to a log file, and learns from that file
 * when the server listens and on which port. The constructor returns only after that, so Connector
 * can use Port at once. Every log check reads the file afresh.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Midline.Engine.Net;
using Midline.Net.Transport;
using Midline.Net.Udp;
using Midline.Server.Service;

namespace Midline.Tests.Net.Operator;

/// <summary>
/// The server program with its output in a file, as a service manager or a shell's redirection leaves it, and devices
/// over real UDP to it; extra environment (NOTIFY_SOCKET) as the service manager gives it.
/// </summary>
internal sealed partial class FileLoggedServer : NetRig
{
    private readonly Process _process;

    public FileLoggedServer(string log, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        Log = log;
        var start = new ProcessStartInfo("sh") { UseShellExecute = false };
        start.ArgumentList.Add("-c");
        // The first argument after the script becomes $0, the server's dll, and the rest become
        // "$@", so none needs quoting. Because exec replaces the shell, the process id is the
        // server's own and Signal reaches it directly.
        start.ArgumentList.Add("exec dotnet \"$0\" \"$@\" >>\"$MIDLINE_TEST_LOG\" 2>&1");
        start.ArgumentList.Add(ServerProgram.Dll);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["MIDLINE_TEST_LOG"] = log;
        // A key inherited from the test run is dropped before the caller's values are applied; the
        // other way round, a key the caller passed would be lost.
        start.Environment.Remove("MIDLINE_SERVER_KEY");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        _process = Process.Start(start)!;
        // An early exit also ends the wait, and First below then throws because no line matches.
        Until(() => Lines.Any(l => Listening().IsMatch(l)) || _process.HasExited, "the server listening");
        Port = int.Parse(Listening().Match(Lines.First(l => Listening().IsMatch(l))).Groups[1].Value);
    }

    public string Log { get; }

    public int Port { get; }

    public Process Process => _process;

    public string[] Lines
    {
        get
        {
            try
            {
                // Write sharing is needed because the server holds the file open for writing.
                using var stream = new FileStream(Log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                using var reader = new StreamReader(stream);
                return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            }
            catch (FileNotFoundException)
            {
                return [];
            }
        }
    }

    public void Signal(string name)
    {
        using var kill = Process.Start("kill", [$"-{name}", _process.Id.ToString()]);
        kill.WaitForExit();
    }

    public override INetConnector Connector(string? key = null) => new UdpNetConnector("127.0.0.1", Port, key);

    public override long Refused(RefusalKind kind) => 0;

    public override bool LogHas(string text) => Lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    public override void Settle()
    {
        var until = DateTime.UtcNow + TimeSpan.FromMilliseconds(150);
        // Waiting through Until keeps the devices dispatching meanwhile, which a plain sleep would
        // not.
        Until(() => DateTime.UtcNow > until, "settled");
    }

    public override void Dispose()
    {
        // Devices disconnect before the server is killed.
        base.Dispose();
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }

        _process.Dispose();
    }

    protected override void Step() => Thread.Sleep(1);

    protected override NetSession NewSession(INetConnector connector) => new(connector);

    [GeneratedRegex(@"listening on (?:127\.0\.0\.1|\[::1?\]|0\.0\.0\.0):(\d+)")]
    private static partial Regex Listening();
}
