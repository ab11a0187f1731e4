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
/// The lobby: Play connects to the room service, which seats the device in the fullest open room or makes one in the
/// same step, and shows a 10 s countdown. "Play with friends" makes a room that only its code finds, or joins one by
/// its code; such a room waits for its four without a bot match. On the device that is master when the fourth player
/// arrives the room is closed, the seating and the four names are handed to every device and the pre-match screen is
/// loaded for the room. Whoever is still waiting for a random room when the 10 s run out is taken off the service
/// and into a bot match. A device whose match is still under way takes its seat back instead.
/// </summary>
public sealed partial class Launcher : Component, INetSessionListener
{
    /// <summary>How long the lobby waits for a room to fill before the bot match.</summary>
    public const float FallBackSeconds = 10f;

    /// <summary>The game version given to the room service; only equal versions meet. It is the release's version.</summary>
    public static readonly string GameVersion = ReleaseVersion.Text;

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

    /// <summary>The room code typed to join friends.</summary>
    public UiTextField? codeField;

    /// <summary>What the lobby has to tell: a refused code, a lost service, a rejoin.</summary>
    public UiText? statusText;

    /// <summary>Everything of the lobby that is hidden while this device waits in a room with a code.</summary>
    public GameObject? lobbyPanel;

    /// <summary>The waiting screen of a room with a code.</summary>
    public GameObject? codeRoomPanel;

    /// <summary>The lobby's line under its title (the search and its bots), hidden with the lobby while a room with a code waits.</summary>
    public GameObject? lobbySubtitle;

    /// <summary>The room's code, large, on the waiting screen.</summary>
    public UiText? roomCodeText;

    /// <summary>Who is in the room with a code.</summary>
    public UiText? roomPlayersText;

    /// <summary>The waiting screen's last line: that there is no bot match, or, while the four's seats are kept, whom the room awaits.</summary>
    public UiText? codeRoomWaitText;

    private Sequence? _fallBack;
    private NetView? _view;
    private Intent _intent;
    private string _code = "";
    private bool _searchAfterRejoin;

    private enum Intent
    {
        None,
        Search,
        CreateCode,
        JoinCode,
        Rejoin,
        Watch,
    }

    /// <summary>True while this device waits in the room by code it made.</summary>
    public bool CreatedRoom => _intent == Intent.CreateCode && Host.Net.InRoom && Host.Net.RoomCode.Length > 0;

    /// <summary>A code room's waiting screen says this under the players.</summary>
    public const string CodeRoomWaitText = "This room waits for your friends: there is no bot match.";

    /// <summary>While the device takes its seat back.</summary>
    public const string RejoiningText = "Rejoining your match...";

    /// <summary>When the stored seat is no longer kept.</summary>
    public const string MatchOverText = "Your match is over: its room no longer keeps your seat.";

    /// <summary>When the room service speaks another protocol: which of the two is behind.</summary>
    public string OutOfDateText => ReleaseVersion.ProtocolMismatchText(Host.Net.RefusingServiceProtocol, Midline.Net.Protocol.NetLimits.ProtocolVersion);

    /// <summary>When the room server shows another identity than the one this profile met: nothing was sent to it.</summary>
    public const string IdentityChangedText =
        "This room server is not the one you played on before, so the game did not connect. "
        + "If its owner says he replaced it, delete its line in known-servers.txt in your profile folder.";

    /// <summary>When the connection to the service was lost.</summary>
    public const string LostServiceText = ServiceNotices.LostServiceText;

    /// <summary>A code that does not have the code's form.</summary>
    public const string BadCodeText = "A room code is 5 letters or digits, like K7QXM.";

    /// <summary>When the room was broken up because other players in it never played: the lobby looks again.</summary>
    public const string NotPlayedText = "The other players never started: looking for another room.";

