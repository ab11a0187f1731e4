using Midline.Net.Protocol;
using Midline.Net.Transport;

namespace Midline.Engine.Net;

// Where the session stands between rooms, taken and given back for the replay of an online match.
public partial class NetSession
{
    /// <summary>
    /// Where this session stands, or null while it is in a room, on its way in or out, or taking a seat back; on the
    /// way to the room of "Play again together" it stands out of the old room, messages it holds as they came still to
    /// be handled (<see cref="QueuedArrivals"/>).
    /// </summary>
    public NetSessionStanding? Standing()
    {
        if (_state is ConnectionState.Connecting or ConnectionState.Greeting || InRoom || _reconnect is not null || _rejoinRequest is not null
            || _serverMove is not null || _moveTicket.Length > 0 || _failedMove.Length > 0 || _serviceClosing || _inbox.Any(i => i is not HeldArrival)
            || _snapshotParts.Count > 0 || _pendingSpawns.Count > 0 || (_state == ConnectionState.Connected) != (_connection is not null))
        {
            return null;
        }

        var seatAsk = _seatAsk is null ? [] : NetMessageCodec.Encode(_seatAsk);
        var againGroup = _againGroup is null ? [] : NetMessageCodec.Encode(_againGroup);

        return new NetSessionStanding
        {
            Connected = _state == ConnectionState.Connected,
            UserId = UserId,
            NickName = _nickName,
            GameVersion = GameVersion,
            AutomaticallySyncScene = AutomaticallySyncScene,
            Intervals = [PingInterval, MoveLimit, StreamInterval, ServiceSilenceLimit, ReconnectInterval, SeatHold],
            ClockSamples = [.. _samples],
            SampleCount = _sampleCount,
            SampleIndex = _sampleIndex,
            ClockOffset = _clockOffset,
            RoundTripTime = RoundTripTime,
            NextPingTime = _nextPingTime,
            LastHeard = _lastHeard,
            NextStreamTime = _nextStreamTime,
            ObjectSerial = _nextObjectSerial,
            RequestId = _nextRequestId,
            MovedHost = _movedHost,
            SeatAsk = seatAsk,
            Comebacks = _comebacks,
            LostRoomReason = LostRoomReason,
            RoomNotPlayed = RoomNotPlayed,
            RefusingServiceProtocol = RefusingServiceProtocol,
            PlayingAgain = PlayingAgain,
            AgainGroup = againGroup,
            AgainEndsAt = _againEndsAt,
        };
    }

    /// <summary>
    /// The messages that arrived and wait to be handled, exactly as they came, where the session has a standing: a
    /// replay hands them over again first.
    /// </summary>
    public IReadOnlyList<byte[]> QueuedArrivals() => [.. _inbox.OfType<HeldArrival>().Select(h => h.Bytes)];

    /// <summary>
    /// Puts a new session where another stood; a connected standing opens a connection through the connector at once,
    /// with no greeting (the replay's stand-in for the room). Throws on a session that has begun, or a standing that
    /// could not have been taken.
    /// </summary>
    public void Restore(NetSessionStanding standing)
    {
        if (_state != ConnectionState.Disconnected || _connection is not null || InRoom || _inbox.Count > 0)
        {
            throw new InvalidOperationException("only a session that has not begun takes a standing");
        }

        if (standing.Intervals.Count != 6 || standing.ClockSamples.Count != NetSessionStanding.ClockSampleCount
            || standing.SampleCount is < 0 or > NetSessionStanding.ClockSampleCount
            || standing.SampleIndex is < 0 or >= NetSessionStanding.ClockSampleCount
            || standing.Intervals.Any(i => i < TimeSpan.Zero) || (standing.Connected && _connector is null)
            || !double.IsFinite(standing.AgainEndsAt) || (standing.PlayingAgain && !standing.Connected))
        {
            throw new ArgumentException("not a standing a session could have", nameof(standing));
        }

        PlayAgainGroupMessage? againGroup = null;
        if (standing.AgainGroup.Length > 0)
        {
            againGroup = NetMessageCodec.Read(standing.AgainGroup) as PlayAgainGroupMessage
                ?? throw new ArgumentException("not a standing a session could have", nameof(standing));
        }

        UserId = standing.UserId;
        _nickName = NetLimits.CleanNickName(standing.NickName);
        GameVersion = standing.GameVersion;
        AutomaticallySyncScene = standing.AutomaticallySyncScene;
        PingInterval = standing.Intervals[0];
        MoveLimit = standing.Intervals[1];
        StreamInterval = standing.Intervals[2];
        ServiceSilenceLimit = standing.Intervals[3];
        ReconnectInterval = standing.Intervals[4];
        SeatHold = standing.Intervals[5];
        for (var i = 0; i < _samples.Length; i++)
        {
            _samples[i] = standing.ClockSamples[i];
        }

        _sampleCount = standing.SampleCount;
        _sampleIndex = standing.SampleIndex;
        _clockOffset = standing.ClockOffset;
        RoundTripTime = standing.RoundTripTime;
        _nextPingTime = standing.NextPingTime;
        _lastHeard = standing.LastHeard;
        _nextStreamTime = standing.NextStreamTime;
        _nextObjectSerial = standing.ObjectSerial;
        _nextRequestId = standing.RequestId;
        _movedHost = standing.MovedHost;
        _seatAsk = standing.SeatAsk.Length > 0 ? NetMessageCodec.Read(standing.SeatAsk) : null;
        _comebacks = standing.Comebacks;
        LostRoomReason = standing.LostRoomReason;
        RoomNotPlayed = standing.RoomNotPlayed;
        RefusingServiceProtocol = standing.RefusingServiceProtocol;
        PlayingAgain = standing.PlayingAgain;
        _againGroup = againGroup;
        _againEndsAt = standing.AgainEndsAt;
        if (standing.Connected)
        {
            _connection = _connector!.Connect();
            _state = ConnectionState.Connected;
        }
    }
}
