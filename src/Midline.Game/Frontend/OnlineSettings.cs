using System.Globalization;
using Midline.Net.Protocol;

namespace Midline.Game.Frontend;

/// <summary>
/// Where the room service is, as the player stored it on the Online screen: an address ("HOST:PORT", or empty to
/// look on the local network) and the key the service asks for. The command line overrides both.
/// </summary>
public static class OnlineSettings
{
    /// <summary>Profile key of the room service's address; empty or absent: look on the local network.</summary>
    public const string ServerAddressKey = "ServerAddress";

    /// <summary>Profile key of the room service's key; empty or absent: none.</summary>
    public const string ServerKeyKey = "ServerKey";

    /// <summary>The room service's port when an address names none.</summary>
    public const int DefaultPort = NetLimits.DefaultPort;

    /// <summary>Longest key the Online screen takes.</summary>
    public const int MaxKeyLength = NetLimits.MaxKeyLength;

    /// <summary>Longest address the Online screen takes.</summary>
    public const int MaxAddressLength = 100;

    /// <summary>
    /// Reads "HOST", "HOST:PORT" or "[IPv6]:PORT". The host is a plain DNS name or an IP address; the port 1 to 65535
    /// (the default port when none is given).
    /// </summary>
    public static bool TryParseAddress(string text, out string host, out int port)
    {
        host = "";
        port = DefaultPort;
        text = text.Trim();
        if (text.Length is 0 or > MaxAddressLength)
        {
            return false;
        }
        string hostPart;
        string? portPart = null;
        if (text.StartsWith('['))
        {
            var close = text.IndexOf(']', StringComparison.Ordinal);
            if (close < 0)
            {
                return false;
            }
            hostPart = text[1..close];
            var rest = text[(close + 1)..];
            if (rest.Length > 0)
            {
                if (!rest.StartsWith(':'))
                {
                    return false;
                }
                portPart = rest[1..];
            }
        }
        else
        {
            var colon = text.LastIndexOf(':');
            if (colon >= 0 && text.IndexOf(':', StringComparison.Ordinal) != colon)
            {
                // A bare IPv6 address has several colons and needs brackets to carry a port.
                hostPart = text;
            }
            else
            {
                hostPart = colon < 0 ? text : text[..colon];
                portPart = colon < 0 ? null : text[(colon + 1)..];
            }
        }
        if (portPart != null && !(int.TryParse(portPart, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is > 0 and <= 65535))
        {
            return false;
        }
        if (Uri.CheckHostName(hostPart) == UriHostNameType.Unknown)
        {
            return false;
        }
        host = hostPart;
        return true;
    }

    /// <summary>True for a key the service can be given: printable characters only, at most <see cref="MaxKeyLength"/>.</summary>
    public static bool IsValidKey(string key) => NetLimits.IsValidKey(key);
}