    /// <summary>
    /// The message for a code the service refused. The service gives one answer for every code that seats nobody
    /// (none has it, its room is full or playing or closed, or too many codes were missed): it says what a player who
    /// mistyped can do.
    /// </summary>
    public static string RefusalText(RoomRefusal reason, string code) => reason switch
    {
        RoomRefusal.RoomFull => $"The room {code} is full, or its match has begun.",
        RoomRefusal.CodeExpired => $"The room {code} has closed.",
        RoomRefusal.DirectoryAway => ServiceNotices.DirectoryAwayText,
        _ => $"No room is waiting with the code {code}. Check it with your friends, and try again in a minute.",
    };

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
        codeRoomPanel?.SetActive(false);
        if (codeField != null)
        {
            codeField.characterLimit = NetLimits.RoomCodeLength + 2;
            codeField.OnSubmit(_ => joinRoomWithCode());
        }
        if (Host.Net.IsRejoining)
        {
            // The menu's rejoin button asked already; the room's scene follows from here.
            _intent = Intent.Rejoin;
            SetText(statusText, RejoiningText);
        }
        if (Host.Net.LostRoomReason is { } lost)
        {
            Host.Net.ForgetLostRoom();
            SetText(statusText, ServiceNotices.For(lost, Host.Net.RefusingServiceProtocol) ?? LostServiceText);
        }
        if (Host.Net.InRoom && Host.Net.RoomSceneName.Length > 0)
        {
            // The room filled and moved on to its line-up while this device was still on its way here (from the
            // results' "Play again together"): the room's scene follows at once.
            Host.LoadScene(Host.Net.RoomSceneName);
        }
        else if (Host.Net.PlayingAgain || (Host.Net.InRoom && Host.Net.RoomCode.Length > 0 && Host.Net.PlayAgainGroup?.Code == Host.Net.RoomCode))
        {
            // From the results' "Play again together": into the new room of the four, or on the way there.
            _intent = Intent.JoinCode;
            _code = Host.Net.PlayAgainGroup?.Code ?? "";
            if (Host.Net.InRoom)
            {
                OnJoinedRoom();
                StartIfFull();
            }
            else
            {
                SetText(statusText, PlayAgainText.OnTheWayText);
            }
        }
        if (Host.Net.RoomNotPlayed && !Host.Net.InRoom)
        {
            // Back from a room whose other players never played: the search goes on by itself.
            Host.Net.ForgetRoomNotPlayed();
            StartSearch();
            SetText(statusText, NotPlayedText);
        }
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

    /// <summary>
    /// The Play button: a device whose match is still under way takes its seat back; otherwise look for a room, count
    /// down, and fall back to a bot match after 10 s.
    /// </summary>
    public void Connect()
    {
        if (_fallBack is { IsDone: false } || _intent != Intent.None || Host.Net.InRoom)
        {
            // Already searching: a second press neither restarts the countdown nor opens a second connection.
            return;
        }
        characterSelectionLauncher?.selectAnimalCharacterHandler();
        if (MatchSeat.Fresh(Host) is { } secret)
        {
            _searchAfterRejoin = true;
            Rejoin(secret);
            return;
        }
        StartSearch();
    }

    /// <summary>Takes back the seat of the match this device dropped out of (the menu's rejoin button, --rejoin).</summary>
    public void rejoinMatch()
    {
        if (_intent == Intent.None && !Host.Net.InRoom && MatchSeat.Fresh(Host) is { } secret)
        {
            _searchAfterRejoin = false;
            Rejoin(secret);
        }
    }

    /// <summary>"Create a room": a room that only its code finds; the code shows once it exists.</summary>
    public void createRoomWithCode()
    {
        if (_intent != Intent.None || Host.Net.InRoom || _fallBack is { IsDone: false })
        {
            return;
        }
        characterSelectionLauncher?.selectAnimalCharacterHandler();
        _intent = Intent.CreateCode;
        SetText(statusText, "Making a room...");
        Reach(() => Host.Net.CreateCodeRoom());
    }

    /// <summary>"Join": the room whose code is typed in the code field.</summary>
    public void joinRoomWithCode() => JoinRoomWithCode(codeField?.text ?? "");

    /// <summary>Joins the room with this code; a wrong, full or expired one is told and the player stays in the lobby.</summary>
    public void JoinRoomWithCode(string typed)
    {
        if (_intent != Intent.None || Host.Net.InRoom || _fallBack is { IsDone: false })
        {
            return;
        }
        if (NetLimits.CleanRoomCode(typed) is not { } code)
        {
            SetText(statusText, BadCodeText);
            return;
        }
        characterSelectionLauncher?.selectAnimalCharacterHandler();
        _intent = Intent.JoinCode;
        _code = code;
        SetText(statusText, $"Looking for room {code}...");
        Reach(() => Host.Net.JoinCodeRoom(code));
    }

