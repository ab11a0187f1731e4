using System.Diagnostics.Metrics;
using Midline.Server.Service;
using Midline.Server.Transport;

namespace Midline.Server.Operations;

/// <summary>
/// The server's figures for a monitoring system, as instruments of the .NET metrics API: rooms, players and
/// connections, messages and bytes (counters, so that the monitoring system takes their rate a second), refusals by
/// kind, bytes held, memory, and the relay latency the server adds (a histogram the shards record every turn).
/// </summary>
public sealed class ServerMetrics : IDisposable
{
    /// <summary>The meter's name.</summary>
    public const string MeterName = "Midline.Server";

    private readonly Meter _meter = new(MeterName);

    /// <summary>Instruments over <paramref name="server"/>.</summary>
    public ServerMetrics(UdpRoomServer server)
    {
        _meter.CreateObservableGauge("rooms", () => server.Directory.ListedRooms, description: "Rooms listed now, made or on their way.");
        _meter.CreateObservableGauge("players", () => server.Services.Sum(s => s.PlayerCount), description: "Players seated in rooms now.");
        _meter.CreateObservableGauge("connections", () => server.Gate.OpenConnections, description: "Connections open now.");
        _meter.CreateObservableCounter("messages", () => server.Services.Sum(s => s.MessagesHandled), description: "Messages handled.");
        _meter.CreateObservableCounter("received_bytes", () => server.BytesReceived, "By", "Bytes of datagrams received.");
        _meter.CreateObservableCounter("sent_bytes", () => server.BytesSent, "By", "Bytes of datagrams sent.");
        _meter.CreateObservableCounter("refusals", () => Refusals(server), description: "Requests and connection attempts refused, by kind.");
        _meter.CreateObservableCounter("dropped_datagrams", () => server.DroppedDatagrams, description: "Datagrams the packet filter dropped: not of this protocol, or not opening under their connection's key.");
        _meter.CreateObservableGauge("held_bytes", () => server.Directory.HeldBytes, "By", "Bytes of properties and objects that rooms hold.");
        _meter.CreateObservableGauge("fragment_bytes", () => server.Door.FragmentBytesHeld, "By", "Bytes held for fragmented messages not yet whole.");
        _meter.CreateObservableGauge("resident_bytes", () => Environment.WorkingSet, "By", "Resident memory of the process.");
        _meter.CreateObservableGauge("managed_heap_bytes", () => GC.GetTotalMemory(false), "By", "Bytes the managed heap holds.");
        RelayLatency = _meter.CreateHistogram<double>("relay_latency", "ms",
            "Time from a turn's first datagram to its replies leaving: what the server adds to a relayed message.");
        server.TurnTimed = RelayLatency.Record;
    }

    /// <summary>The relay latency histogram, in milliseconds.</summary>
    public Histogram<double> RelayLatency { get; }

    /// <inheritdoc />
    public void Dispose() => _meter.Dispose();

    private static IEnumerable<Measurement<long>> Refusals(UdpRoomServer server)
    {
        foreach (var kind in Enum.GetValues<RefusalKind>())
        {
            yield return new Measurement<long>(server.Services.Sum(s => s.Refusals[kind]), new KeyValuePair<string, object?>("kind", kind.ToString()));
        }

        foreach (var admission in Enum.GetValues<Admission>().Where(a => a is not Admission.Accepted and not Admission.Challenge and not Admission.WrongKey))
        {
            yield return new Measurement<long>(server.Gate.Refused(admission), new KeyValuePair<string, object?>("kind", admission.ToString()));
        }
    }
}
