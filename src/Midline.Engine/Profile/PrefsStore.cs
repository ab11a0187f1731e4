using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Midline.Engine.Profile;

#pragma warning disable RS0030 // The profile store is the host's storage on disk: it alone reads and writes files (and stamps one set aside with the machine's clock).

/// <summary>
/// The device's persistent store of string and integer values by key, kept as one JSON file.
/// Every change is written at once to a temporary file that then replaces the old one, so a crash
/// leaves either the old or the new profile, never half of one. Whatever the disk refuses is told
/// (<see cref="Troubles"/>) and the game goes on with the values in memory.
/// </summary>
public sealed class PrefsStore
{
    /// <summary>The profile's file name inside the profile folder.</summary>
    public const string FileName = "profile.json";

    /// <summary>A temporary file older than this is what an interrupted save left behind.</summary>
    public static readonly TimeSpan StaleTemporary = TimeSpan.FromMinutes(1);

    private readonly SortedDictionary<string, object> _values = new(StringComparer.Ordinal);
    // Values the file holds that are neither text nor whole numbers: left out of the game's view, written back as found.
    private readonly SortedDictionary<string, JsonNode> _unread = new(StringComparer.Ordinal);
    private readonly IReadOnlyDictionary<string, object> _defaults;
    private readonly List<ProfileTrouble> _troubles = new();
    private readonly ProfileDisk _disk;
    private Action<ProfileTrouble>? _told;
    private ProfileTrouble? _saveTrouble;
    // False once the file on disk must not be written over (it could not be read) or cannot be (a folder in its place).
    private bool _writes = true;

    private PrefsStore(string? folder, IReadOnlyDictionary<string, object>? defaults, ProfileDisk disk)
    {
        Folder = folder;
        _defaults = defaults ?? new Dictionary<string, object>();
        _disk = disk;
    }

    /// <summary>The profile folder, or null for a store that lives in memory only.</summary>
    public string? Folder { get; }

    /// <summary>Path of the file the store was found unreadable in and moved to, if that happened at load.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>Number of times the file has been written.</summary>
    public int WriteCount { get; private set; }

    /// <summary>Every stored key and value, sorted by key.</summary>
    public IReadOnlyDictionary<string, object> Values => _values;

    /// <summary>Everything that went wrong with the profile on disk, in order.</summary>
    public IReadOnlyList<ProfileTrouble> Troubles => _troubles;

    /// <summary>True while changes are kept on disk; false while they last only until the game quits.</summary>
    public bool KeepsChanges => Folder != null && _writes && _saveTrouble == null;

    /// <summary>A store that is never written to disk.</summary>
    public static PrefsStore InMemory(IReadOnlyDictionary<string, object>? defaults = null) => new(null, defaults, ProfileDisk.Real);

    /// <summary>
    /// Opens the profile in a folder. A file that cannot be read as a profile is renamed aside with a timestamp
    /// and the store starts empty, so the game starts with defaults; a single value of the wrong kind is left out
    /// and the rest kept; a file the disk refuses to give is left as it is and never written over.
    /// </summary>
    public static PrefsStore Open(string folder, IReadOnlyDictionary<string, object>? defaults = null, DateTime? now = null) =>
        Open(folder, defaults, now, ProfileDisk.Real);

