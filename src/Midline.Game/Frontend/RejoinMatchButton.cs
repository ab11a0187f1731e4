using Midline.Engine.Core;
using Midline.Engine.UI;
using Midline.Net.Transport;

namespace Midline.Game.Frontend;

/// <summary>
/// The main menu's part in online play's troubles: "Rejoin your match" while the room may still keep this device's
/// seat, the message when the room server went away mid-match, and the coins of a match that never began given back.
/// </summary>
public sealed class RejoinMatchButton : Component
{
    /// <summary>The message after the room server went away in a match: the lobby's.</summary>
    public const string LostServiceText = Launcher.LostServiceText;

    /// <summary>The message after the room server refused this game's protocol, as the lobby's: which of the two is behind.</summary>
    public string OutOfDateText => ReleaseVersion.ProtocolMismatchText(Host.Net.RefusingServiceProtocol, Midline.Net.Protocol.NetLimits.ProtocolVersion);

    /// <summary>The stake's notice when the match never began while this device held its seat.</summary>
    public const string GivenBackText = "Your match never began: its 100 coins are back.";

    /// <summary>The stake's notice when the match began while this device was away from it.</summary>
    public const string SpentText = "Your match began without you: its 100 coins are spent.";

    /// <summary>The button, shown while the seat is kept.</summary>
    public GameObject? rejoinButton;

    /// <summary>Where the message goes.</summary>
    public UiText? noticeText;

    /// <inheritdoc />
    public override void Start()
    {
        if (Host.Net.LostRoomReason is { } lost)
        {
            Host.Net.ForgetLostRoom();
            if (lost is NetDisconnectReason.ServiceStopped or NetDisconnectReason.SeatLost)
            {
                // No room keeps the seat any more: there is nothing to rejoin.
                MatchSeat.Forget(Host);
            }
            SetNotice(ServiceNotices.For(lost, Host.Net.RefusingServiceProtocol) ?? LostServiceText);
        }
        var stake = MatchStake.Resolve(Host) switch
        {
            MatchStake.Outcome.GivenBack => GivenBackText,
            MatchStake.Outcome.Spent => SpentText,
            _ => "",
        };
        if (stake.Length > 0)
        {
            SetNotice(noticeText?.text is { Length: > 0 } said ? said.TrimEnd('.') + ". " + stake : stake);
        }
        Update();
    }

    /// <inheritdoc />
    public override void Update()
    {
        var fresh = MatchSeat.Fresh(Host) != null && !Host.Net.InRoom;
        if (rejoinButton != null && rejoinButton.ActiveSelf != fresh)
        {
            rejoinButton.SetActive(fresh);
        }
    }

    /// <summary>The button: takes the seat back; the lobby shows how it goes and the room's scene follows.</summary>
    public void rejoinMatch()
    {
        if (MatchSeat.Fresh(Host) is not { } secret || Host.Net.InRoom)
        {
            return;
        }
        Host.Net.GameVersion = Launcher.GameVersion;
        Host.Net.AutomaticallySyncScene = true;
        Host.Net.RejoinRoom(secret);
        Host.LoadScene(SceneNames.LauncherScene);
    }

    private void SetNotice(string text)
    {
        if (noticeText != null)
        {
            noticeText.text = text;
        }
    }
}
