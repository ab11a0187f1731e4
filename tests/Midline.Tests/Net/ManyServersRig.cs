using System.Text.RegularExpressions;
using Midline.Engine.Net;
using Midline.Net.Transport;
using Midline.Net.Udp;
using Midline.Server.Service;

namespace Midline.Tests.Net;

/// <summary>Several server programs on 127.0.0.1 sharing one Redis directory, and devices over real UDP.</summary>
internal sealed partial class ManyServersRig : NetRig
{
    private readonly List<ServerProcess> _added = [];

    /// <summary><paramref name="servers"/> servers, each given <paramref name="options"/> beside the rig's own.</summary>
    public ManyServersRig(int servers, params string[] options)
    {
        Redis = new RedisInstance();
        Servers = [.. Enumerable.Range(0, servers).Select(_ => ServerProcess.Start(
            ["--bind", "127.0.0.1", "--port", "0", "--shards", "2", "--max-per-address", "0", "--connect-rate", "10000", "--directory", Redis.Url, .. options]))];
        Ids = [.. Servers.Select(s =>
        {
            Until(() => s.Lines.Any(l => DirectoryLine().IsMatch(l)), "the server announced in the directory");
            return DirectoryLine().Match(s.Lines.First(l => DirectoryLine().IsMatch(l))).Groups[1].Value;
        })];

        // Servers are sent each other's players only once they have reached each other at the addresses they announce.
        UntilReached();
    }

    public RedisInstance Redis { get; }

    /// <summary>Waits until every server of the rig has been reached by another at the address it announces.</summary>
    public void UntilReached()
    {
        // (Another build of the server, MIDLINE_TEST_SERVER, may not check its peers.)
        if (Servers.Length > 1 && Environment.GetEnvironmentVariable("MIDLINE_TEST_SERVER") is null)
        {
            Until(() => Ids.All(id => Redis.Cli("EXISTS", $"midline:reached:{id}") == "1"), "the servers reached each other", TimeSpan.FromSeconds(10));
        }
    }

    /// <summary>A further server on the rig's Redis, given <paramref name="options"/>; the rig stops it with the others.</summary>
    public ServerProcess AddServer(params string[] options)
    {
        var server = ServerProcess.Start(["--bind", "127.0.0.1", "--port", "0", "--shards", "2", "--max-per-address", "0", "--connect-rate", "10000", "--directory", Redis.Url, .. options]);
        _added.Add(server);
        Until(() => server.Lines.Any(l => DirectoryLine().IsMatch(l)), "the server announced in the directory");
        return server;
    }

    /// <summary>A server's name in the directory, from its log.</summary>
    public static string IdOf(ServerProcess server) => DirectoryLine().Match(server.Lines.First(l => DirectoryLine().IsMatch(l))).Groups[1].Value;

    public ServerProcess[] Servers { get; }

    /// <summary>Each server's name in the directory.</summary>
    public string[] Ids { get; }

    /// <summary>The index of the server that is home to the device's room, from the room's name in the directory (room-SERVER-N).</summary>
    public int HomeOf(TestDevice device) => Array.IndexOf(Ids, device.Session.RoomName["room-".Length..].Split('-')[0]);

    /// <summary>A device that presses Play on server <paramref name="server"/>.</summary>
    public TestDevice DeviceOn(int server, string nickName) => Device(nickName, _ => ConnectorTo(server));

    /// <summary>A device on another host of this machine (its connections come from <paramref name="local"/>) that presses Play on server <paramref name="server"/>.</summary>
    public TestDevice DeviceFrom(int server, string nickName, System.Net.IPAddress local) => Device(nickName, _ => ConnectorTo(server, local));

    public INetConnector ConnectorTo(int server, System.Net.IPAddress? local = null) => new UdpNetConnector("127.0.0.1", Servers[server].Port, null, local);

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
        foreach (var server in Servers.Concat(_added))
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
