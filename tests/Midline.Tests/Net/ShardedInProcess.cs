using Midline.Engine.Net;
using Midline.Net.Transport;
using Midline.Server.Service;
using Midline.Server.Transport;

namespace Midline.Tests.Net;

/// <summary>
/// A server of several sockets in this process: one service per shard sharing one directory, door and log, each behind
/// its own in-process host, on one manual clock. A device starts on the shard it is given and moves as the service says.
/// </summary>
internal sealed class ShardedInProcess
{
    private const int FirstPort = 9000;

    public ShardedInProcess(int shards, RoomServiceOptions? options = null)
    {
        options ??= new RoomServiceOptions();
        double Now() => Time.GetElapsedTime(0).TotalSeconds;
        var log = new LogLimiter(Log, options.LogLinesPerSecond, options.LogBurst, Now);
        var gate = new ConnectionGate(options, Now, log);
        Directory = new RoomDirectory(shards, Now, RoomService.TicketLife);
        Hosts = Enumerable.Range(0, shards)
            .Select(i => new InProcessRoomHost(new RoomService(options, Time, gate, log, Directory, i)))
            .ToArray();
        for (var i = 0; i < shards; i++)
        {
            Directory.Ports[i] = FirstPort + i;
        }
    }

    public ManualTime Time { get; } = new();

    public RecordingLog Log { get; } = new();

    public RoomDirectory Directory { get; }

    public InProcessRoomHost[] Hosts { get; }

    public List<TestDevice> Devices { get; } = [];

    /// <summary>A device whose first connection goes to shard <paramref name="shard"/>.</summary>
    public TestDevice Device(string name, int shard)
    {
        var device = new TestDevice(new NetSession(new Connector(this, shard), Time), name);
        Devices.Add(device);
        return device;
    }

    /// <summary>A connector whose first connection goes to shard <paramref name="shard"/>, for a session made elsewhere.</summary>
    public INetConnector ConnectorTo(int shard) => new Connector(this, shard);

    /// <summary>Lets 10 ms pass and every device dispatch, until <paramref name="done"/> holds.</summary>
    public void Until(Func<bool> done, string what, double maxSeconds = 10)
    {
        for (var t = 0.0; !done(); t += 0.01)
        {
            if (t > maxSeconds)
            {
                throw new TimeoutException($"waited in vain for: {what}");
            }
            Time.Advance(TimeSpan.FromMilliseconds(10));
            foreach (var host in Hosts)
            {
                host.Tick();
            }
            foreach (var device in Devices)
            {
                device.Session.DispatchPending();
            }
        }
    }

    private sealed class Connector(ShardedInProcess server, int shard) : INetConnector
    {
        public INetConnection Connect() => server.Hosts[shard].CreateConnector().Connect();

        public INetConnection Connect(int port) => server.Hosts[port - FirstPort].CreateConnector().Connect();
    }
}
