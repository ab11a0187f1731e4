using Midline.Engine.Core;
using Midline.Engine.Net;
using Midline.Engine.Profile;
using Midline.Game;
using Midline.Game.Bots;
using Midline.Net.Transport;
using Midline.Server.Service;
using Midline.Tests.Net;

namespace Midline.Tests.Online;

/// <summary>
/// Whole games on one in-process room service, stepped together frame by frame on one manual clock, as devices on
/// one network would run side by side.
/// </summary>
internal sealed class LobbyRig : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    private readonly InProcessRig _net;

    public LobbyRig(RoomServiceOptions? options = null) => _net = new InProcessRig(options, playCheck: true);

    /// <summary>A rig whose devices made by profile play on a service of several sockets, each first reaching the next socket in turn.</summary>
    public LobbyRig(ShardedInProcess shards)
        : this() => _shards = shards;

    private readonly ShardedInProcess? _shards;

    /// <summary>The service of several sockets, where the rig has one.</summary>
    public ShardedInProcess? Shards => _shards;

    /// <summary>The service's settings for whole-game tests of drops: a device silent for 3 s counts as dropped, as UDP's time-out makes it.</summary>
    public static RoomServiceOptions DropOptions { get; } = new() { ConnectionSilence = TimeSpan.FromSeconds(3) };

    public List<LobbyDevice> Devices { get; } = [];

    public RoomService Service => _net.Service;

    /// <summary>The service's host: a test stops it, or lets it die.</summary>
    public Midline.Server.Transport.InProcessRoomHost ServiceHost => _net.Host;

    /// <summary>The cuttable links of the devices made with one, by device.</summary>
    public Dictionary<LobbyDevice, CuttableConnector> Links { get; } = [];

    /// <summary>Game time, the same on every device and on the service's clock.</summary>
    public double Time { get; private set; }

    /// <summary>A device with a named profile, started in a scene; it plays with the room service unless given another session.</summary>
    public LobbyDevice Device(string playerName, string scene = "launcherScene", NetSession? session = null, int seed = 1)
    {
        var prefs = MidlineGame.MemoryProfile();
        prefs.SetString("PlayerName", playerName);
        var device = new LobbyDevice(this, MidlineGame.CreateHost(prefs, seed, net: session ?? new NetSession(_net.Connector(), _net.Time)));
        Devices.Add(device);
        device.Host.Start(scene);
        return device;
    }

    /// <summary>A device over a profile kept from before (a game restarted), or one whose link a test can cut.</summary>
    public LobbyDevice Device(Midline.Engine.Profile.PrefsStore prefs, string scene, bool cuttable = false, int seed = 1)
    {
        var link = cuttable ? new CuttableConnector(_net.Connector()) : null;
        var session = _shards is { } shards
            ? new NetSession(shards.ConnectorTo(Devices.Count % shards.Hosts.Length), shards.Time)
            : new NetSession(link ?? _net.Connector(), _net.Time);
        var device = new LobbyDevice(this, MidlineGame.CreateHost(prefs, seed, net: session));
        if (link != null)
        {
            Links[device] = link;
        }
        Devices.Add(device);
        device.Host.Start(scene);
        return device;
    }

    /// <summary>The device stops running, as a game that crashed does; its connection drops without a word.</summary>
    public void Crash(LobbyDevice device)
    {
        Devices.Remove(device);
        device.Net.Disconnect();
    }

    /// <summary>A connector to the rig's service presenting a key.</summary>
    public INetConnector Connector(string? key = null) => _net.Connector(key);

    /// <summary>Runs one frame on every device, the clocks moving together.</summary>
    /// <summary>
    /// Sessions with no game behind them, from <paramref name="address"/>: they answer the service as a session does
    /// (pings) and nothing more, as a stranger who takes seats and never plays.
    /// </summary>
    public NetSession BareSession(string address, string nickName)
    {
        var session = new NetSession(_net.Host.CreateConnector(null, address), _net.Time) { GameVersion = Midline.Game.Frontend.Launcher.GameVersion, NickName = nickName };
        Bare.Add(session);
        session.Connect();
        return session;
    }

    /// <summary>The sessions of <see cref="BareSession"/>, dispatched every frame.</summary>
    public List<NetSession> Bare { get; } = [];

    public void RunFrame()
    {
        _net.Time.Advance(TimeSpan.FromSeconds(Frame));
        _net.Host.Tick();
        if (_shards is { } shards)
        {
            shards.Time.Advance(TimeSpan.FromSeconds(Frame));
            foreach (var host in shards.Hosts)
            {
                host.Tick();
            }
        }
        Time += Frame;
        foreach (var session in Bare)
        {
            session.DispatchPending();
        }
        foreach (var device in Devices.ToArray())
        {
            device.Host.RunFrame(Frame);
        }
    }

    public void Run(double seconds)
    {
        var frames = (int)Math.Round(seconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs until <paramref name="done"/> holds; fails after <paramref name="maxSeconds"/> of game time.</summary>
    public void RunUntil(Func<bool> done, double maxSeconds, string what)
    {
        for (var t = 0.0; !done(); t += Frame)
        {
            if (t > maxSeconds)
            {
                throw new TimeoutException($"{what}: not within {maxSeconds} s");
            }
            RunFrame();
        }
    }

    public void Dispose()
    {
        foreach (var device in Devices)
        {
            device.Host.Net.Disconnect();
        }
        _net.Dispose();
    }
}

/// <summary>One device of a <see cref="LobbyRig"/>: its host and the scenes it loaded, with the rig's time.</summary>
internal sealed class LobbyDevice
{
    private readonly LobbyRig _rig;

    public LobbyDevice(LobbyRig rig, GameHost host)
    {
        _rig = rig;
        Host = host;
        host.SceneLoaded = scene =>
        {
            ComputerPlayers.StandStill(scene);
            Loads.Add((scene.Name, rig.Time));
        };
    }

    public GameHost Host { get; }

    public NetSession Net => Host.Net;

    public PrefsStore Prefs => Host.Prefs;

    public string SceneName => Host.Scene!.Name;

    /// <summary>Every scene load with the rig time it happened at.</summary>
    public List<(string Scene, double Time)> Loads { get; } = [];

    /// <summary>The rig time of the first load of a scene, or null.</summary>
    public double? LoadedAt(string scene) => Loads.Where(l => l.Scene == scene).Select(l => (double?)l.Time).FirstOrDefault();

    /// <summary>Presses a button by object or handler name; it takes effect in the rig's next frame.</summary>
    public void Press(string name) => Host.Input.ClickButton(name);
}
