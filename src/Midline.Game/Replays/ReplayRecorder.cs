using System.Globalization;
using Midline.Engine.Core;
using Midline.Engine.Input;
using Midline.Engine.Net;
using Midline.Game.Bots;
using Midline.Game.Frontend;
using Midline.Game.Match;
using Midline.Game.Online;
using Midline.Net.Transport;

namespace Midline.Game.Replays;

/// <summary>
/// Records the matches of a host whose session has a shelf. A bot match: when the first stage loads it notes where
/// the host's random source stands (its seed and the values drawn), the clock and the profile, then after every
/// latch it keeps the frame's input and the fingerprint of the frame before; when the match reaches its result it
/// hands the file to the shelf. An online match as this device saw it: from the menu or lobby where it began (the
/// same start, and where the session stood; after "Play again together", the lobby the results go to as the device
/// leaves the old room), every arrival from the room with its frame, every reading of the
/// session's clock, what the device sent and its input, until the online results. A match left before its result is
/// not kept. A host without a shelf (the simulation, the bench, tests) plays exactly as before.
/// </summary>
public sealed class ReplayRecorder : INetSessionTap
{
    // The profile's values a bot replay never carries: the seat of an online match is the player's secret.
    private static readonly HashSet<string> Private = new(StringComparer.Ordinal) { ProfileKeys.RejoinSecret, ProfileKeys.RejoinUntil };

    // The values that hold a seat's secret, which an online replay keeps masked.
    private static readonly HashSet<string> Secrets = new(StringComparer.Ordinal) { ProfileKeys.RejoinSecret, ProfileKeys.ResultPaidFor };

    /// <summary>The longest an online recording waits in the menus for its match: about twenty minutes of frames.</summary>
    public const int MostFramesBeforeMatch = 20 * 60 * 60;

    private readonly GameHost _host;
    private readonly IReplayShelf _shelf;
    private readonly List<double> _seconds = new();
    private readonly List<ReplayInput> _inputs = new();
    private readonly List<uint> _prints = new();
    private readonly List<int> _stageStarts = new();
    private readonly List<ReplayArrival> _arrivals = new();
    private readonly List<long> _times = new();
    private readonly List<ReplaySent> _sent = new();
    private ReplayInput? _last;
    private ReplayFile? _start;
    private Scene? _stage;
    private string _roomCode = "";

    private ReplayRecorder(GameHost host, IReplayShelf shelf)
    {
        _host = host;
        _shelf = shelf;
    }

    /// <summary>Records every bot and online match this host plays from now on into the shelf.</summary>
    public static void Enable(GameHost host, IReplayShelf shelf) => host.Session.Set(new ReplayRecorder(host, shelf));

    /// <summary>Called as the first stage of a bot match is built, before anything of it draws a random number.</summary>
    public static void FirstStageBuilding(Scene scene)
    {
        var host = scene.Host;
        // A match of several people at one machine reads its people's own devices: it is not recorded.
        if (host.Session.Get<ReplayRecorder>() is { } recorder && host.Session.Get<LocalLineup>() == null)
        {
            recorder.Begin(ReplayFile.BotMode, null);
        }
    }

    /// <summary>
    /// Called as a screen an online match can begin from (the menu, the lobby) is built: where the session stands
    /// between rooms, an online recording begins here, in place of one that began earlier and led to no match.
    /// </summary>
    public static void FrontSceneBuilding(Scene scene)
    {
        var host = scene.Host;
        if (host.Session.Get<ReplayRecorder>() is { } recorder && host.Session.Get<LocalLineup>() == null && host.Net.Standing() is { } standing)
        {
            recorder.Begin(ReplayFile.OnlineMode, new ReplayOnline { StartScene = scene.Name, Standing = standing });
            // On the way to the room of "Play again together" the lobby begins with messages still to be handled:
            // they came in this frame or before, and the replay hands them over first, as they came.
            foreach (var message in host.Net.QueuedArrivals())
            {
                recorder._arrivals.Add(new ReplayArrival(host.Clock.FrameCount, ReplayArrivalKind.Message, ReplayOnline.MaskArrival(message)));
            }
        }
    }

