using Midline.Net.Protocol;
using Midline.Net.Transport;

namespace Midline.Engine.Net;

// "Play again together": from the results of a match in a room found by its code, the service seats the four of it in
// a new room of their own. The group's news outlives the old room, so that the new room's waiting screen can say who
// is in and who is still awaited, and the new room keeps the settings the old one's creator chose.
public partial class NetSession
{
    private PlayAgainGroupMessage? _againGroup;
    private double _againEndsAt;

    /// <summary>True from a press of "Play again together" until the device is in another room or off the service.</summary>
    public bool PlayingAgain { get; private set; }

    /// <summary>The last news of the group that plays again from this device's match; null for none.</summary>
    public PlayAgainGroupMessage? PlayAgainGroup => _againGroup;

    /// <summary>Seconds the new room still keeps the seats of the four who have not pressed; 0 once the wait is over.</summary>
    public double PlayAgainSecondsLeft => _againGroup is null ? 0 : Math.Max(0, _againEndsAt - Now);

    /// <summary>
    /// "Play again together": asks for a seat in the new room of this match's four (made by the first to ask); the
    /// device leaves this room, then joins that one, perhaps on another server. False where there is no room with a
    /// code to play again from.
    /// </summary>
    public bool PlayAgain()
    {
        if (!IsConnected || !InRoom || IsWatching || RoomCode.Length == 0 || PlayingAgain || _leaving)
        {
            return false;
        }

        PlayingAgain = true;
        Send(new PlayAgainMessage(), NetDelivery.ReliableOrdered);
        return true;
    }

    private void OnPlayAgainGroup(PlayAgainGroupMessage m)
    {
        if (NetLimits.CleanRoomCode(m.Code) is not { } code)
        {
            return;
        }

        var left = double.IsFinite(m.SecondsLeft) ? Math.Clamp(m.SecondsLeft, 0, 120) : 0;
        _againGroup = m with
        {
            Code = code,
            Members = [.. m.Members.Take(8).Select(p => p with { NickName = NetLimits.CleanNickName(p.NickName) })],
            Settings = [.. m.Settings.Where(s => RoomSettings.IsSetting(s.Key) && s.Value is not null)],
        };
        _againEndsAt = Now + left;
        if (PlayingAgain)
        {
            // Should the move to the new room's server fail, the device comes back and asks for the room by its code.
            _seatAsk = new JoinCodeRoomMessage(code);
            _comebacks = 0;
        }

        Notify(l => l.OnPlayAgainChanged());
    }

    private void OnPlayAgainRefused()
    {
        if (PlayingAgain && InRoom)
        {
            PlayingAgain = false;
        }
    }

    // In the new room: its first device keeps the old room's settings for it; any other room ends the group's news.
    private void EnteredAgainRoom()
    {
        if (_againGroup is not { } group || group.Code != RoomCode)
        {
            ForgetPlayAgain();
            return;
        }

        PlayingAgain = false;
        if (!IsMasterClient)
        {
            return;
        }

        var missing = group.Settings.Where(s => GetRoomProperty(s.Key) is null).ToDictionary(s => s.Key, s => s.Value);
        if (missing.Count > 0)
        {
            SetRoomProperties(missing);
        }
    }

    // The new room's match begins: its news is of the past, and its own results may make a room again.
    private void AgainRoomClosed()
    {
        if (_againGroup?.Code == RoomCode)
        {
            ForgetPlayAgain();
        }
    }

    private void ForgetPlayAgain()
    {
        PlayingAgain = false;
        _againGroup = null;
    }
}
