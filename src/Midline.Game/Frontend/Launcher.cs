using System.Collections;
using System.Globalization;
using Midline.Engine.Audio;
using Midline.Engine.Core;
using Midline.Engine.Timing;
using Midline.Engine.UI;

namespace Midline.Game.Frontend;

/// <summary>
/// The lobby: Play looks for a room of four and shows a 10 s countdown; whoever is still alone when it
/// runs out is taken off the service and into a bot match. Until the room service is switched on
/// nobody else ever arrives, so Play always ends in the bot match.
/// </summary>
public sealed class Launcher : Component
{
    /// <summary>How long the lobby waits for a room to fill before the bot match.</summary>
    public const float FallBackSeconds = 10f;

    /// <summary>The game version given to the room service; only equal versions meet.</summary>
    public const string GameVersion = "2.14";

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

    /// <summary>Where a player left alone goes: the interlude before a bot match.</summary>
    public SceneLinkBehaviour? botMatchLink;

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
    }

    /// <summary>The Play button: look for a room, count down, and fall back to a bot match after 10 s.</summary>
    public void Connect()
    {
        characterSelectionLauncher?.selectAnimalCharacterHandler();
        progressLabel?.SetActive(true);
        shouldStartCountdown = true;
        if (Host.Net.IsConnected)
        {
            Host.Net.JoinRandomRoom();
        }
        else
        {
            // The join follows once connected; with no room service to reach nothing follows.
            Host.Net.GameVersion = gameVersion;
            Host.Net.Connect();
        }
        StartSequence(FallBack());
        searchingPlayerAudioSource?.Play();
    }

    /// <summary>The tutorial button.</summary>
    public void OpenTutorialScene() => Host.LoadScene(SceneNames.OverViewTutorial);

    /// <summary>The update button: hides the offer (the store page opens with the store release).</summary>
    public void updateGame() => updatePanel?.SetActive(false);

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

    // Not reset by joining a room; a room that fills first replaces this scene before it fires.
    private IEnumerator FallBack()
    {
        yield return Wait.Seconds(FallBackSeconds);
        Host.Net.Disconnect();
        progressLabel?.SetActive(false);
        botMatchLink?.loadScene();
    }
}
