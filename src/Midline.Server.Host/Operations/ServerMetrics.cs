using System.Diagnostics.Metrics;
using Prometheus;
using Midline.Server.Service;
using Midline.Server.Transport;

namespace Midline.Server.Operations;

/// <summary>
/// The server's figures for a monitoring system, as instruments of the .NET metrics API: rooms, players and
/// connections, bytes held, memory, and the relay latency the server adds (a histogram the shards record every turn);
/// and, as prometheus-net counters, messages, bytes, refusals by kind and dropped datagrams and log lines.
/// </summary>
public sealed class ServerMetrics : IDisposable
{
    /// <summary>The meter's name.</summary>
    public const string MeterName = "Midline.Server";

    private readonly Meter _meter = new(MeterName);

    /// <summary>Instruments over <paramref name="server"/>.</summary>
    public ServerMetrics(UdpRoomServer server, Func<long> droppedLogLines)
    {
        // Counters are prometheus-net's own: its adapter exports an observable counter of the metrics API as a gauge,
        // and a monitoring system takes the rate of a counter only (its resets at a restart included).
        var messages = Metrics.CreateCounter("midline_server_messages_total", "Messages handled.");
        var received = Metrics.CreateCounter("midline_server_received_bytes_total", "Bytes of datagrams received.");
        var sent = Metrics.CreateCounter("midline_server_sent_bytes_total", "Bytes of datagrams sent.");
        var refusals = Metrics.CreateCounter("midline_server_refusals_total", "Requests and connection attempts refused, by kind.", "kind");
        var dropped = Metrics.CreateCounter("midline_server_dropped_datagrams_total", "Datagrams the packet filter dropped: not of this protocol, or not opening under their connection's key.");
        var logLines = Metrics.CreateCounter("midline_server_log_lines_dropped_total", "Log lines the output refused (a full disk, a closed pipe).");
        var watcherBytes = Metrics.CreateCounter("midline_server_watcher_bytes_total", "Bytes relayed to watchers.");
        var watcherSkipped = Metrics.CreateCounter("midline_server_watcher_streams_skipped_total", "Streams not relayed to a watcher over his budget.");
        Metrics.DefaultRegistry.AddBeforeCollectCallback(() =>
        {
            messages.IncTo(server.Services.Sum(s => s.MessagesHandled));
            received.IncTo(server.BytesReceived);
            sent.IncTo(server.BytesSent);
            foreach (var (kind, count) in Refusals(server))
            {
                refusals.WithLabels(kind).IncTo(count);
            }

            dropped.IncTo(server.DroppedDatagrams);
            logLines.IncTo(droppedLogLines());
            watcherBytes.IncTo(server.Services.Sum(s => s.WatcherBytes));
            watcherSkipped.IncTo(server.Services.Sum(s => s.WatcherStreamsSkipped));
        });
        _meter.CreateObservableGauge("rooms", () => server.Directory.ListedRooms, description: "Rooms listed now, made or on their way.");
        _meter.CreateObservableGauge("players", () => server.Services.Sum(s => s.PlayerCount), description: "Players seated in rooms now.");
        _meter.CreateObservableGauge("watchers", () => server.Services.Sum(s => s.WatcherCount), description: "Watchers of rooms now.");
        _meter.CreateObservableGauge("connections", () => server.Gate.OpenConnections, description: "Connections open now.");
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

    private static IEnumerable<(string Kind, long Count)> Refusals(UdpRoomServer server)
    {
        foreach (var kind in Enum.GetValues<RefusalKind>())
        {
            yield return (kind.ToString(), server.Services.Sum(s => s.Refusals[kind]));
        }

        foreach (var admission in Enum.GetValues<Admission>().Where(a => a is not Admission.Accepted and not Admission.Challenge and not Admission.WrongKey))
        {
            yield return (admission.ToString(), server.Gate.Refused(admission));
        }
    }
}
