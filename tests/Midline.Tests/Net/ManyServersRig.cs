using System.Text.RegularExpressions;
using Midline.Engine.Net;
using Midline.Net.Transport;
using Midline.Net.Udp;
using Midline.Server.Service;

namespace Midline.Tests.Net;

/// <summary>Several server programs on 127.0.0.1 sharing one Redis directory, and devices over real UDP.</summary>
internal sealed partial class ManyServersRig : NetRig
{
    public ManyServersRig(int servers)
    {
        Redis = new RedisInstance();
        Servers = [.. Enumerable.Range(0, servers).Select(_ => ServerProcess.Start(
            ["--bind", "127.0.0.1", "--port", "0", "--shards", "2", "--max-per-address", "0", "--connect-rate", "10000", "--directory", Redis.Url]))];
        Ids = [.. Servers.Select(s =>
        {
            Until(() => s.Lines.Any(l => DirectoryLine().IsMatch(l)), "the server announced in the directory");
            return DirectoryLine().Match(s.Lines.First(l => DirectoryLine().IsMatch(l))).Groups[1].Value;
        })];
    }

    public RedisInstance Redis { get; }

    public ServerProcess[] Servers { get; }

    /// <summary>Each server's name in the directory.</summary>
    public string[] Ids { get; }

    /// <summary>A device that presses Play on server <paramref name="server"/>.</summary>
    public TestDevice DeviceOn(int server, string nickName) => Device(nickName, _ => ConnectorTo(server));

    public INetConnector ConnectorTo(int server) => new UdpNetConnector("127.0.0.1", Servers[server].Port);

    public override INetConnector Connector(string? key = null) => ConnectorTo(0);

    public override long Refused(RefusalKind kind) => 0;

    public override bool LogHas(string text) => Servers.Any(s => s.Lines.Any(l => l.Contains(text, StringComparison.Ordinal)));

    public override void Settle()
    {
        var until = DateTime.UtcNow + TimeSpan.FromMilliseconds(150);
        Until(() => DateTime.UtcNow > until, "settled");
    }

    public override void Dispose()
    {
        base.Dispose();
        foreach (var server in Servers)
        {
            server.Dispose();
        }

        Redis.Dispose();
    }

    protected override void Step() => Thread.Sleep(1);

    protected override NetSession NewSession(INetConnector connector) => new(connector);

    [GeneratedRegex(@"this server is ([0-9a-f]+),")]
    private static partial Regex DirectoryLine();
}
