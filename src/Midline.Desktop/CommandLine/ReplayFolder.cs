using Midline.Game.Replays;

namespace Midline.Desktop.CommandLine;

/// <summary>
/// The profile's replays folder: each finished bot or online match is one file, the newest <see cref="Kept"/> stay and the
/// oldest go first. A folder that cannot be written is told once and the session's matches are then not kept;
/// the match itself never waits for the disk or stops for it.
/// </summary>
public sealed class ReplayFolder(string folder, Action<string> tell) : IReplayShelf
{
    /// <summary>How many replays the folder keeps.</summary>
    public const int Kept = 50;

    /// <summary>The folder's name inside the profile.</summary>
    public const string Name = "replays";

    private bool _told;

    /// <summary>The folder.</summary>
    public string Folder { get; } = folder;

    /// <summary>The replays folder of a profile folder.</summary>
    public static string In(string profileFolder) => Path.Combine(profileFolder, Name);

    /// <inheritdoc />
    public bool Keep(string name, byte[] bytes)
    {
        if (_told)
        {
            return false;
        }
        try
        {
            Directory.CreateDirectory(Folder);
            var path = Path.Combine(Folder, name);
            var temporary = path + ".tmp";
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, true);
            foreach (var old in Replays(Folder).SkipLast(Kept))
            {
                File.Delete(old);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _told = true;
            tell($"replays: cannot keep replays in {Folder} ({(e is UnauthorizedAccessException ? "permission denied" : e.Message)}); this session's matches are not recorded");
            return false;
        }
    }

    /// <inheritdoc />
    public IReadOnlyList<ReplaySummary> Summaries()
    {
        var list = new List<ReplaySummary>();
        foreach (var path in Replays(Folder).Reverse())
        {
            try
            {
                var bytes = File.ReadAllBytes(path);
                var file = ReplayFile.Decode(bytes, Game.Frontend.ReleaseVersion.Text);
                list.Add(ReplaySummary.Of(Path.GetFileName(path), file, file.Date.ToLocalTime()));
            }
            catch (Exception e) when (e is ReplayFileException or IOException or UnauthorizedAccessException)
            {
                // Another version's or a damaged file is not listed; it stays as it is.
            }
        }
        return list;
    }

    /// <summary>The folder's replay files, oldest first (their names begin with the date).</summary>
    public static IReadOnlyList<string> Replays(string folder) => Directory.Exists(folder)
        ? Directory.GetFiles(folder, "*" + ReplayFile.Extension).Order(StringComparer.Ordinal).ToArray()
        : Array.Empty<string>();
}
