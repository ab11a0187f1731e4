using System.Net.Sockets;
using System.Text;

namespace Midline.Server.Operations;

/// <summary>
/// Tells systemd how the server stands (a unit of <c>Type=notify</c>): "READY=1" once every socket listens, "STOPPING=1"
/// when it begins to stop. systemd passes the address of its socket in NOTIFY_SOCKET; without it (a terminal, a
/// test) nothing is sent. One datagram each, as sd_notify(3) sends them.
/// </summary>
internal static class SystemdNotify
{
    /// <summary>The variable systemd sets for a notify unit.</summary>
    public const string SocketVariable = "NOTIFY_SOCKET";

    /// <summary>Sends <paramref name="state"/> ("READY=1", "STOPPING=1", "STATUS=..."); false when there is nobody to tell or it failed.</summary>
    public static bool Send(string state)
    {
        if (Environment.GetEnvironmentVariable(SocketVariable) is not { Length: > 1 } path || path[0] is not ('/' or '@'))
        {
            return false;
        }

        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Dgram, ProtocolType.Unspecified);
            // A name starting with '@' is in the abstract namespace: its first byte is a zero.
            var endpoint = new UnixDomainSocketEndPoint(path[0] == '@' ? "\0" + path[1..] : path);
            socket.SendTo(Encoding.UTF8.GetBytes(state), endpoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
