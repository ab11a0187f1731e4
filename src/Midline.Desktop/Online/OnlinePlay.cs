using Midline.Desktop.CommandLine;
using Midline.Engine.Net;
using Midline.Engine.Profile;
using Midline.Game.Frontend;

namespace Midline.Desktop.Online;

/// <summary>The program's way to the room service: the session Play connects with, and the rooms it serves itself with --host.</summary>
public sealed class OnlinePlay : IDisposable
{
    /// <summary>The environment variable that holds the room service's key.</summary>
    public const string KeyVariable = "MIDLINE_SERVER_KEY";

    private OnlinePlay(NetSession session, RoomServiceConnector connector, RoomHosting? hosting)
    {
        Session = session;
        Connector = connector;
        Hosting = hosting;
    }

    /// <summary>The session the game plays online with.</summary>
    public NetSession Session { get; }

    /// <summary>Decides at each Play where to connect.</summary>
    public RoomServiceConnector Connector { get; }

    /// <summary>The rooms this program serves, with --host.</summary>
    public RoomHosting? Hosting { get; }

    /// <summary>
    /// Sets up online play from the command line, the environment and the profile. The address and key are chosen again
    /// at each Play, so a change on the Online screen counts from the next search on.
    /// </summary>
    public static OnlinePlay Start(LaunchOptions options, PrefsStore prefs, Func<string, string?> environment, Action<string> log)
    {
        string? Key()
        {
            var key = options.ServerKey ?? environment(KeyVariable);
            key = string.IsNullOrEmpty(key) ? prefs.GetString(OnlineSettings.ServerKeyKey) : key;
            return key.Length == 0 ? null : key;
        }

        var hosting = options.HostRooms
            ? RoomHosting.TryStart(options.ServerHost != null ? options.ServerPort : OnlineSettings.DefaultPort, Key(), Launcher.GameVersion, log,
                Path.Combine(options.ProfileFolder, RoomHosting.IdentityFileName))
            : null;

        RoomServiceChoice Choose()
        {
            if (hosting != null)
            {
                // The game's own rooms show its own identity.
                return new RoomServiceChoice("127.0.0.1", hosting.Port, Key(), hosting.Identity);
            }
            if (options.ServerHost != null)
            {
                return new RoomServiceChoice(options.ServerHost, options.ServerPort, Key(), options.ServerIdentity);
            }
            return OnlineSettings.TryParseAddress(prefs.GetString(OnlineSettings.ServerAddressKey), out var host, out var port)
                ? new RoomServiceChoice(host, port, Key())
                : new RoomServiceChoice(null, OnlineSettings.DefaultPort, Key());
        }

        var connector = new RoomServiceConnector(Choose, log, known: new KnownServers(options.ProfileFolder));
        return new OnlinePlay(new NetSession(connector) { Log = log }, connector, hosting);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Session.Disconnect();
        Hosting?.Dispose();
    }
}
