using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Midline.Engine.Profile;

#pragma warning disable RS0030 // The profile store is the host's storage on disk: it alone reads and writes files (and stamps one set aside with the machine's clock).

/// <summary>
/// The device's persistent store of string and integer values by key, kept as one JSON file.
/// Every change is written at once to a temporary file that then replaces the old one, so a crash
/// leaves either the old or the new profile, never half of one.
/// </summary>
public sealed class PrefsStore
{
    /// <summary>The profile's file name inside the profile folder.</summary>
    public const string FileName = "profile.json";

    private readonly SortedDictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly IReadOnlyDictionary<string, object> _defaults;

    private PrefsStore(string? folder, IReadOnlyDictionary<string, object>? defaults)
    {
        Folder = folder;
        _defaults = defaults ?? new Dictionary<string, object>();
    }

    /// <summary>The profile folder, or null for a store that lives in memory only.</summary>
    public string? Folder { get; }

    /// <summary>Path of the file the store was found unreadable in and moved to, if that happened at load.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>Number of times the file has been written.</summary>
    public int WriteCount { get; private set; }

    /// <summary>Every stored key and value, sorted by key.</summary>
    public IReadOnlyDictionary<string, object> Values => _values;

    /// <summary>A store that is never written to disk.</summary>
    public static PrefsStore InMemory(IReadOnlyDictionary<string, object>? defaults = null) => new(null, defaults);

    /// <summary>
    /// Opens the profile in a folder. A file that cannot be read as a profile is renamed aside with a
    /// timestamp and the store starts empty, so the game starts with defaults.
    /// </summary>
    public static PrefsStore Open(string folder, IReadOnlyDictionary<string, object>? defaults = null, DateTime? now = null)
    {
        var store = new PrefsStore(folder, defaults);
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            return store;
        }
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path, Encoding.UTF8));
            if (node is not JsonObject obj)
            {
                throw new FormatException("profile is not a JSON object");
            }
            foreach (var (key, value) in obj)
            {
                store._values[key] = ReadValue(value);
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or DecoderFallbackException or ArgumentException)
        {
            store._values.Clear();
            var stamp = (now ?? DateTime.UtcNow).ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            var aside = Path.Combine(folder, $"{FileName}.unreadable-{stamp}");
            for (var n = 1; File.Exists(aside); n++)
            {
                aside = Path.Combine(folder, $"{FileName}.unreadable-{stamp}-{n}");
            }
            File.Move(path, aside);
            store.SetAsidePath = aside;
        }
        return store;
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

    private void Save()
    {
        if (Folder == null)
        {
            return;
        }
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, FileName);
        var temp = Path.Combine(Folder, $"{FileName}.{Environment.ProcessId}.tmp");
        var json = ToJson().ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        // Only the player may read the profile: it can hold the key of the room service.
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        using (var stream = new FileStream(temp, options))
        {
            var bytes = Encoding.UTF8.GetBytes(json);
            stream.Write(bytes);
            stream.Flush(true);
        }
        File.Move(temp, path, true);
        WriteCount++;
    }

    private static object ReadValue(JsonNode? value)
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
        throw new FormatException("a profile value is neither text nor a whole number");
    }
}
