using System.Net;
using Midline.Net.Udp;
using Midline.Server.Service;
using Midline.Server.Transport;
using Midline.Net.Sealing;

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

    /// <summary>The file in the profile folder that keeps the identity of the rooms this game serves.</summary>
    public const string IdentityFileName = "server-identity.key";

    /// <summary>The port devices connect to.</summary>
    public int Port => _server.Port;

    /// <summary>The fingerprint of the identity the rooms show, which the players' games remember.</summary>
    public string Identity => _server.Identity.Fingerprint;

    /// <summary>Starts serving on every address of this machine; null (and a log line) if the port is taken.</summary>
    /// The identity is kept in <paramref name="identityFile"/> (made there on the first start); none: one for this run.
    public static RoomHosting? TryStart(int port, string? key, string gameVersion, Action<string> log, string? identityFile = null,
        int discoveryPort = LanDiscovery.Port)
    {
        ServerIdentity identity;
        try
        {
            identity = identityFile is null ? ServerIdentity.Ephemeral() : ServerIdentity.LoadOrCreate(identityFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log($"could not keep the rooms' identity in {identityFile} ({e.Message}); it lasts this run only");
            identity = ServerIdentity.Ephemeral();
        }

        var serviceLog = new TextServiceLog(TextWriter.Synchronized(Console.Error));
        var server = new UdpRoomServer(new RoomServiceOptions { Key = string.IsNullOrEmpty(key) ? null : key }, serviceLog, identity: identity);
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

        log($"serving rooms on port {server.Port}, identity {identity.Fingerprint}");
        return new RoomHosting(server, discovery);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _discovery.Dispose();
        _server.Dispose();
    }
}
