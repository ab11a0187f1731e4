using Midline.Net.Udp;
using Midline.Net.Sealing;

namespace Midline.Desktop.Online;

/// <summary>
/// The room servers this profile has met and the identity each showed, one "HOST:PORT SHA256:..." a line in
/// known-servers.txt in the profile folder, as ssh keeps its known hosts. A server's line is written the first time
/// the game connects to it; removing the line lets the game meet it anew.
/// </summary>
public sealed class KnownServers(string folder) : IKnownServers
{
    /// <summary>The file's name in the profile folder.</summary>
    public const string FileName = "known-servers.txt";

    private readonly Lock _lock = new();

    /// <summary>The file's path.</summary>
    public string Path { get; } = System.IO.Path.Combine(folder, FileName);

    /// <inheritdoc />
    public string? Recall(string server)
    {
        lock (_lock)
        {
            return Read().GetValueOrDefault(server);
        }
    }

    /// <inheritdoc />
    public void Remember(string server, string fingerprint)
    {
        lock (_lock)
        {
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                File.AppendAllText(Path, $"{server} {fingerprint}\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Not remembered: the next connection meets it anew.
            }
        }
    }

    private Dictionary<string, string> Read()
    {
        var known = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        try
        {
            foreach (var line in File.ReadLines(Path))
            {
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 2 && !line.StartsWith('#'))
                {
                    known.TryAdd(parts[0], parts[1]);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return known;
    }
}
