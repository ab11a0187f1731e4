using Midline.Net.Protocol;
using Midline.Net.Transport;

namespace Midline.Game.Frontend;

/// <summary>
/// What the player is told when the room server cannot be reached or turns him away: why, in words, and what to do.
/// The one table of these notices: the lobby shows them, at once, whatever the player was doing online.
/// </summary>
public static class ServiceNotices
{
    /// <summary>The server asks for a key this game does not present.</summary>
    public const string WrongKeyText = "The room server asks for another key: check the server key in Online settings.";

    /// <summary>The server holds as many players as it takes.</summary>
    public const string ServerFullText = "The room server is full just now: try again in a few minutes.";

    /// <summary>The server said it was stopping.</summary>
    public const string ServerStoppingText = "The room server is stopping for a restart or an update: try again in a minute.";

    /// <summary>Nothing answered where the game looked for a room server.</summary>
    public const string NoServerText = "No room server answered: check the server address in Online settings, and your network.";

    /// <summary>A connection that worked was lost (the network dropped, or the server went silent).</summary>
    public const string LostServiceText = "Lost the connection to the room server: check your network and try again.";

    /// <summary>The directory that knows every server's room codes cannot be asked just now.</summary>
    public const string DirectoryAwayText = "The room server cannot look up room codes just now: try again in a moment.";

    /// <summary>
    /// What to tell the player about a connection that ended so (for another protocol, which of the two is behind, from
    /// the protocol the server said it speaks); null where he ended it himself.
    /// </summary>
    public static string? For(NetDisconnectReason reason, int? serviceProtocol = null) => reason switch
    {
        NetDisconnectReason.ClientDisconnect => null,
        NetDisconnectReason.WrongKey => WrongKeyText,
        NetDisconnectReason.ServerFull => ServerFullText,
        NetDisconnectReason.ServiceStopped => ServerStoppingText,
        NetDisconnectReason.ConnectionFailed => NoServerText,
        NetDisconnectReason.ProtocolMismatch => ReleaseVersion.ProtocolMismatchText(serviceProtocol, NetLimits.ProtocolVersion),
        _ => LostServiceText,
    };

    /// <summary>What to tell the player about a refusal that is no answer about the room itself; null for the others.</summary>
    public static string? For(RoomRefusal refusal) => refusal == RoomRefusal.DirectoryAway ? DirectoryAwayText : null;
}
