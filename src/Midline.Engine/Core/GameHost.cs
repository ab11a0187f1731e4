using Midline.Engine.Audio;
using Midline.Engine.Input;
using Midline.Engine.Net;
using Midline.Engine.Platform;
using Midline.Engine.Profile;
using Midline.Engine.Timing;

namespace Midline.Engine.Core;

/// <summary>
/// One running copy of the game: its clock, random source, input, profile, audio, network session and the
/// loaded scene. Nothing is static, so several hosts can run side by side in one process.
/// </summary>
public sealed partial class GameHost
{
    /// <summary>Most physics steps one frame may run; a slower frame lets game time slip instead.</summary>
    public const int MaxStepsPerFrame = 5;

    private string? _pendingScene;
    private NetSession _net = null!;
    private double _physicsBacklog;

    /// <summary>Makes a host over the game's scene content.</summary>
    public GameHost(SceneCatalog catalog, PrefsStore prefs, int seed = 0, IAudioOutput? audio = null, NetSession? net = null)
    {
        Catalog = catalog;
        Prefs = prefs;
        Random = new GameRandom(seed);
        Audio = audio ?? new RecordingAudio();
        Net = net ?? new NetSession();
    }

    /// <summary>The game's scene content.</summary>
    public SceneCatalog Catalog { get; }

    /// <summary>The game clock.</summary>
    public FrameClock Clock { get; } = new();

    /// <summary>The seeded random source.</summary>
    public GameRandom Random { get; }

    /// <summary>Keys, joystick, text and button presses.</summary>
    public InputState Input { get; } = new();

    /// <summary>The player profile.</summary>
    public PrefsStore Prefs { get; }

    /// <summary>Sound output.</summary>
    public IAudioOutput Audio { get; set; }

    /// <summary>The player's volumes, applied to every sound.</summary>
    public AudioMix Mix { get; } = new();

    /// <summary>Values that live as long as the host and pass from scene to scene, but are never stored (a match of several people's line-up).</summary>
    public SessionValues Session { get; } = new();

    /// <summary>The room service session (offline unless connected); the room's scene loads reach this host's scenes.</summary>
    public NetSession Net
    {
        get => _net;
        set
        {
            _net = value;
            value.SceneLoader = LoadScene;
            value.IsKnownScene = Catalog.HasScene;
        }
    }

    /// <summary>Vibration and screen-awake requests.</summary>
    public Device Device { get; } = new();

    /// <summary>The calendar clock (the machine's own unless a test sets another).</summary>
    public IWallClock WallClock { get; set; } = new SystemWallClock();

    /// <summary>Diagnostic log.</summary>
    public GameLog Log { get; } = new();

    /// <summary>The loaded scene.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>The scene requested for the end of this frame, if any.</summary>
    public string? PendingScene => _pendingScene;

    /// <summary>Set once the game has asked to close (the main menu's Quit); the window and headless loops stop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the program to close after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>
    /// False when nothing ever draws this host's scenes (a simulated match played headless): the pictures that only
    /// follow what happens (trails, rings, marks) then leave themselves as they are. True by default.
    /// </summary>
    public bool Drawn { get; set; } = true;

    // Set by the speed bench: the bytes the physics library allocates inside its own steps are counted apart.
    internal bool CountsPhysicsLibraryBytes { get; set; }

    internal long PhysicsLibraryBytes { get; set; }

    /// <summary>Called after each scene load with the new scene; the command line's trace uses it.</summary>
    public Action<Scene>? SceneLoaded { get; set; }

    /// <summary>Physics time owed from earlier frames (less than a step); a recorded match keeps it, and its replay starts with it.</summary>
    public double PhysicsBacklog
    {
        get => _physicsBacklog;
        set => _physicsBacklog = value;
    }

    /// <summary>Loads the first scene at once.</summary>
    public void Start(string sceneName)
    {
        _pendingScene = sceneName;
        ApplyPendingLoad();
    }

    /// <summary>Requests a scene load; it takes effect at the end of the current frame. An unknown name is logged and ignored.</summary>
    public void LoadScene(string sceneName)
    {
        if (!Catalog.HasScene(sceneName))
        {
            Log.Error($"no scene named {sceneName}");
            return;
        }
        _pendingScene ??= sceneName;
    }

    /// <summary>Runs one frame of the given duration, in the engine's fixed order.</summary>
    public void RunFrame(double deltaSeconds)
    {
        Clock.Advance(deltaSeconds);
        Net.DispatchPending();
        Input.Latch(Clock.Time);
        var scene = Scene;
        if (scene != null && !scene.IsUnloaded)
        {
            Catalog.FrameStarting?.Invoke(scene);
            DeliverUiInput(scene);
            scene.RunPendingStarts();
            if (scene.Paused)
            {
                scene.RunPausedFrame();
            }
            else
            {
                RunPhysics(scene, deltaSeconds);
                scene.RunPendingStarts();
                if (!scene.IsUnloaded)
                {
                    scene.RunUpdates();
                }
                if (!scene.IsUnloaded)
                {
                    scene.Sequences.RunDue();
                    scene.RunDelayedDestroys();
                }
            }
        }
        BeforeDraw?.Invoke();
        EndFrame();
    }

    /// <summary>Called between the frame's sequences and its end-of-frame step; the window draws here.</summary>
    public Action? BeforeDraw { get; set; }

    /// <summary>Runs frames of a fixed length until the game clock has advanced by the given seconds.</summary>
    public void RunSeconds(double seconds, double frameTime = 1.0 / 60.0)
    {
        var frames = (long)Math.Round(seconds / frameTime);
        for (long i = 0; i < frames; i++)
        {
            RunFrame(frameTime);
        }
    }

    private void RunPhysics(Scene scene, double deltaSeconds)
    {
        _physicsBacklog += deltaSeconds;
        var steps = 0;
        // Compared with a small slack so that fifty frames of 1/50 s make exactly fifty steps.
        while (_physicsBacklog >= FrameClock.FixedDeltaTime - 1e-9 && steps < MaxStepsPerFrame && !scene.IsUnloaded)
        {
            _physicsBacklog -= FrameClock.FixedDeltaTime;
            scene.Physics.Step(FrameClock.FixedDeltaTime);
            steps++;
        }
        if (steps == MaxStepsPerFrame && _physicsBacklog > FrameClock.FixedDeltaTime)
        {
            _physicsBacklog = 0;
        }
    }

    private void EndFrame()
    {
        var scene = Scene;
        if (scene != null && !scene.IsUnloaded)
        {
            scene.Sequences.RunEndOfFrame();
        }
        ApplyPendingLoad();
    }

    private void ApplyPendingLoad()
    {
        // A scene that loads another while starting (a splash with nothing to show) is followed at once.
        for (var guard = 0; _pendingScene != null && guard < 16; guard++)
        {
            var name = _pendingScene;
            _pendingScene = null;
            Scene?.Unload();
            Input.SceneChanged();
            var scene = new Scene(this, name);
            Scene = scene;
            Catalog.BuildScene(scene);
            SceneLoaded?.Invoke(scene);
            scene.Begin();
        }
    }
}
