using Midline.Engine.Net;
using Midline.Net.Transport;
using Midline.Server.Service;
using Midline.Server.Transport;

namespace Midline.Tests.Net;

/// <summary>The service and the devices in this process, no sockets, on one manual clock.</summary>
internal sealed class InProcessRig : NetRig
{
    /// <summary>
    /// The service with <paramref name="options"/>. Its devices are bare sessions that never stream unless a test
    /// has them, so the check that a lined-up room plays is off unless <paramref name="playCheck"/>.
    /// </summary>
    public InProcessRig(RoomServiceOptions? options = null, bool playCheck = false)
    {
        options ??= new RoomServiceOptions();
        Service = new RoomService(playCheck ? options : options with { PlayCheck = TimeSpan.Zero }, Log, Time);
        Host = new InProcessRoomHost(Service);
    }

    public ManualTime Time { get; } = new();

    public RecordingLog Log { get; } = new();

    public RoomService Service { get; }

    public InProcessRoomHost Host { get; }

    public override INetConnector Connector(string? key = null) => Host.CreateConnector(key);

    public override long Refused(RefusalKind kind) => Service.Refusals[kind];

    public override bool LogHas(string text)
    {
        // Takes the same lock as RecordingLog.Write, since a list must not grow while it is being
        // enumerated.
        lock (Log.Lines)
        {
            return Log.Lines.Any(l => l.Contains(text, StringComparison.Ordinal));
        }
    }

    public override void Settle()
    {
        // Three rounds, because what one device dispatches may give another something to dispatch.
        // The clock stands still meanwhile.
        for (var i = 0; i < 3; i++)
        {
            foreach (var device in Devices)
            {
                device.Session.DispatchPending();
            }
        }
    }

    /// <summary>Lets <paramref name="time"/> pass on the manual clock in steps of 100 ms, every device dispatching.</summary>
    public void Pass(TimeSpan time)
    {
        // Whole steps only, so a time between them is rounded up: 250 ms passes as 300 ms, and
        // zero does nothing.
        for (var t = TimeSpan.Zero; t < time; t += TimeSpan.FromMilliseconds(100))
        {
            Time.Advance(TimeSpan.FromMilliseconds(100));
            Host.Tick();
            Settle();
        }
    }

    protected override void Step()
    {
        Time.Advance(TimeSpan.FromMilliseconds(10));
        Host.Tick();
    }

    protected override NetSession NewSession(INetConnector connector) => new(connector, Time);
}

internal sealed class RecordingLog : IServiceLog
{
    public List<string> Lines { get; } = [];

    public void Write(string line)
    {
        lock (Lines)
        {
            Lines.Add(line);
        }
    }
}
