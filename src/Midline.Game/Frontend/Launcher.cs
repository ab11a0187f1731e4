using System.Collections;
using System.Globalization;
using Midline.Engine.Audio;
using Midline.Engine.Core;
using Midline.Engine.Net;
using Midline.Engine.Timing;
using Midline.Engine.UI;
using Midline.Net.Protocol;
using Midline.Net.Transport;

namespace Midline.Game.Frontend;

/// <summary>
/// The lobby: Play connects to the room service, joins any open room or makes one, and shows a 10 s countdown.
/// On the device that is master when the fourth player arrives the room is closed, the seating and the four names
/// are handed to every device and the pre-match screen is loaded for the room. Whoever is still waiting when the
/// 10 s run out is taken off the service and into a bot match.
/// </summary>
public sealed class Launcher : Component, INetSessionListener
{
    /// <summary>How long the lobby waits for a room to fill before the bot match.</summary>
    public const float FallBackSeconds = 10f;

    /// <summary>The game version given to the room service; only equal versions meet.</summary>
    public const string GameVersion = "2.14";

    /// <summary>The lobby's network view, the same on every device.</summary>
    public const int LobbyViewId = 1;

    /// <summary>Where the update button sends the player: the game's store page.</summary>
    public const string StorePage = "https://midline.example/download";

    /// <summary>Room size.</summary>
    public byte maxPlayersPerRoom = 4;

    /// <summary>The "searching" indicator, shown while matchmaking.</summary>
    public GameObject? progressLabel;

    /// <summary>The animal carousel in this scene, if it has one.</summary>
    public CharacterSelectionScript? characterSelectionLauncher;

    /// <summary>The matchmaking sound.</summary>
    public SoundSource? searchingPlayerAudioSource;

    /// <summary>The countdown display.</summary>
    public UiText? stageTimeText;

    /// <summary>Countdown remaining, seconds.</summary>
    public float stageTime = FallBackSeconds;

    /// <summary>The countdown runs.</summary>
    public bool shouldStartCountdown;

    /// <summary>The panel that offers an update of the game.</summary>
    public GameObject? updatePanel;

    /// <summary>Version string given to the room service.</summary>
    public string gameVersion = GameVersion;

    /// <summary>The store page the update button opens; only an https address is opened.</summary>
    public string storePageAddress = StorePage;

    /// <summary>Where a player left alone goes: the interlude before a bot match.</summary>
    public SceneLinkBehaviour? botMatchLink;

    private Sequence? _fallBack;
    private NetView? _view;

    /// <inheritdoc />
    public override void Awake() => Host.Net.AutomaticallySyncScene = true;

    /// <inheritdoc />
    public override void Start()
    {
        progressLabel?.SetActive(false);
        if (Host.Prefs.HasKey(ProfileKeys.PlayerName))
        {
            Host.Net.NickName = Host.Prefs.GetString(ProfileKeys.PlayerName);
        }
        _view = Host.Net.RegisterSceneView(LobbyViewId, nameof(Launcher));
        _view.Calls.AddMarked(this);
        Host.Net.AddListener(this);
    }

    /// <inheritdoc />
    public override void OnDestroy()
    {
        Host.Net.RemoveListener(this);
        if (_view != null && Host.Net.FindView(LobbyViewId) == _view)
        {
            Host.Net.UnregisterView(LobbyViewId);
        }
    }

    /// <summary>The Play button: look for a room, count down, and fall back to a bot match after 10 s.</summary>
    public void Connect()
    {
        if (_fallBack is { IsDone: false })
        {
            // Already searching: a second press neither restarts the countdown nor opens a second connection.
            return;
        }
        characterSelectionLauncher?.selectAnimalCharacterHandler();
        progressLabel?.SetActive(true);
        shouldStartCountdown = true;
        if (Host.Net.IsConnected)
        {
            Host.Net.JoinRandomRoom();
        }
        else
        {
            // The join follows once connected (OnConnected).
            Host.Net.GameVersion = gameVersion;
            Host.Net.Connect();
        }
        _fallBack = StartSequence(FallBack());
        searchingPlayerAudioSource?.Play();
    }