    /// <summary>The waiting screen's Leave: out of the room with a code and back to the lobby.</summary>
    public void leaveCodeRoom()
    {
        _intent = Intent.None;
        Host.Net.Disconnect();
        ShowLobby();
        SetText(statusText, "");
    }

    /// <summary>Focuses the code field for typing.</summary>
    public void focusCodeField()
    {
        if (codeField != null)
        {
            codeField.focused = true;
        }
    }

    private void StartSearch()
    {
        _intent = Intent.Search;
        SetText(statusText, "");
        progressLabel?.SetActive(true);
        shouldStartCountdown = true;
        Reach(() => Host.Net.FindRoom());
        _fallBack = StartSequence(FallBack());
        searchingPlayerAudioSource?.Play();
    }

    private void Rejoin(string secret)
    {
        _intent = Intent.Rejoin;
        SetText(statusText, RejoiningText);
        Host.Net.GameVersion = gameVersion;
        Host.Net.AutomaticallySyncScene = true;
        Host.Net.RejoinRoom(secret);
    }

    // Asks at once when connected; otherwise connects, and OnConnected asks.
    private void Reach(Func<bool> ask)
    {
        if (Host.Net.IsConnected)
        {
            ask();
        }
        else
        {
            Host.Net.GameVersion = gameVersion;
            Host.Net.Connect();
        }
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
        _intent = Intent.None;
        StopSequence(_fallBack);
        Host.Net.Disconnect();
        Host.LoadScene(SceneNames.CharacterSelection);
    }

