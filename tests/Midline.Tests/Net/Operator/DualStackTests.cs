/*
 * Starts a server bound to an IPv6 address, seats one device per listed host in a single room and
 * relays a call from the first to the rest. FileLoggedServer runs the process and supplies its
 * port and log. HostRig owns the devices, because each needs a host of its own.
 */
using Midline.Engine.Net;
using Midline.Net.Protocol;
using Midline.Net.Transport;
using Midline.Net.Udp;
using Midline.Tests.Lanes;

namespace Midline.Tests.Net.Operator;

/// <summary>The server bound to IPv6: '::' seats devices of both families in one room, '::1' serves IPv6.</summary>
[ProcessLane]
public sealed class DualStackTests
{
    [Theory]
    [InlineData("::", new[] { "::1", "127.0.0.1", "::1", "127.0.0.1" })]
    [InlineData("::1", new[] { "::1", "::1" })]
    public void Devices_of_either_family_meet_in_one_room(string bind, string[] hosts)
    {
        var dir = Directory.CreateTempSubdirectory("midline-v6-").FullName;
        using var server = new FileLoggedServer(Path.Combine(dir, "server.log"), ["--bind", bind, "--port", "0", "--shards", "2", "--max-per-address", "0", "--seats-per-address", "0"]);
        // Declared after the server, so it is disposed first and the devices disconnect while the
        // server still runs.
        using var rig = new HostRig(server.Port, hosts);
        var room = rig.Room(hosts.Length);
        room[0].Session.RemoteCall(room[0].Lobby, "note", RemoteCallTarget.Others, 1);
        rig.Until(() => room.Skip(1).All(d => d.Calls.Count == 1), "the call relayed to every family");
        Assert.Contains(server.Lines, l => l.Contains("listening on [" + bind + "]:", StringComparison.Ordinal));
    }

    /// <summary>Devices connecting in turn to the hosts given, the server's port on each.</summary>
    private sealed class HostRig(int port, string[] hosts) : NetRig
    {
        private int _next;

        /// <summary>
        /// Each device takes one connector, so hosts are used in order of creation and wrap round:
        /// after four, the fifth gets the first again.
        /// </summary>
        public override INetConnector Connector(string? key = null) => new UdpNetConnector(hosts[_next++ % hosts.Length], port, key);

        public override long Refused(Midline.Server.Service.RefusalKind kind) => 0;

        /// <summary>
        /// The log belongs to the other rig, so tests here read server.Lines instead.
        /// </summary>
        public override bool LogHas(string text) => false;

        public override void Settle() => Thread.Sleep(150);

        protected override void Step() => Thread.Sleep(1);

        protected override NetSession NewSession(INetConnector connector) => new(connector);
    }
}
