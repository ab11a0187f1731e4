using Midline.Engine.Net;
using Midline.Net.Protocol;
using Midline.Net.Transport;
using Midline.Server.Service;

namespace Midline.Tests.Net;

/// <summary>A room service and the devices that talk to it, over one transport.</summary>
internal abstract class NetRig : IDisposable
{
    private readonly List<RawDevice> _raws = [];

    protected List<TestDevice> Devices { get; } = [];

    /// <summary>Opens a connection with the rig's settings.</summary>
    public abstract INetConnector Connector(string? key = null);

    /// <summary>Refusals of one kind the service has counted.</summary>
    public abstract long Refused(RefusalKind kind);

    /// <summary>True if the service logged a line containing <paramref name="text"/>.</summary>
    public abstract bool LogHas(string text);

    /// <summary>
    /// Waits for a log line containing <paramref name="text"/>: a server in a process of its own writes its log through
    /// its output, which may reach the test a moment after what the devices saw.
    /// </summary>
    public void UntilLogged(string text) => Until(() => LogHas(text), $"a log line with \"{text}\"");

    /// <summary>Lets time pass for the transport; an in-process rig's clock moves only here.</summary>
    protected abstract void Step();

    protected abstract NetSession NewSession(INetConnector connector);

    public virtual void Dispose()
    {
        foreach (var device in Devices)
        {
            device.Session.Disconnect();
        }

        foreach (var raw in _raws)
        {
            raw.Dispose();
        }
    }

    public TestDevice Device(string nickName, string gameVersion = "2.14", string? key = null)
    {
        var device = new TestDevice(NewSession(Connector(key)), nickName, gameVersion);
        Devices.Add(device);
        return device;
    }

    /// <summary>A device whose link to the service goes through <paramref name="link"/> (a cuttable one, say).</summary>
    public TestDevice Device(string nickName, Func<INetConnector, INetConnector> link)
    {
        var device = new TestDevice(NewSession(link(Connector())), nickName);
        Devices.Add(device);
        return device;
    }

    /// <summary>Stops dispatching a device, as a game that crashed stops.</summary>
    public void Forget(TestDevice device) => Devices.Remove(device);

    /// <summary>Dispatches on every device until <paramref name="done"/> holds.</summary>
    public void Until(Func<bool> done, string what, TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(10));
        while (true)
        {
            foreach (var device in Devices.ToArray())
            {
                device.Session.DispatchPending();
            }

            if (done())
            {
                return;
            }

            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"waited in vain for: {what}");
            }

            Step();
        }
    }

    /// <summary>Dispatches a few rounds so that anything on its way has arrived.</summary>
    public abstract void Settle();

    public void Connect(TestDevice device)
    {
        Assert.True(device.Session.Connect());
        Until(() => device.Session.IsConnected, $"{device.Session.NickName} connected");
    }

    /// <summary>What the lobby does: join any open room, or create one when there is none.</summary>
    public void JoinOrCreate(TestDevice device, int maxPlayers = 4)
    {
        if (!device.Session.IsConnected)
        {
            Connect(device);
        }

        var failures = device.Events.Count(e => e == "joinRandomFailed");
        Assert.True(device.Session.JoinRandomRoom());
        Until(() => device.Session.InRoom || device.Events.Count(e => e == "joinRandomFailed") > failures, "join or failure");
        if (!device.Session.InRoom)
        {
            Assert.True(device.Session.CreateRoom(maxPlayers, publishUserId: true));
            Until(() => device.Session.InRoom, "room created");
        }
    }

    /// <summary>A device that greets the service and joins a random room with raw messages.</summary>
    public RawDevice RawJoin(string nickName = "raw", string gameVersion = "2.14")
    {
        var raw = new RawDevice(Connector());
        _raws.Add(raw);
        Until(() => Poll(raw).Connected, "raw connected");
        raw.Greet(new HelloMessage(NetLimits.ProtocolVersion, gameVersion, nickName));
        raw.Send(new JoinRandomRoomMessage());
        Until(() => Poll(raw).PlayerNumber != 0 || raw.Received.Any(m => m is JoinRandomFailedMessage), "raw joined");
        return raw;
    }

    /// <summary>A raw device that makes its own room and is its master.</summary>
    public RawDevice RawMaster(string nickName = "raw")
    {
        var raw = RawJoin(nickName);
        raw.Send(new CreateRoomMessage(4, false));
        Until(() => Poll(raw).PlayerNumber == 1, "raw master's room");
        return raw;
    }

    /// <summary>Honest devices that join a room, following scene loads if told to.</summary>
    public TestDevice[] JoinAll(int count, bool followScenes = false)
    {
        var devices = Enumerable.Range(1, count).Select(i => Device($"device{i}")).ToArray();
        foreach (var device in devices)
        {
            if (followScenes)
            {
                device.UseSceneLoader();
                device.Session.AutomaticallySyncScene = true;
            }

            JoinOrCreate(device);
        }

        return devices;
    }

    public RawDevice Poll(RawDevice raw)
    {
        raw.Poll();
        return raw;
    }

    /// <summary>Four devices in one room, the first its master.</summary>
    public TestDevice[] Room(int count = 4, string gameVersion = "2.14")
    {
        var devices = Enumerable.Range(1, count).Select(i => Device($"player{i}", gameVersion)).ToArray();
        foreach (var device in devices)
        {
            JoinOrCreate(device);
        }

        Until(() => devices.All(d => d.Session.RoomPlayerCount == count), "everyone sees the full room");
        return devices;
    }
}