    internal static PrefsStore Open(string folder, IReadOnlyDictionary<string, object>? defaults, DateTime? now, ProfileDisk disk)
    {
        var store = new PrefsStore(folder, defaults, disk);
        var at = now ?? DateTime.UtcNow;
        store.RemoveStaleTemporaries(at);
        var path = Path.Combine(folder, FileName);
        if (Directory.Exists(path))
        {
            store._writes = false;
            store.Tell($"{path} is a folder, not a profile: the game starts with defaults and keeps changes only until it quits", true);
            return store;
        }
        if (!File.Exists(path))
        {
            return store;
        }
        string text;
        try
        {
            text = disk.Read(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or DecoderFallbackException)
        {
            // Nothing of it was read, so nothing may replace it: the player's progress may still be in there.
            store._writes = false;
            store.Tell($"{path} cannot be read ({Reason(e)}): the game starts with defaults and keeps changes only until it quits", true);
            return store;
        }
        try
        {
            var node = JsonNode.Parse(text);
            if (node is not JsonObject obj)
            {
                throw new FormatException("profile is not a JSON object");
            }
            foreach (var (key, value) in obj)
            {
                if (ReadValue(value) is { } read)
                {
                    store._values[key] = read;
                }
                else
                {
                    store._unread[key] = value?.DeepClone() ?? JsonValue.Create((string?)null)!;
                    store.Tell($"the profile's \"{key}\" ({Shown(value)}) is neither text nor a whole number: it is left out, the rest is kept", false);
                }
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            store._values.Clear();
            store._unread.Clear();
            store.SetAside(path, at);
        }
        return store;
    }

    /// <summary>Hands every trouble so far, and each one as it comes, to a listener (the program's error line).</summary>
    public void OnTrouble(Action<ProfileTrouble> listener)
    {
        foreach (var t in _troubles)
        {
            listener(t);
        }
        _told += listener;
    }

    /// <summary>True when the key has been stored.</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The stored string, else the key's default, else the given fallback or "".</summary>
    public string GetString(string key, string? fallback = null)
    {
        if (_values.TryGetValue(key, out var v) && v is string s)
        {
            return s;
        }
        if (fallback != null)
        {
            return fallback;
        }
        return _defaults.TryGetValue(key, out var d) && d is string ds ? ds : "";
    }

    /// <summary>The stored integer, else the key's default, else the given fallback or 0.</summary>
    public int GetInt(string key, int? fallback = null)
    {
        if (_values.TryGetValue(key, out var v) && v is int i)
        {
            return i;
        }
        if (fallback != null)
        {
            return fallback.Value;
        }
        return _defaults.TryGetValue(key, out var d) && d is int di ? di : 0;
    }

    /// <summary>Stores a string and writes the profile.</summary>
    public void SetString(string key, string value)
    {
        _values[key] = value;
        Save();
    }

    /// <summary>Stores an integer and writes the profile.</summary>
    public void SetInt(string key, int value)
    {
        _values[key] = value;
        Save();
    }

    /// <summary>The stored values as a JSON object.</summary>
    public JsonObject ToJson()
    {
        var obj = new JsonObject();
        foreach (var (k, v) in _values)
        {
            obj[k] = v is int i ? JsonValue.Create(i) : JsonValue.Create((string)v);
        }
        return obj;
    }

    // The file's content: the stored values, and the values left out at opening as they were found.
    private JsonObject FileContent()
    {
        var obj = ToJson();
        foreach (var (k, v) in _unread)
        {
            if (!_values.ContainsKey(k))
            {
                obj[k] = v.DeepClone();
            }
        }
        return obj;
    }

    private void Save()
    {
        if (Folder == null || !_writes)
        {
            return;
        }
        var path = Path.Combine(Folder, FileName);
        var temp = Path.Combine(Folder, $"{FileName}.{Environment.ProcessId}.tmp");
        var json = FileContent().ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        try
        {
            Directory.CreateDirectory(Folder);
            _disk.Write(temp, Encoding.UTF8.GetBytes(json));
            _disk.Replace(temp, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or read-only disk: the game plays on with the values in memory and says so once.
            TryDelete(temp);
            if (_saveTrouble == null)
            {
                _saveTrouble = Tell($"the profile cannot be saved in {Folder} ({Reason(e)}): changes are kept only until the game quits", true);
            }
            return;
        }
        if (_saveTrouble != null)
        {
            _saveTrouble.Standing = false;
            _saveTrouble = null;
        }
        WriteCount++;
    }

    private ProfileTrouble Tell(string text, bool standing)
    {
        var trouble = new ProfileTrouble(text, standing);
        _troubles.Add(trouble);
        _told?.Invoke(trouble);
        return trouble;
    }

    // A file that is not a profile is kept beside the new one under a stamped name.
    private void SetAside(string path, DateTime now)
    {
        var folder = Folder!;
        var stamp = now.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = Path.Combine(folder, $"{FileName}.unreadable-{stamp}");
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = Path.Combine(folder, $"{FileName}.unreadable-{stamp}-{n}");
        }
        try
        {
            File.Move(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writes = false;
            Tell($"{path} is not a profile and cannot be moved aside ({Reason(e)}): the game starts with defaults and keeps changes only until it quits", true);
            return;
        }
        SetAsidePath = aside;
        Tell($"{path} is not a profile: it is kept as {Path.GetFileName(aside)} and the game starts afresh", false);
    }

    // A save writes its temporary file and renames it within moments; one left standing for longer is from a save
    // that was cut off (the game was killed, the machine lost power).
    private void RemoveStaleTemporaries(DateTime now)
    {
        string[] temporaries;
        try
        {
            temporaries = Directory.Exists(Folder) ? Directory.GetFiles(Folder!, $"{FileName}.*.tmp") : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var temp in temporaries)
        {
            try
            {
                if (now - File.GetLastWriteTimeUtc(temp) > StaleTemporary)
                {
                    File.Delete(temp);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left for the next start.
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next start removes it once it is stale.
        }
    }

    // The system's reason, in its own words, without the path it repeats.
    private static string Reason(Exception e)
    {
        if (e is UnauthorizedAccessException)
        {
            return "permission denied";
        }
        var text = e.Message.Trim();
        var quote = text.IndexOf(" : '", StringComparison.Ordinal);
        text = quote > 0 ? text[..quote] : text;
        return text.TrimEnd('.', ' ');
    }

    private static string Shown(JsonNode? value)
    {
        var text = value?.ToJsonString() ?? "null";
        return text.Length <= 24 ? text : text[..21] + "...";
    }

    // Text or a whole number; anything else is null.
    private static object? ReadValue(JsonNode? value)
    {
        if (value is JsonValue v)
        {
            if (v.GetValueKind() == JsonValueKind.String)
            {
                return v.GetValue<string>();
            }
            if (v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var i))
            {
                return i;
            }
        }
        return null;
    }
}
