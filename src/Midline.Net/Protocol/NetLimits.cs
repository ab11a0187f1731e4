namespace Midline.Net.Protocol;

/// <summary>What one message may carry. The service refuses more; the session checks before sending.</summary>
public static class NetLimits
{
    /// <summary>Bumped whenever a message layout changes; only equal protocols talk. 4: connections are sealed; 5:
    /// watchers, quick messages, playing again together and the room settings only its creator chooses.</summary>
    public const int ProtocolVersion = 5;

    /// <summary>
    /// Largest remote call, state stream or other small message, in bytes: one sealed UDP packet, with room for the
    /// sender's number and the batch's entry header when relayed (a sealed packet of the library carries 996 bytes).
    /// </summary>
    public const int MaxSmallMessageBytes = 960;

    /// <summary>Largest property set, in bytes.</summary>
    public const int MaxPropertyMessageBytes = 16 * 1024;

    /// <summary>
    /// Largest message the service sends, in bytes: a property set relayed with its setter's number, or one part
    /// of a room snapshot. Every transport must carry a reliable message of this size.
    /// </summary>
    public const int MaxServiceMessageBytes = MaxPropertyMessageBytes + 64;

    /// <summary>Longest ticket a device presents after moving to another socket of the service.</summary>
    public const int MaxTicketLength = 64;

    /// <summary>Most watchers a room takes: they do not count among its players.</summary>
    public const int MaxWatchers = 8;

    /// <summary>How many quick messages there are; the wire carries a message's number, below this.</summary>
    public const int QuickMessageCount = 6;

    /// <summary>Longest key a device presents and a server asks for, in characters: the game's settings and the server's options share it.</summary>
    public const int MaxKeyLength = 64;

    /// <summary>True for a key a device can present: printable characters only, at most <see cref="MaxKeyLength"/>.</summary>
    public static bool IsValidKey(string key) => key.Length <= MaxKeyLength && !key.Any(char.IsControl);

    /// <summary>Longest host name or address a server may send a device to.</summary>
    public const int MaxHostLength = 253;

    /// <summary>Letters of a room code: no 0 and O, 1, I and L, 5 and S, 2 and Z, 8 and B, which read alike.</summary>
    public const string RoomCodeAlphabet = "ACDEFGHJKMNPQRTUVWXY34679";

    /// <summary>Characters of a room code.</summary>
    public const int RoomCodeLength = 5;

    /// <summary>Longest rejoin secret the service hands out.</summary>
    public const int MaxSecretLength = 64;

    /// <summary>Most keys in one property set (and in its condition).</summary>
    public const int MaxPropertyKeys = 64;

    /// <summary>Longest property key, in characters.</summary>
    public const int MaxPropertyKeyLength = 64;

    /// <summary>Longest remote-call method name, in characters.</summary>
    public const int MaxMethodNameLength = 64;

    /// <summary>Most arguments of one remote call.</summary>
    public const int MaxCallArguments = 16;

    /// <summary>Longest nick name, in printable characters.</summary>
    public const int MaxNickNameLength = 20;

    /// <summary>Longest game version, template or scene name, in characters.</summary>
    public const int MaxNameLength = 64;

    /// <summary>Room objects get ids of the form (creator's PlayerNumber &lt;&lt; ViewIdPlayerShift) | serial; scene views use ids below 1 &lt;&lt; ViewIdPlayerShift.</summary>
    public const int ViewIdPlayerShift = 20;

    /// <summary>Highest PlayerNumber a room hands out, so that object ids stay positive.</summary>
    public const int MaxPlayerNumber = (int.MaxValue >> ViewIdPlayerShift) - 1;

    /// <summary>The room service's port where an address names none: the game's and the server program's default.</summary>
    public const int DefaultPort = 7350;

    /// <summary>Largest message of this type that the service accepts.</summary>
    public static int MaxBytesFor(MessageType type) =>
        type == MessageType.SetProperties ? MaxPropertyMessageBytes : MaxSmallMessageBytes;

    /// <summary>True for a host a device may be sent to: an address or a name of letters, digits, dots and hyphens.</summary>
    public static bool IsHostName(string host)
    {
        if (host.Length is 0 or > MaxHostLength)
        {
            return false;
        }

        foreach (var c in host)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or ':'))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True for a plain identifier: a letter or underscore, then letters, digits or underscores, at most 64 in all.</summary>
    public static bool IsPlainIdentifier(string name)
    {
        if (name.Length is 0 or > MaxMethodNameLength || !(char.IsAsciiLetter(name[0]) || name[0] == '_'))
        {
            return false;
        }

        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_'))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// A room code as a player typed it, made canonical: upper case, spaces and dashes dropped; null unless it is
    /// five letters of <see cref="RoomCodeAlphabet"/>.
    /// </summary>
    public static string? CleanRoomCode(string typed)
    {
        var kept = new System.Text.StringBuilder(RoomCodeLength);
        foreach (var c in typed)
        {
            if (c is ' ' or '-')
            {
                continue;
            }

            var upper = char.ToUpperInvariant(c);
            if (kept.Length == RoomCodeLength || !RoomCodeAlphabet.Contains(upper, StringComparison.Ordinal))
            {
                return null;
            }

            kept.Append(upper);
        }

        return kept.Length == RoomCodeLength ? kept.ToString() : null;
    }

    /// <summary>Keeps the first 20 printable characters of a nick name: no control, format or unpaired surrogate characters.</summary>
    public static string CleanNickName(string nickName)
    {
        var kept = new System.Text.StringBuilder(MaxNickNameLength * 2);
        var count = 0;
        foreach (var rune in nickName.EnumerateRunes())
        {
            if (count == MaxNickNameLength)
            {
                break;
            }

            var category = System.Text.Rune.GetUnicodeCategory(rune);
            if (category is System.Globalization.UnicodeCategory.Control
                or System.Globalization.UnicodeCategory.Format
                or System.Globalization.UnicodeCategory.Surrogate
                or System.Globalization.UnicodeCategory.LineSeparator
                or System.Globalization.UnicodeCategory.ParagraphSeparator
                or System.Globalization.UnicodeCategory.PrivateUse
                or System.Globalization.UnicodeCategory.OtherNotAssigned)
            {
                continue;
            }

            kept.Append(rune.ToString());
            count++;
        }

        return kept.ToString();
    }
}