    private void Begin(string mode, ReplayOnline? online)
    {
        _seconds.Clear();
        _inputs.Clear();
        _prints.Clear();
        _stageStarts.Clear();
        _arrivals.Clear();
        _times.Clear();
        _sent.Clear();
        _last = null;
        _stage = null;
        _roomCode = "";
        _start = new ReplayFile
        {
            Mode = mode,
            Online = online,
            Date = _host.WallClock.UtcNow,
            Seed = _host.Random.Seed,
            RandomDraws = _host.Random.Draws,
            Level = BotLevel.Read(_host.Prefs),
            StartTicks = _host.Clock.TimeTicks,
            StartFrame = _host.Clock.FrameCount,
            StartBacklog = _host.PhysicsBacklog,
            Profile = ProfileOf(_host, online != null),
        };
        _host.Input.Latched = Latched;
        _host.Net.Tap = online != null ? this : null;
    }

    // The profile's plain values; online the seat's secrets stand masked, for a bot match they are left out.
    private static Dictionary<string, object> ProfileOf(GameHost host, bool online) =>
        host.Prefs.Values.Where(p => (online || !Private.Contains(p.Key)) && p.Value is int or string)
            .ToDictionary(p => p.Key, p => online && Secrets.Contains(p.Key) && p.Value is string s ? ReplayOnline.Mask(s) : p.Value, StringComparer.Ordinal);

    private void Latched(InputState input)
    {
        if (_start == null)
        {
            return;
        }
        var scene = _host.Scene;
        if (_start.Online != null)
        {
            LatchedOnline(scene, input);
            return;
        }
        if (_seconds.Count > 0)
        {
            _prints.Add(ReplayFingerprint.Of(_host));
        }
        if (scene == null || StagePlan.StageNumber(MatchMode.Bot, scene.Name) is not > 0)
        {
            Finish(scene);
            return;
        }
        Keep(scene, input, MatchMode.Bot);
    }

    // Online, the fingerprint is taken at the latch, after the frame's arrivals, for the frame itself.
    private void LatchedOnline(Scene? scene, InputState input)
    {
        if (scene?.Name == SceneNames.GameOverStage && _stageStarts.Count > 0)
        {
            Finish(scene);
            return;
        }
        if (_stageStarts.Count == 0 && _seconds.Count >= MostFramesBeforeMatch)
        {
            // A device left waiting in the menus records nothing more until its next screen.
            Stop();
            return;
        }
        _prints.Add(ReplayFingerprint.Of(_host));
        if (scene != null && StagePlan.StageNumber(MatchMode.Online, scene.Name) > 0 && _host.Net.RoomCode.Length > 0)
        {
            _roomCode = _host.Net.RoomCode;
        }
        Keep(scene, input, MatchMode.Online);
    }

    private void Keep(Scene? scene, InputState input, MatchMode mode)
    {
        if (scene != null && scene != _stage && StagePlan.StageNumber(mode, scene.Name) > 0)
        {
            _stage = scene;
            _stageStarts.Add(_seconds.Count);
        }
        _seconds.Add(_host.Clock.FrameSeconds);
        var frame = ReplayInput.From(input);
        // Most frames repeat the one before: they share it, which keeps a long match small in memory too.
        _inputs.Add(frame.Equals(_last) ? _last! : frame);
        _last = _inputs[^1];
    }

    private void Stop()
    {
        _start = null;
        _host.Input.Latched = null;
        if (_host.Net.Tap == this)
        {
            _host.Net.Tap = null;
        }
    }