    /// <summary>The tutorial button.</summary>
    public void OpenTutorialScene() => Host.LoadScene(SceneNames.OverViewTutorial);

    /// <summary>The update button: hides the offer and opens the store page in the browser.</summary>
    public void updateGame()
    {
        updatePanel?.SetActive(false);
        if (!Host.Device.OpenWebPage(storePageAddress))
        {
            Host.Log.Info("the store page is not an https address: not opened");
        }
    }

    /// <summary>The back button: a player who leaves the lobby stops searching and goes back to the menu.</summary>
    public void leaveLobby()
    {
        StopSequence(_fallBack);
        Host.Net.Disconnect();
        Host.LoadScene(SceneNames.CharacterSelection);
    }

    /// <inheritdoc />
    public override void Update()
    {
        if (shouldStartCountdown && stageTime >= 0)
        {
            stageTime -= Host.Clock.DeltaTime;
            if (stageTimeText != null)
            {
                // Whole seconds, truncated towards zero: 9, 8, … 0, and then it stays.
                stageTimeText.text = ((int)MathF.Truncate(stageTime)).ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <inheritdoc />
    public void OnConnected() => Host.Net.JoinRandomRoom();

    /// <inheritdoc />
    public void OnDisconnected(NetDisconnectReason reason) => progressLabel?.SetActive(false);

    /// <inheritdoc />
    public void OnJoinRandomFailed() => Host.Net.CreateRoom(maxPlayersPerRoom, publishUserId: true);

    /// <inheritdoc />
    public void OnJoinedRoom()
    {
        // Two separate updates, as every joining device makes them.
        Host.Net.SetRoomProperty(Online.RoomKeys.LeftScore, "0");
        Host.Net.SetRoomProperty(Online.RoomKeys.RightScore, "0");
    }

    /// <inheritdoc />
    public void OnPlayerEnteredRoom(NetPlayer player)
    {
        var net = Host.Net;
        if (!net.IsMasterClient || net.RoomPlayerCount != maxPlayersPerRoom)
        {
            return;
        }
        net.CloseRoom();

        // The seating: the master is the first player, the others follow in PlayerNumber order. It also goes into the
        // room, so that whichever device becomes master later knows the slots.
        var others = net.PlayerListOthers;
        var seating = new Dictionary<string, string?>();
        for (var slot = 0; slot < ProfileKeys.SlotKeys.Count; slot++)
        {
            var number = slot < others.Count ? others[slot].PlayerNumber : 0;
            Host.Prefs.SetInt(ProfileKeys.SlotKeys[slot], number);
            seating[ProfileKeys.SlotKeys[slot]] = number.ToString(CultureInfo.InvariantCulture);
        }
        net.SetRoomProperties(seating);

        var names = net.PlayerList.Select(p => p.NickName).ToArray();
        StoreNames(names);
        net.RemoteCall(LobbyViewId, nameof(SavePlayerNameToPrefsRemote), RemoteCallTarget.Others, names.Cast<object?>().ToArray());
        net.SendOutgoing();

        StopSequence(_fallBack);
        net.LoadLevel(SceneNames.PreMatchScene);
    }

    /// <summary>The master hands every device the four players' nick names, first to fourth.</summary>
    [RemoteCallable(RemoteCallSender.MasterOnly)]
    public void SavePlayerNameToPrefsRemote(string player1string, string player2string, string player3string, string player4string) =>
        StoreNames([player1string, player2string, player3string, player4string]);

    private void StoreNames(IReadOnlyList<string> names)
    {
        for (var i = 0; i < ProfileKeys.PlayerNameKeys.Count; i++)
        {
            // Names come from other devices: only a plain, short name reaches the profile.
            var name = i < names.Count ? NetLimits.CleanNickName(names[i] ?? "") : "";
            Host.Prefs.SetString(ProfileKeys.PlayerNameKeys[i], name);
        }
    }

    // Not reset by joining a room; stopped on the master when the room fills, and on every other device it ends
    // with this scene when the room-wide load arrives.
    private IEnumerator FallBack()
    {
        yield return Wait.Seconds(FallBackSeconds);
        Host.Net.Disconnect();
        progressLabel?.SetActive(false);
        botMatchLink?.loadScene();
    }
}
