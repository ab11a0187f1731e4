using Midline.Engine.Core;
using Midline.Engine.Net;
using Midline.Engine.UI;

namespace Midline.Game.Online;

/// <summary>
/// Tells the players what happens to the room: who lost the connection (for as long as his seat waits), who is back,
/// who left, and when this device itself has lost the room server and is trying to get back.
/// </summary>
public sealed class RoomNotices : Component, INetSessionListener
{
    /// <summary>How long "is back" and "left" stay on screen, seconds.</summary>
    public const float ShownSeconds = 4f;

    /// <summary>What this device shows while it tries to take its seat back.</summary>
    public const string ReconnectingText = "Lost the connection to the room server. Reconnecting...";

    /// <summary>Set on a stage's notices: there the room's choice of a computer for a player who drops is told too.</summary>
    public bool tellsStandIns;

    /// <summary>The text the notices go into.</summary>
    public UiText? noticeText;

    /// <summary>The notices' backing, shown while there is one.</summary>
    public GameObject? noticePanel;

    // One line per player (0 for this device's own connection); an away notice stays until it is replaced.
    private readonly Dictionary<int, (string Text, double Until)> _lines = [];

    /// <summary>The notice shown when a player's connection drops.</summary>
    public static string AwayText(string name) => $"{name} lost the connection…";

    /// <summary>In a stage of a room that chose the computer for a player who drops: his connection dropped.</summary>
    public static string StandInAwayText(string name) => $"{name} lost the connection… the computer plays for now";

    /// <summary>In a stage of a room that chose the computer for a player who drops: he has left for good.</summary>
    public static string StandInLeftText(string name) => $"{name} left: the computer plays on";

    /// <summary>The notice shown when he takes his seat back.</summary>
    public static string BackText(string name) => $"{name} is back";

    /// <summary>The notice shown when he has left for good.</summary>
    public static string LeftText(string name) => $"{name} left";

    /// <inheritdoc />
    public override void Start()
    {
        Host.Net.AddListener(this);
        // Joined (or back) while someone's seat waits: he is still away.
        foreach (var player in Host.Net.PlayerList.Where(p => p.IsAway))
        {
            _lines[player.PlayerNumber] = (Away(player.NickName), double.PositiveInfinity);
        }
        if (Host.Net.IsReconnecting)
        {
            _lines[0] = (ReconnectingText, double.PositiveInfinity);
        }
        Show();
    }

    /// <inheritdoc />
    public override void OnDestroy() => Host.Net.RemoveListener(this);

    /// <inheritdoc />
    public override void Update()
    {
        var now = Host.Clock.Time;
        if (_lines.Any(l => l.Value.Until <= now))
        {
            foreach (var key in _lines.Where(l => l.Value.Until <= now).Select(l => l.Key).ToList())
            {
                _lines.Remove(key);
            }
            Show();
        }
    }

    /// <inheritdoc />
    public void OnPlayerAway(NetPlayer player) => Set(player.PlayerNumber, Away(player.NickName), double.PositiveInfinity);

    /// <inheritdoc />
    public void OnPlayerBack(NetPlayer player) => Set(player.PlayerNumber, BackText(player.NickName), Host.Clock.Time + ShownSeconds);

    /// <inheritdoc />
    public void OnPlayerLeftRoom(NetPlayer player) =>
        Set(player.PlayerNumber, StandsIn ? StandInLeftText(player.NickName) : LeftText(player.NickName), Host.Clock.Time + ShownSeconds);

    /// <inheritdoc />
    public void OnConnectionLost() => Set(0, ReconnectingText, double.PositiveInfinity);

    // A seated player's character is the computer's while he is not there, where the room chose it.
    private bool StandsIn => tellsStandIns && DropStandIn.Level(Host.Net) != null;

    private string Away(string name) => StandsIn ? StandInAwayText(name) : AwayText(name);

    private void Set(int player, string text, double until)
    {
        _lines[player] = (text, until);
        Show();
    }

    private void Show()
    {
        var text = string.Join("\n", _lines.OrderBy(l => l.Key).Select(l => l.Value.Text));
        if (noticeText != null)
        {
            noticeText.text = text;
        }
        noticePanel?.SetActive(text.Length > 0);
    }
}