    /// <inheritdoc />
    public override void Update()
    {
        if (codeRoomWaitText != null && codeRoomPanel is { ActiveSelf: true })
        {
            var net = Host.Net;
            var group = net.PlayAgainGroup?.Code == net.RoomCode ? net.PlayAgainGroup : null;
            codeRoomWaitText.text = PlayAgainText.Waiting(group, net.PlayAgainSecondsLeft, net.PlayerList.Select(p => p.NickName)) ?? CodeRoomWaitText;
        }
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
    public void OnConnected()
    {
        switch (_intent)
        {
            case Intent.Search:
                Host.Net.FindRoom();
                break;
            case Intent.CreateCode:
                Host.Net.CreateCodeRoom();
                break;
            case Intent.JoinCode:
                Host.Net.JoinCodeRoom(_code);
                break;
            case Intent.Watch:
                Host.Net.WatchRoom(_code);
                break;
        }
    }

    /// <inheritdoc />
    public void OnDisconnected(NetDisconnectReason reason)
    {
        progressLabel?.SetActive(false);
        if (reason == NetDisconnectReason.IdentityChanged)
        {
            // Someone may stand between this game and its server: no bot match takes the notice off the screen.
            StopSequence(_fallBack);
            shouldStartCountdown = false;
            SetText(stageTimeText, "");
            _intent = Intent.None;
            ShowLobby();
            if (statusText != null)
            {
                // Two lines a little smaller than the status's one: read at a glance, not shrunk to fit one.
                statusText.wrap = true;
                statusText.shrinkToFit = false;
                statusText.fontSize = 20;
            }
            SetText(statusText, IdentityChangedText);
            return;
        }
        if (reason == NetDisconnectReason.ProtocolMismatch)
        {
            updatePanel?.SetActive(true);
            SetText(statusText, OutOfDateText);
        }
        else if (_intent != Intent.None && ServiceNotices.For(reason, Host.Net.RefusingServiceProtocol) is { } notice)
        {
            // Told at once, whatever the player was doing: a search still ends in the bot match when its time is up.
            SetText(statusText, notice);
        }
        if (_intent != Intent.Search)
        {
            _intent = Intent.None;
            ShowLobby();
        }
    }

    /// <inheritdoc />
    public void OnJoinRandomFailed()
    {
        // The service found no seat three times over (rooms closing under it): ask again.
        if (_intent == Intent.Search)
        {
            Host.Net.FindRoom();
        }
    }

    /// <inheritdoc />
    public void OnRoomRefused(RoomRefusal reason)
    {
        var intent = _intent;
        _intent = Intent.None;
        if (intent == Intent.Rejoin)
        {
            MatchSeat.Forget(Host);
            var stake = MatchStake.Resolve(Host) switch
            {
                MatchStake.Outcome.GivenBack => " " + RejoinMatchButton.GivenBackText,
                MatchStake.Outcome.Spent => " " + RejoinMatchButton.SpentText,
                _ => "",
            };
            if (_searchAfterRejoin)
            {
                StartSearch();
                return;
            }
            SetText(statusText, MatchOverText + stake);
            return;
        }
        // The player stays in the lobby, told why, and can try another code.
        SetText(statusText, intent == Intent.Watch ? WatchRefusalText(reason, _code) : RefusalText(reason, _code));
        Host.Net.Disconnect();
    }

    /// <inheritdoc />
    public void OnJoinedRoom()
    {
        if (Host.Net.IsWatching)
        {
            ShowWatching();
            return;
        }

        // Two separate updates, as every joining device makes them.
        Host.Net.SetRoomProperty(Online.RoomKeys.LeftScore, "0");
        Host.Net.SetRoomProperty(Online.RoomKeys.RightScore, "0");
        if (Host.Net.RoomCode.Length > 0)
        {
            ShowCodeRoom();
        }
    }

    /// <inheritdoc />
    public void OnLeftRoom()
    {
        if (_intent is Intent.CreateCode or Intent.JoinCode or Intent.Watch)
        {
            // The service let a room with a code wait no longer.
            var watched = _intent == Intent.Watch;
            _intent = Intent.None;
            ShowLobby();
            SetText(statusText, watched ? WatchedRoomClosedText : "The room waited too long for its players and has closed.");
        }
        else if (_intent == Intent.Search && Host.Net.RoomNotPlayed)
        {
            // Broken up before this device had left the lobby: the search goes on, from a fresh count-down.
            Host.Net.ForgetRoomNotPlayed();
            StopSequence(_fallBack);
            stageTime = FallBackSeconds;
            StartSearch();
            SetText(statusText, NotPlayedText);
        }
    }

    /// <inheritdoc />
    public void OnPlayerLeftRoom(NetPlayer player) => ShowRoomPlayers();

    /// <inheritdoc />
    public void OnWatchersChanged(int watchers) => ShowRoomPlayers();

    /// <inheritdoc />
    public void OnPlayerEnteredRoom(NetPlayer player)
    {
        ShowRoomPlayers();
        StartIfFull();
    }

    /// <inheritdoc />
    public void OnMasterClientSwitched(NetPlayer newMaster) => StartIfFull();

    // The room's master starts the match once the room is full; a device that is handed a full room (its master
    // did not start it) starts it the same way.
    private void StartIfFull()
    {
        var net = Host.Net;
        if (!net.IsMasterClient || net.RoomPlayerCount != maxPlayersPerRoom || !net.IsRoomOpen)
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
        seating[Online.RoomKeys.FirstSeat] = net.LocalPlayerNumber.ToString(CultureInfo.InvariantCulture);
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

    private void ShowCodeRoom()
    {
        lobbyPanel?.SetActive(false);
        lobbySubtitle?.SetActive(false);
        codeRoomPanel?.SetActive(true);
        // The code is the players' to share: the line that asks to is not for a watcher.
        codeRoomPanel?.FindChild("ShareText")?.SetActive(!Host.Net.IsWatching);
        SetText(roomCodeText, Host.Net.RoomCode);
        SetText(statusText, "");
        ShowRoomPlayers();
    }

    private void ShowLobby()
    {
        codeRoomPanel?.SetActive(false);
        lobbyPanel?.SetActive(true);
        lobbySubtitle?.SetActive(true);
    }

    private void ShowRoomPlayers()
    {
        if (Host.Net.RoomCode.Length == 0)
        {
            return;
        }
        var names = Host.Net.PlayerList.Select(p => p.IsLocal ? p.NickName + " (you)" : p.NickName);
        SetText(roomPlayersText, $"In the room ({Host.Net.RoomPlayerCount} of {maxPlayersPerRoom}): {string.Join(", ", names)}{WatchingSuffix(Host.Net.Watchers)}");
    }

    private static void SetText(UiText? text, string value)
    {
        if (text != null)
        {
            text.text = value;
        }
    }

    // Not reset by joining a room; stopped on the master when the room fills, and on every other device it ends
    // with this scene when the room-wide load arrives.
    private IEnumerator FallBack()
    {
        yield return Wait.Seconds(FallBackSeconds);
        _intent = Intent.None;
        Host.Net.Disconnect();
        progressLabel?.SetActive(false);
        botMatchLink?.loadScene();
    }
}
