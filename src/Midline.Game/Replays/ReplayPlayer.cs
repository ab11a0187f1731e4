using Midline.Engine.Core;
using Midline.Engine.Net;
using Midline.Game.Frontend;
using Midline.Game.Match;
using Midline.Game.Online;
using Midline.Net.Transport;

namespace Midline.Game.Replays;

/// <summary>
/// Plays a recorded match again on a host of its own: the random source where it stood, the same clock and profile
/// values, and at every latch the recorded input in place of the host's own. An online match plays on a stand-in
/// for its room (<see cref="ReplayRoom"/>): the session starts where it stood, takes the recorded arrivals in their
/// frames and reads its clock as it was read. Frame by frame, so a viewer can pace it and a check can compare each
/// frame's fingerprint, and online what the device sent, with the recording's.
/// </summary>
public sealed class ReplayPlayer : INetSessionTap
{
    private readonly ReplayFile _file;
    private readonly List<ReplaySent> _sent = new();
    private int _sentChecked;
    private bool _latchSame = true;

    /// <summary>Sets up the match as it stood when its first stage (a bot match) or its first screen (online) loaded.</summary>
    public ReplayPlayer(ReplayFile file)
    {
        _file = file;
        var prefs = MidlineGame.MemoryProfile();
        foreach (var (key, value) in file.Profile)
        {
            if (value is int i)
            {
                prefs.SetInt(key, i);
            }
            else
            {
                prefs.SetString(key, (string)value);
            }
        }
        NetSession? net = null;
        if (file.Online is { } online)
        {
            Room = new ReplayRoom(online.Arrivals, () => Host!.Clock.FrameCount);
            net = new NetSession(Room, new ReplayTime(online.TimeReads));
            net.Restore(online.Standing);
            net.Tap = this;
        }
        Host = MidlineGame.CreateHost(prefs, file.Seed, net: net);
        // The host's source stood where as many draws of its seed leave it.
        while (Host.Random.Draws < file.RandomDraws)
        {
            Host.Random.NextDouble();
        }
        Host.Clock.StartAt(file.StartTicks, file.StartFrame);
        Host.PhysicsBacklog = file.StartBacklog;
        if (file.Online != null)
        {
            Host.WallClock = new ReplayWallClock(file.Date, Host);
        }
        Host.Input.Latched = input =>
        {
            if (Frame < _file.FrameCount)
            {
                if (_file.Online != null)
                {
                    // Online the recording took the fingerprint here, after the frame's arrivals.
                    _latchSame = ReplayFingerprint.Of(Host) == _file.Fingerprints[Frame];
                }
                _file.Inputs[Frame].ApplyTo(input);
            }
        };
        Host.Start(file.Online?.StartScene ?? SceneNames.BotMainGame);
    }

    /// <summary>The host the match plays on.</summary>
    public GameHost Host { get; }

    /// <summary>The stand-in for the room of an online match; null for a bot match.</summary>
    public ReplayRoom? Room { get; }

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    /// <summary>True once every recorded frame has played.</summary>
    public bool Done => Frame >= _file.FrameCount;

    /// <summary>What the replayed device has sent so far.</summary>
    public IReadOnlyList<ReplaySent> SentHere => _sent;

    /// <summary>The first frame (from 1) in which the device sent other than it did, or null while all agree.</summary>
    public int? FirstDifferentSend { get; private set; }

    /// <summary>Plays the next recorded frame; returns whether its fingerprint is the recording's.</summary>
    public bool Step()
    {
        if (Done)
        {
            return true;
        }
        _latchSame = true;
        Host.RunFrame(_file.FrameSeconds[Frame]);
        var same = _file.Online != null ? _latchSame : ReplayFingerprint.Of(Host) == _file.Fingerprints[Frame];
        Frame++;
        if (_file.Online != null)
        {
            CheckSent();
        }
        return same;
    }

    // What the device sent up to the frame just played, message by message against the recording's.
    private void CheckSent()
    {
        var recorded = _file.Online!.Sent;
        var upTo = Host.Clock.FrameCount;
        while (_sentChecked < _sent.Count || (_sentChecked < recorded.Count && recorded[_sentChecked].Frame <= upTo))
        {
            var mine = _sentChecked < _sent.Count ? _sent[_sentChecked] : null;
            var theirs = _sentChecked < recorded.Count ? recorded[_sentChecked] : null;
            if (mine == null || theirs == null || !mine.Same(theirs))
            {
                FirstDifferentSend ??= Frame;
                return;
            }
            _sentChecked++;
        }
    }

    /// <summary>
    /// Plays the whole match: the first frame (from 1) whose fingerprint differs, or null when all are equal; online
    /// also the first frame whose sent messages differ.
    /// </summary>
    public ReplayCheck Verify()
    {
        int? first = null;
        while (!Done)
        {
            var frame = Frame;
            if (!Step() && first == null)
            {
                first = frame + 1;
            }
        }
        var (right, left) = Score();
        return new ReplayCheck(_file.FrameCount, first, right, left, right == _file.Right && left == _file.Left)
        {
            FirstDifferentSend = FirstDifferentSend,
            Sent = _file.Online?.Sent.Count ?? 0,
        };
    }

    /// <summary>The score as it stands on the replay's host: Right, then Left.</summary>
    public (int Right, int Left) Score()
    {
        if (_file.Online != null)
        {
            return (BotResult.ParseScore(Host.Net.GetRoomProperty(RoomKeys.RightScore) ?? ""), BotResult.ParseScore(Host.Net.GetRoomProperty(RoomKeys.LeftScore) ?? ""));
        }
        var scores = new BotScoreStore(Host.Prefs);
        return (BotResult.ParseScore(scores.Read(Team.Right)), BotResult.ParseScore(scores.Read(Team.Left)));
    }

    void INetSessionTap.Connected()
    {
    }

    void INetSessionTap.Arrived(ReadOnlySpan<byte> message)
    {
    }

    void INetSessionTap.Disconnected(NetDisconnectReason reason)
    {
    }

    void INetSessionTap.Sent(ReadOnlySpan<byte> message, NetDelivery delivery, int sequence) =>
        _sent.Add(new ReplaySent(Host.Clock.FrameCount, delivery, sequence, ReplayOnline.MaskSent(message)));

    void INetSessionTap.TimeRead(long ticks)
    {
    }
}

/// <summary>The outcome of playing a replay through: frames, the first that differed, the score reached and whether it is the recorded one.</summary>
public sealed record ReplayCheck(int Frames, int? FirstDifferentFrame, int Right, int Left, bool ScoreAgrees)
{
    /// <summary>Online: the first frame (from 1) whose sent messages differ from the recording's, or null.</summary>
    public int? FirstDifferentSend { get; init; }

    /// <summary>Online: how many sent messages the recording holds (each compared).</summary>
    public int Sent { get; init; }

    /// <summary>True when every frame, the score and (online) every sent message agree.</summary>
    public bool Passed => FirstDifferentFrame == null && ScoreAgrees && FirstDifferentSend == null;
}
