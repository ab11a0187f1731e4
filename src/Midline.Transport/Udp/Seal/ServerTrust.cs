using Midline.Net.Door;
using Midline.Net.Udp;

namespace Midline.Net.Sealing;

/// <summary>The identities a game has met, by server ("HOST:PORT"), as ssh keeps its known hosts.</summary>
public interface IKnownServers
{
    /// <summary>The fingerprint remembered for <paramref name="server"/>; null if it was never met.</summary>
    string? Recall(string server);

    /// <summary>Remembers <paramref name="fingerprint"/> for <paramref name="server"/>.</summary>
    void Remember(string server, string fingerprint);
}

/// <summary>
/// Which server identities a connection takes: the one named on the command line if there is one, else the one the
/// game remembers for that server, and on first contact whatever the server shows, remembered from then on.
/// </summary>
public sealed class ServerTrust(IKnownServers? known, string? expected = null)
{
    /// <summary>Takes every identity and remembers none: tests, benches and tools that talk to servers of their own.</summary>
    public static ServerTrust Anyone { get; } = new(null);

    /// <summary>The identity named to expect, if any.</summary>
    public string? Expected { get; } = string.IsNullOrEmpty(expected) ? null : expected;

    /// <summary>True if <paramref name="server"/> may be the one showing <paramref name="fingerprint"/>; on first contact it is remembered.</summary>
    public bool Accepts(string server, string fingerprint)
    {
        if (Expected is { } named)
        {
            return string.Equals(named, fingerprint, StringComparison.Ordinal);
        }

        if (known is null)
        {
            return true;
        }

        if (known.Recall(server) is { } remembered)
        {
            return string.Equals(remembered, fingerprint, StringComparison.Ordinal);
        }

        known.Remember(server, fingerprint);
        return true;
    }

    /// <summary>The same trust, expecting <paramref name="fingerprint"/>: a device sent to another socket of the server it knows.</summary>
    public ServerTrust Expecting(string fingerprint) => new(known, fingerprint);
}
