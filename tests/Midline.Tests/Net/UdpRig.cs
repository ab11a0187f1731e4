using System.Globalization;
using System.Text.RegularExpressions;
using Midline.Engine.Net;
using Midline.Engine.Net.Transport;
using Midline.Server.Service;
using Midline.Server.Transport;

namespace Midline.Tests.Net;

/// <summary>The server program on 127.0.0.1 and devices over real UDP; devices may go through a relay port instead.</summary>
internal sealed class UdpRig : NetRig
{
    private readonly string? _key;

    public UdpRig(RoomServiceOptions? options = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        List<string> args = ["--bind", "127.0.0.1", "--port", "0"];
        if (options?.Key is { } key)
        {
            args.AddRange(["--key", key]);
        }

        if (options is not null && options.MessagesPerSecond != new RoomServiceOptions().MessagesPerSecond)
        {
            args.AddRange(["--rate", options.MessagesPerSecond.ToString(CultureInfo.InvariantCulture)]);
        }

        _key = options?.Key ?? environment?.GetValueOrDefault("MIDLINE_SERVER_KEY");
        Server = ServerProcess.Start(args, environment);
        DevicePort = Server.Port;
    }

    public ServerProcess Server { get; }

    /// <summary>Where devices connect: the server, or a relay in front of it.</summary>
    public int DevicePort { get; set; }

    public override INetConnector Connector(string? key = null) => new UdpNetConnector("127.0.0.1", DevicePort, key ?? _key);

    public override long Refused(RefusalKind kind)
    {
        var pattern = new Regex($@"refused #\d+ {kind}\b");
        return Server.Lines.Count(l => pattern.IsMatch(l));
    }

    public override bool LogHas(string text) => Server.Lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    public override void Settle()
    {
        var until = DateTime.UtcNow + TimeSpan.FromMilliseconds(150);
        Until(() => DateTime.UtcNow > until, "settled");
    }

    public override void Dispose()
    {
        base.Dispose();
        Server.Dispose();
    }

    protected override void Step() => Thread.Sleep(1);

    protected override NetSession NewSession(INetConnector connector) => new(connector);
}
