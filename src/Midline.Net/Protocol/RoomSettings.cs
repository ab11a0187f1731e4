namespace Midline.Net.Protocol;

/// <summary>
/// Room properties that are settings its creator chose for the room (their keys begin with <see cref="Prefix"/>), as
/// opposed to the match's own state: the service takes them from the creator of a room by code alone, and only while
/// the room waits for its players, and a room made again for the same four keeps them.
/// </summary>
public static class RoomSettings
{
    /// <summary>The beginning of every setting's key.</summary>
    public const string Prefix = "creator.";

    /// <summary>Most bytes of settings (keys and values, as UTF-8) a room made again carries over; beyond them none is carried.</summary>
    public const int MostCarriedBytes = 512;

    /// <summary>Whether the property <paramref name="key"/> is a setting of the room.</summary>
    public static bool IsSetting(string key) => key.StartsWith(Prefix, StringComparison.Ordinal);
}