    private void Finish(Scene? scene)
    {
        var start = _start!;
        Stop();
        LastKept = null;
        if (scene == null || !IsResult(scene.Name) || _seconds.Count == 0)
        {
            return;
        }
        var online = start.Online;
        int right, left;
        if (online != null)
        {
            right = BotResult.ParseScore(_host.Net.GetRoomProperty(RoomKeys.RightScore) ?? "");
            left = BotResult.ParseScore(_host.Net.GetRoomProperty(RoomKeys.LeftScore) ?? "");
            online = new ReplayOnline
            {
                StartScene = online.StartScene, Standing = online.Standing, RoomCode = _roomCode,
                Names = ProfileKeys.PlayerNameKeys.Select(k => _host.Prefs.GetString(k)).ToArray(),
                Seat = OnlineAuthority.SeatOfThisDevice(_host) is { } seat ? (int)seat : -1,
                Arrivals = _arrivals.ToArray(), TimeReads = _times.ToArray(), Sent = _sent.ToArray(),
            };
        }
        else
        {
            var scores = new BotScoreStore(_host.Prefs);
            right = BotResult.ParseScore(scores.Read(Team.Right));
            left = BotResult.ParseScore(scores.Read(Team.Left));
        }
        var file = new ReplayFile
        {
            Mode = start.Mode, Online = online,
            Date = start.Date, Seed = start.Seed, Level = start.Level, StartTicks = start.StartTicks,
            StartFrame = start.StartFrame, RandomDraws = start.RandomDraws, StartBacklog = start.StartBacklog, Profile = start.Profile,
            FrameSeconds = _seconds.ToArray(), Inputs = _inputs.ToArray(), Fingerprints = _prints.ToArray(),
            StageStarts = _stageStarts.ToArray(), Right = right, Left = left,
        };
        var name = NameOf(file);
        LastKept = _shelf.Keep(name, file.Encode()) ? name : null;
    }

    /// <summary>Where the finished matches go.</summary>
    public IReplayShelf Shelf => _shelf;

    /// <summary>True from the first stage of a recorded bot match, or the screen an online one began from, until the first frame after it (when it is kept).</summary>
    public bool Recording => _start != null;

    /// <summary>True while an online match (or the menus before it) is being recorded.</summary>
    public bool RecordingOnline => _start?.Online != null;

    /// <summary>The file name of the last match kept, for the results screen's "Watch replay".</summary>
    public string? LastKept { get; private set; }

    /// <summary>A file name that sorts by date: when, the mode, the level and the frame it began at (two matches can end in one second).</summary>
    public static string NameOf(ReplayFile file) =>
        string.Create(CultureInfo.InvariantCulture, $"{file.Date:yyyyMMdd-HHmmss}-{file.Mode}-{file.Level}-{file.StartFrame}{ReplayFile.Extension}");

    private static bool IsResult(string name) =>
        name is SceneNames.BotRewardScene or SceneNames.BotLoserScene or SceneNames.BotDrawScene or SceneNames.GameOverStage;

    void INetSessionTap.Connected() => _arrivals.Add(new ReplayArrival(_host.Clock.FrameCount, ReplayArrivalKind.Connected, []));

    void INetSessionTap.Arrived(ReadOnlySpan<byte> message) =>
        _arrivals.Add(new ReplayArrival(_host.Clock.FrameCount, ReplayArrivalKind.Message, ReplayOnline.MaskArrival(message)));

    void INetSessionTap.Disconnected(NetDisconnectReason reason) =>
        _arrivals.Add(new ReplayArrival(_host.Clock.FrameCount, ReplayArrivalKind.Disconnected, [], reason));

    void INetSessionTap.Sent(ReadOnlySpan<byte> message, NetDelivery delivery, int sequence) =>
        _sent.Add(new ReplaySent(_host.Clock.FrameCount, delivery, sequence, ReplayOnline.MaskSent(message)));

    void INetSessionTap.TimeRead(long ticks) => _times.Add(ticks);
}
