using System.Globalization;
using System.Text.RegularExpressions;
using Midline.Engine.Net;
using Midline.Net.Transport;
using Midline.Net.Udp;
using Midline.Server.Service;

namespace Midline.Tests.Net;

/// <summary>The server program on 127.0.0.1 and devices over real UDP; devices may go through a relay port instead.</summary>
internal sealed class UdpRig : NetRig
{
    private readonly string? _key;

    /// <summary>Starts the server with the settings that differ from <see cref="Defaults"/>.</summary>
    public UdpRig(RoomServiceOptions? options = null, IReadOnlyDictionary<string, string>? environment = null, params string[] extra)
    {
        options ??= Defaults;
        List<string> args = ["--bind", "127.0.0.1", "--port", "0", .. extra];
        if (options.Key is { } key)
        {
            args.AddRange(["--key", key]);
        }

        var standard = new RoomServiceOptions();
        void Add(string name, double value, double usual)
        {
            if (value != usual)
            {
                args.AddRange([name, value.ToString(CultureInfo.InvariantCulture)]);
            }
        }

        Add("--rate", options.MessagesPerSecond, standard.MessagesPerSecond);
        Add("--room-size", options.RoomSize, standard.RoomSize);
        Add("--lobby-wait", options.LobbyWait.TotalSeconds, standard.LobbyWait.TotalSeconds);
        Add("--master-silence", options.MasterSilence.TotalSeconds, standard.MasterSilence.TotalSeconds);
        Add("--join-timeout", options.JoinTimeout.TotalSeconds, standard.JoinTimeout.TotalSeconds);
        Add("--max-per-address", options.MaxConnectionsPerAddress, standard.MaxConnectionsPerAddress);
        Add("--connect-rate", options.ConnectionsPerSecond, standard.ConnectionsPerSecond);
        Add("--log-rate", options.LogLinesPerSecond, standard.LogLinesPerSecond);

        _key = options.Key ?? environment?.GetValueOrDefault("MIDLINE_SERVER_KEY");
        Server = ServerProcess.Start(args, environment);
        DevicePort = Server.Port;
    }

    /// <summary>
    /// What the rigs run with: every test's devices come from 127.0.0.1, so the cap per address and the rate of new
    /// connections are opened up; the tests of those caps set their own.
    /// </summary>
    public static RoomServiceOptions Defaults { get; } = new() { MaxConnectionsPerAddress = 0, ConnectionsPerSecond = 10_000 };

    public ServerProcess Server { get; }

    /// <summary>Where devices connect: the server, or a relay in front of it.</summary>
    public int DevicePort { get; set; }

    public override INetConnector Connector(string? key = null) => new UdpNetConnector("127.0.0.1", DevicePort, key ?? _key);

    /// <summary>A connector whose connections come from <paramref name="local"/>, one of this machine's 127.0.0.0/8 addresses.</summary>
    public INetConnector ConnectorFrom(System.Net.IPAddress local) => new UdpNetConnector("127.0.0.1", DevicePort, _key, local);

    /// <summary>A device on another host of this machine: its connections come from <paramref name="local"/>.</summary>
    public TestDevice DeviceFrom(string nickName, System.Net.IPAddress local)
    {
        var device = new TestDevice(NewSession(ConnectorFrom(local)), nickName);
        Devices.Add(device);
        return device;
    }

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
