using System.Globalization;

namespace Midline.Server.Directory;

/// <summary>A HOST:PORT setting (a directory's store, or the address devices reach a server at).</summary>
public sealed record DirectoryAddress(string Host, int Port)
{
    /// <summary>Reads HOST:PORT, with an optional scheme such as redis://; throws <see cref="ArgumentException"/> for anything else.</summary>
    public static DirectoryAddress Parse(string text, string scheme = "")
    {
        var rest = text;
        if (scheme.Length > 0 && rest.StartsWith(scheme + "://", StringComparison.OrdinalIgnoreCase))
        {
            rest = rest[(scheme.Length + 3)..];
        }

        var colon = rest.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(rest.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port)
            || port is <= 0 or > 65535 || !Midline.Net.Protocol.NetLimits.IsHostName(rest[..colon]) || rest[..colon].Contains(':'))
        {
            throw new ArgumentException($"not {(scheme.Length > 0 ? scheme + "://" : "")}HOST:PORT: {text}");
        }

        return new DirectoryAddress(rest[..colon], port);
    }

    /// <inheritdoc />
    public override string ToString() => $"{Host}:{Port}";
}
