using System.Net;
using Midline.Net.Udp;
using Midline.Server.Service;
using Midline.Server.Transport;

namespace Midline.Desktop.Online;

/// <summary>
/// The room service inside the game (--host): one player of a LAN party serves the rooms, reachable from the
/// network on the usual port and answering the network's search, so nobody needs a separate server.
/// </summary>
public sealed class RoomHosting : IDisposable
{
    private readonly UdpRoomServer _server;
    private readonly LanDiscoveryResponder _discovery;

    private RoomHosting(UdpRoomServer server, LanDiscoveryResponder discovery)
    {
        _server = server;
        _discovery = discovery;
    }

    /// <summary>The port devices connect to.</summary>
    public int Port => _server.Port;

    /// <summary>Starts serving on every address of this machine; null (and a log line) if the port is taken.</summary>
    public static RoomHosting? TryStart(int port, string? key, string gameVersion, Action<string> log, int discoveryPort = LanDiscovery.Port)
    {
        var serviceLog = new TextServiceLog(TextWriter.Synchronized(Console.Error));
        var server = new UdpRoomServer(new RoomServiceOptions { Key = string.IsNullOrEmpty(key) ? null : key }, serviceLog);
        try
        {
            server.Start(IPAddress.Any, port);
        }
        catch (Exception e) when (e is InvalidOperationException or System.Net.Sockets.SocketException)
        {
            log($"could not serve rooms on port {port} ({e.Message}); playing as a guest");
            server.Dispose();
            return null;
        }

        var discovery = new LanDiscoveryResponder(server.Port, gameVersion);
        if (!discovery.Start(IPAddress.Any, discoveryPort))
        {
            log($"another room server on this machine answers the network's search (port {discoveryPort} is taken)");
        }

        log($"serving rooms on port {server.Port}");
        return new RoomHosting(server, discovery);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _discovery.Dispose();
        _server.Dispose();
    }
}
