using System.Net;
using System.Net.Sockets;
using Midline.Server.Transport;

namespace Midline.Server.Operations;

/// <summary>
/// The steps of the start that depend on the host rather than on the settings' form: every socket is tried before
/// anything listens, and a failure is told as the one setting to change (<see cref="SettingException"/>).
/// </summary>
internal static class Startup
{
    /// <summary>Tries every game port on the bound address; throws for an address the host lacks or a port in use.</summary>
    public static void CheckSockets(ServerArguments arguments)
    {
        var ports = arguments.Port == 0 ? [0] : Enumerable.Range(arguments.Port, arguments.Shards).ToArray();
        if (arguments.Port != 0 && arguments.Port + arguments.Shards - 1 > 65535)
        {
            throw new SettingException($"--port {arguments.Port}", $"{arguments.Shards} sockets need the ports up to {arguments.Port + arguments.Shards - 1} (see --shards)");
        }

        foreach (var port in ports)
        {
            try
            {
                using var probe = new Socket(arguments.Bind.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
                if (arguments.Bind.AddressFamily == AddressFamily.InterNetworkV6)
                {
                    probe.DualMode = arguments.Bind.Equals(IPAddress.IPv6Any);
                }

                probe.Bind(new IPEndPoint(arguments.Bind, port));
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressNotAvailable)
            {
                throw new SettingException($"--bind {arguments.Bind}", "not an address of this host");
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.AddressAlreadyInUse or SocketError.AccessDenied)
            {
                var range = arguments.Shards > 1 ? $" (the {arguments.Shards} sockets take {arguments.Port} to {arguments.Port + arguments.Shards - 1})" : "";
                throw new SettingException($"--port {arguments.Port}", $"UDP port {port} on {arguments.Bind} is {(e.SocketErrorCode == SocketError.AccessDenied ? "not allowed" : "in use")}{range}");
            }
            catch (SocketException e)
            {
                throw new SettingException($"--bind {arguments.Bind}", $"cannot listen there: {e.Message}");
            }
        }
    }

    /// <summary>Opens the game's sockets.</summary>
    public static void Listen(UdpRoomServer server, ServerArguments arguments)
    {
        try
        {
            server.Start(arguments.Bind, arguments.Port);
        }
        catch (InvalidOperationException e)
        {
            // Taken between the check and now, or refused by the library.
            throw new SettingException($"--port {arguments.Port}", e.Message);
        }
    }

    /// <summary>Opens the metrics endpoint, if one is asked for.</summary>
    public static MetricsEndpoint? Metrics(ServerArguments arguments, Func<bool> healthy)
    {
        if (arguments.MetricsPort == 0)
        {
            return null;
        }

        try
        {
            return new MetricsEndpoint(arguments.MetricsBind, arguments.MetricsPort, healthy);
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressNotAvailable)
        {
            throw new SettingException($"--metrics-bind {arguments.MetricsBind}", "not an address of this host");
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
        {
            throw new SettingException($"--metrics-port {arguments.MetricsPort}", $"TCP port {arguments.MetricsPort} on {arguments.MetricsBind} is in use");
        }
        catch (SocketException e)
        {
            throw new SettingException($"--metrics-port {arguments.MetricsPort}", $"cannot listen there: {e.Message}");
        }
    }

    /// <summary>An address and port as written in a URL: IPv6 in brackets.</summary>
    public static string Show(IPAddress address, int port) =>
        address.AddressFamily == AddressFamily.InterNetworkV6 ? $"[{address}]:{port}" : $"{address}:{port}";
}
