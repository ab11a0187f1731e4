using Midline.Engine.Core;
using Midline.Game.Match;
using Midline.Game.Online;
using Midline.Game.Players;

namespace Midline.Tests.Online;

/// <summary>
/// Four games in one room of the in-process service, already seated as the lobby seats them (the seating and the names
/// written into every profile and the room directly), stepped together on one manual clock. The devices are in seat
/// order: the master first, then the others in ascending PlayerNumber order.
/// </summary>
internal sealed class RoomFixture : IDisposable
{
    public static readonly string[] Names = ["Ada", "Ben", "Cleo", "Dan"];

    private static readonly string[] NameKeys = ["firstPlayer", "secondPlayer", "thirdPlayer", "fourthPlayer"];
    private static readonly string[] SlotKeys = ["player1", "player2", "player3"];

    /// <summary>
    /// Seats four players and has the master load the first stage for the room; returns once every device has its four
    /// characters. <paramref name="seated"/> sees the devices in seat order just before the first stage loads.
    /// </summary>
    /// <param name="seated">Sees the devices in seat order just before the first stage loads.</param>
    /// <param name="cuttable">Every device's link can be cut.</param>
    /// <param name="dropStandIn">A room by code whose creator chose the computer for a player who drops, at this level.</param>
    /// <param name="byCode">A room by code (watchers can watch it), without the creator's choice.</param>
    public RoomFixture(Action<LobbyDevice[]>? seated = null, bool cuttable = false, int? dropStandIn = null, bool byCode = false)
    {
        Rig = new LobbyRig(cuttable ? LobbyRig.DropOptions : null);
        var devices = Names.Select(n => cuttable ? Rig.Device(Profile(n), "characterSelection", cuttable: true) : Rig.Device(n, "characterSelection")).ToList();
        foreach (var d in devices)
        {
            d.Net.GameVersion = Midline.Game.Frontend.Launcher.GameVersion;
            d.Net.NickName = d.Prefs.GetString("PlayerName");
            d.Net.Connect();
        }
        Rig.RunUntil(() => devices.All(d => d.Net.IsConnected), 2, "connected");
        byCode |= dropStandIn != null;
        if (byCode)
        {
            devices[0].Net.CreateCodeRoom();
            Rig.RunUntil(() => devices[0].Net.InRoom, 2, "the room made");
            if (dropStandIn is { } level)
            {
                devices[0].Net.SetRoomProperty(RoomKeys.DropStandIn, DropStandIn.ValueFor(level));
            }
        }
        else
        {
            devices[0].Net.CreateRoom(4, publishUserId: true);
            Rig.RunUntil(() => devices[0].Net.InRoom, 2, "the room made");
        }
        foreach (var d in devices.Skip(1))
        {
            if (byCode)
            {
                d.Net.JoinCodeRoom(devices[0].Net.RoomCode);
            }
            else
            {
                d.Net.JoinRandomRoom();
            }
            Rig.RunUntil(() => d.Net.InRoom, 2, "joined");
        }
        Rig.RunUntil(() => devices.All(d => d.Net.RoomPlayerCount == 4), 2, "four in the room");
        Devices = devices.OrderBy(d => d.Net.IsMasterClient ? 0 : d.Net.LocalPlayerNumber).ToArray();
        var seating = Master.Net.PlayerListOthers.Select(p => p.PlayerNumber).ToArray();
        var names = Master.Net.PlayerList.Select(p => p.NickName).ToArray();
        foreach (var d in Devices)
        {
            d.Net.AutomaticallySyncScene = true;
            for (var i = 0; i < 3; i++)
            {
                d.Prefs.SetInt(SlotKeys[i], seating[i]);
            }
            for (var i = 0; i < 4; i++)
            {
                d.Prefs.SetString(NameKeys[i], names[i]);
            }
        }
        Master.Net.CloseRoom();
        // The seating goes into the room too, as the lobby writes it there.
        var roomSeating = SlotKeys.Select((k, i) => (k, seating[i])).Append(("player0", Master.Net.LocalPlayerNumber))
            .ToDictionary(s => s.Item1, s => (string?)s.Item2.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Master.Net.SetRoomProperties(roomSeating);
        Master.Net.SetRoomProperty("leftScorePrefKey", "0");
        Master.Net.SetRoomProperty("rightScorePrefKey", "0");
        Rig.Run(0.1);
        seated?.Invoke(Devices);
        Master.Net.LoadLevel("mainGame");
        RunUntilStage("mainGame");
    }

    public LobbyRig Rig { get; }

    private static Midline.Engine.Profile.PrefsStore Profile(string name)
    {
        var prefs = Midline.Game.MidlineGame.MemoryProfile();
        prefs.SetString("PlayerName", name);
        return prefs;
    }

    /// <summary>The four devices in seat order.</summary>
    public LobbyDevice[] Devices { get; private set; } = [];

    public LobbyDevice Master => Devices[0];

    /// <summary>Runs until every device is in the scene with the stage's four characters.</summary>
    public void RunUntilStage(string scene, double maxSeconds = 60) =>
        Rig.RunUntil(() => Devices.All(d => d.SceneName == scene && Characters(d).Count() == 4), maxSeconds, $"every device in {scene}");

    public static IEnumerable<CharacterBody> Characters(LobbyDevice d) => d.Host.Scene!.FindComponents<CharacterBody>();

    public static CharacterBody Character(LobbyDevice d, string name) =>
        d.Host.Scene!.FindIncludingHidden(name)?.GetComponent<CharacterBody>() ?? throw new InvalidOperationException($"no {name} in {d.SceneName}");

    public static GameManager Manager(LobbyDevice d) => d.Host.Scene!.FindComponent<GameManager>() ?? throw new InvalidOperationException($"no stage controller in {d.SceneName}");

    /// <summary>The names of the characters a device steers now, by the steering gate.</summary>
    public static string[] Steered(LobbyDevice d) =>
        Characters(d).Where(c => ((IRoomCharacter)c).Control.SteersHere).Select(c => c.gameObject.Name).Order().ToArray();

    public void Dispose() => Rig.Dispose();
}
