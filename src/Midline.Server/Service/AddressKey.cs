using System.Net;
using System.Net.Sockets;

namespace Midline.Server.Service;

/// <summary>
/// What the server counts as one network address: an IPv4 address as it is, an IPv6 address by its /64 (one host is
/// given a whole /64 and can send from any address in it), and anything else (a test's in-process link) as written.
/// </summary>
public static class AddressKey
{
    /// <summary>The key of <paramref name="address"/>.</summary>
    public static string Of(string address)
    {
        if (!IPAddress.TryParse(address, out var ip))
        {
            return address;
        }

        if (ip.IsIPv4MappedToIPv6)
        {
            return ip.MapToIPv4().ToString();
        }

        if (ip.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return ip.ToString();
        }

        Span<byte> bytes = stackalloc byte[16];
        ip.TryWriteBytes(bytes, out _);
        bytes[8..].Clear();
        return new IPAddress(bytes).ToString() + "/64";
    }
}
