using System.Globalization;
using Midline.Engine.Net;
using Midline.Game.Bots;

namespace Midline.Game.Online;

/// <summary>
/// The room's choice "The computer plays for a player who drops": while a seated player is not there, the master's
/// device steers his character with the bot match's computer player of its role, at the room's level, and hands it
/// back the moment he returns. A room takes the level from its creator's profile when he switches the setting on, so
/// that every master plays the stand-ins alike.
/// </summary>
public static class DropStandIn
{
    /// <summary>The switch's name, on the room's waiting screen.</summary>
    public const string SwitchText = "The computer plays for a player who drops";

    /// <summary>
    /// The level the room's stand-ins play at, or null where the room did not choose them (random rooms, rooms by code
    /// without the setting, a value that is no level).
    /// </summary>
    public static int? Level(NetSession net) =>
        net.InRoom && int.TryParse(net.GetRoomProperty(RoomKeys.DropStandIn), NumberStyles.None, CultureInfo.InvariantCulture, out var level)
            && level is >= BotLevel.Default and <= BotLevel.Highest
            ? level
            : null;

    /// <summary>The value that switches the setting on at a level.</summary>
    public static string ValueFor(int level) => Math.Clamp(level, BotLevel.Default, BotLevel.Highest).ToString(CultureInfo.InvariantCulture);
}
