using System.Globalization;
using Midline.Engine.Core;
using Midline.Engine.Input;
using Midline.Game.Bots;
using Midline.Game.Frontend;
using Midline.Game.Match;

namespace Midline.Game.Replays;

/// <summary>
/// Records the bot match of a host whose session has a shelf: when the first stage loads it notes where the host's
/// random source stands (its seed and the values drawn), the clock and the profile, then after every latch it keeps the frame's input and the fingerprint
/// of the frame before; when the match reaches its result it hands the file to the shelf. A match left before its
/// result is not kept. A host without a shelf (the simulation, the bench, tests) plays exactly as before.
/// </summary>
public sealed class ReplayRecorder
{
    // The profile's values a replay never carries: the seat of an online match is the player's secret.
    private static readonly HashSet<string> Private = new(StringComparer.Ordinal) { ProfileKeys.RejoinSecret, ProfileKeys.RejoinUntil };

    private readonly GameHost _host;
    private readonly IReplayShelf _shelf;
    private readonly List<double> _seconds = new();
    private readonly List<ReplayInput> _inputs = new();
    private readonly List<uint> _prints = new();
    private readonly List<int> _stageStarts = new();
    private ReplayInput? _last;
    private ReplayFile? _start;
    private Scene? _stage;

    private ReplayRecorder(GameHost host, IReplayShelf shelf)
    {
        _host = host;
        _shelf = shelf;
    }

    /// <summary>Records every bot match this host plays from now on into the shelf.</summary>
    public static void Enable(GameHost host, IReplayShelf shelf) => host.Session.Set(new ReplayRecorder(host, shelf));

    /// <summary>Called as the first stage of a bot match is built, before anything of it draws a random number.</summary>
    public static void FirstStageBuilding(Scene scene)
    {
        var host = scene.Host;
        // A match of several people at one machine reads its people's own devices: it is not recorded.
        if (host.Session.Get<ReplayRecorder>() is { } recorder && host.Session.Get<LocalLineup>() == null)
        {
            recorder.Begin();
        }
    }

    private void Begin()
    {
        _seconds.Clear();
        _inputs.Clear();
        _prints.Clear();
        _stageStarts.Clear();
        _last = null;
        _stage = null;
        _start = new ReplayFile
        {
            Date = _host.WallClock.UtcNow,
            Seed = _host.Random.Seed,
            RandomDraws = _host.Random.Draws,
            Level = BotLevel.Read(_host.Prefs),
            StartTicks = _host.Clock.TimeTicks,
            StartFrame = _host.Clock.FrameCount,
            StartBacklog = _host.PhysicsBacklog,
            Profile = _host.Prefs.Values.Where(p => !Private.Contains(p.Key) && p.Value is int or string)
                .ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal),
        };
        _host.Input.Latched = Latched;
    }

    private void Latched(InputState input)
    {
        if (_start == null)
        {
            return;
        }
        var scene = _host.Scene;
        if (_seconds.Count > 0)
        {
            _prints.Add(ReplayFingerprint.Of(_host));
        }
        if (scene == null || StagePlan.StageNumber(MatchMode.Bot, scene.Name) is not > 0)
        {
            Finish(scene);
            return;
        }
        if (scene != _stage)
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

    private void Finish(Scene? scene)
    {
        var start = _start!;
        _start = null;
        _host.Input.Latched = null;
        LastKept = null;
        if (scene == null || !IsResult(scene.Name) || _seconds.Count == 0)
        {
            return;
        }
        var scores = new BotScoreStore(_host.Prefs);
        var file = new ReplayFile
        {
            Date = start.Date, Seed = start.Seed, Level = start.Level, StartTicks = start.StartTicks,
            StartFrame = start.StartFrame, RandomDraws = start.RandomDraws, StartBacklog = start.StartBacklog, Profile = start.Profile,
            FrameSeconds = _seconds.ToArray(), Inputs = _inputs.ToArray(), Fingerprints = _prints.ToArray(),
            StageStarts = _stageStarts.ToArray(),
            Right = BotResult.ParseScore(scores.Read(Team.Right)), Left = BotResult.ParseScore(scores.Read(Team.Left)),
        };
        var name = NameOf(file);
        LastKept = _shelf.Keep(name, file.Encode()) ? name : null;
    }

    /// <summary>Where the finished matches go.</summary>
    public IReplayShelf Shelf => _shelf;

    /// <summary>True from the first stage of a recorded match until the first frame after it (when it is kept).</summary>
    public bool Recording => _start != null;

    /// <summary>The file name of the last match kept, for the results screen's "Watch replay".</summary>
    public string? LastKept { get; private set; }

    /// <summary>A file name that sorts by date: when, the mode, the level and the frame it began at (two matches can end in one second).</summary>
    public static string NameOf(ReplayFile file) =>
        string.Create(CultureInfo.InvariantCulture, $"{file.Date:yyyyMMdd-HHmmss}-{file.Mode}-{file.Level}-{file.StartFrame}{ReplayFile.Extension}");

    private static bool IsResult(string name) =>
        name is SceneNames.BotRewardScene or SceneNames.BotLoserScene or SceneNames.BotDrawScene;
}
