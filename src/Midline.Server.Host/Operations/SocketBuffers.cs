namespace Midline.Server.Operations;

/// <summary>
/// The kernel's ceilings on a socket's queues. The network library asks for 1 MB each way on every socket of the
/// server, and the kernel grants at most net.core.rmem_max and wmem_max: Debian's defaults (208 KB) hold a few
/// milliseconds of a busy socket, and a pause longer than that loses datagrams. deploy/90-midline-server.conf raises them.
/// </summary>
internal static class SocketBuffers
{
    /// <summary>What each socket asks to receive into.</summary>
    public const long Receive = 1 << 20;

    /// <summary>What each socket asks to send from.</summary>
    public const long Send = 1 << 20;

    /// <summary>A warning for each ceiling below what the sockets ask for; none when the ceilings serve or cannot be read.</summary>
    public static IEnumerable<string> Warnings(string root = "/proc/sys/net/core")
    {
        foreach (var (name, wanted) in new[] { ("rmem_max", Receive), ("wmem_max", Send) })
        {
            if (Read(Path.Combine(root, name)) is { } granted && granted < wanted)
            {
                yield return $"socket buffers: net.core.{name} is {granted} bytes and each socket asks for {wanted}: a busy socket will lose datagrams;"
                    + " install deploy/90-midline-server.conf in /etc/sysctl.d/ and run `sysctl --system`";
            }
        }
    }

    private static long? Read(string file)
    {
        try
        {
            return long.TryParse(File.ReadAllText(file).Trim(), System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
