using System.Net;
using System.Net.Sockets;

namespace Midline.Tests.Net;

/// <summary>A TCP port of 127.0.0.1 that nothing listens on now, for a test's own server.</summary>
internal static class FreePort
{
    /// <summary>Asks the system for a free port and gives it back at once.</summary>
    public static int Tcp()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
