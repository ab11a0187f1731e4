using System.Reflection;

namespace Midline.Game.Frontend;

/// <summary>
/// The version of this build of Midline, from the one version the repository gives every program. The game shows
/// it on the main menu and with --version, and gives it to the room service: only games of the same version meet.
/// </summary>
public static class ReleaseVersion
{
    /// <summary>The version, such as "2.15".</summary>
    public static string Text { get; } = Of(typeof(ReleaseVersion).Assembly);

    /// <summary>The version an assembly was built with (its informational version, without a build's source tag).</summary>
    public static string Of(Assembly assembly) => Midline.Net.Protocol.BuildVersion.Of(assembly);

    /// <summary>
    /// What the lobby says when the room server refused this game for speaking another protocol: which of the two is
    /// behind, from the protocol the server said it speaks (null when it did not say).
    /// </summary>
    public static string ProtocolMismatchText(int? serverProtocol, int gameProtocol) => serverProtocol switch
    {
        int p when p > gameProtocol => $"The room server is newer than Midline {Text}: update the game to play on it.",
        int p when p < gameProtocol => $"The room server is older than Midline {Text}: it needs an update to play with it.",
        _ => $"The room server runs another Midline than {Text}: update the game to play on it.",
    };

    /// <summary>What --version prints: the program's name and its version.</summary>
    public static string Line(string program) => $"{program} {Text}";
}
