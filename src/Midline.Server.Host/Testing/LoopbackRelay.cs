/*
 * Each receiving thread, one for the front socket and one per device's upstream socket, copies a
 * datagram and passes it to Schedule, which draws its fate and queues each copy under a due time.
 * ScheduleLoop, on its own thread, sleeps until the earliest copy is due and sends it. Datagrams
 * for the server leave through the device's upstream socket and answers through the front socket,
 * so both directions suffer the same settings. The lock _gate guards the queue, the random source,
 * the upstream table and the stop flag, and is pulsed when the scheduler must look again.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Midline.Server.Testing;

/// <summary>
/// A UDP relay on 127.0.0.1 between devices and a server that delays, drops, duplicates and reorders
/// datagrams by a seeded random source. Each device gets its own upstream socket, so the server sees
/// one address per device. (LiteNetLib's own simulation options do nothing in the package build.)
/// </summary>
public sealed class LoopbackRelay : IDisposable
{
    private readonly IPEndPoint _target;
    private readonly RelaySettings _settings;
    private readonly Socket _front;
    private readonly Random _random;
    private readonly Dictionary<EndPoint, Socket> _upstreams = [];
    /// <summary>
    /// PriorityQueue does not keep insertion order among equal priorities, so the serial breaks
    /// ties: two datagrams due at the same tick leave in the order they were queued.
    /// </summary>
    private readonly PriorityQueue<Datagram, (long Due, long Serial)> _queue = new();
    private readonly List<Thread> _threads = [];
    private readonly object _gate = new();
    private long _serial;
    private bool _stopped;

    /// <summary>Starts relaying to <paramref name="target"/>; devices connect to <see cref="Port"/>.</summary>
    public LoopbackRelay(IPEndPoint target, RelaySettings settings, int port = 0)
    {
        // Checked before a socket or thread exists, so a refused target leaves nothing to clean
        // up.
        if (!IPAddress.IsLoopback(target.Address))
        {
            throw new ArgumentException("the relay only forwards to loopback addresses", nameof(target));
        }

        _target = target;
        _settings = settings;
        _random = new Random(settings.Seed);
        _front = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        _front.Bind(new IPEndPoint(IPAddress.Loopback, port));
        // With port 0 the system picks a free port, so the real number has to be read back from
        // the bound socket.
        Port = ((IPEndPoint)_front.LocalEndPoint!).Port;
        StartThread("relay front", () => ReceiveLoop(_front, null));
        StartThread("relay scheduler", ScheduleLoop);
    }

    /// <summary>The port devices send to.</summary>
    public int Port { get; }

    /// <summary>Datagrams passed on (copies included).</summary>
    public long Forwarded { get; private set; }

    /// <summary>Datagrams dropped.</summary>
    public long Dropped { get; private set; }

    /// <summary>Datagrams sent twice.</summary>
    public long Duplicated { get; private set; }

    /// <summary>Datagrams held back to arrive out of order.</summary>
    public long Reordered { get; private set; }

    /// <inheritdoc />
    public void Dispose()
    {
        // The flag is set first: from then on UpstreamFor opens no socket and starts no thread, so
        // the upstream table and the thread list stay as they are while the steps below walk them.
        lock (_gate)
        {
            _stopped = true;
            Monitor.PulseAll(_gate);
        }

        // Closing a socket makes its blocked ReceiveFrom throw, which is how the receive loops
        // end.
        _front.Dispose();
        lock (_gate)
        {
            foreach (var socket in _upstreams.Values)
            {
                socket.Dispose();
            }
        }

        // Joined outside the gate, because the threads may need it once more to see the stop flag;
        // holding it here would make each join run into its two-second limit.
        foreach (var thread in _threads)
        {
            thread.Join(TimeSpan.FromSeconds(2));
        }
    }

    private void StartThread(string name, Action body)
    {
        var thread = new Thread(() => body()) { IsBackground = true, Name = name };
        _threads.Add(thread);
        thread.Start();
    }

    /// <summary>
    /// A null device marks the front socket, where the sender's address picks the upstream;
    /// otherwise the socket belongs to that one device and whatever arrives goes back to it.
    /// </summary>
    private void ReceiveLoop(Socket socket, EndPoint? device)
    {
        var buffer = new byte[65536];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (true)
        {
            int length;
            try
            {
                length = socket.ReceiveFrom(buffer, ref from);
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
            {
                // On Windows a UDP socket reports an earlier send to a closed port as a reset on a
                // later receive. It says only that one peer is gone, so the loop goes on;
                // returning would cut off every device when this is the front socket.
                continue;
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }

            // The buffer is reused by the next receive while this datagram may still wait in the
            // queue, so it needs its own copy.
            var data = buffer.AsSpan(0, length).ToArray();
            if (device is null)
            {
                // From a device: on towards the server through that device's own socket.
                var upstream = UpstreamFor(from);
                if (upstream is not null)
                {
                    Schedule(new Datagram(data, upstream, _target));
                }
            }
            else
            {
                // Sent through the front socket, so the device sees the answer come from the port
                // it sent to.
                Schedule(new Datagram(data, _front, device));
            }
        }
    }

    private Socket? UpstreamFor(EndPoint device)
    {
        lock (_gate)
        {
            if (_stopped)
            {
                return null;
            }

            if (!_upstreams.TryGetValue(device, out var socket))
            {
                socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                // The key is a separate endpoint object, so the table and the new thread do not
                // depend on the one the receive loop passes in.
                var key = Copy(device);
                _upstreams[key] = socket;
                StartThread($"relay upstream {key}", () => ReceiveLoop(socket, key));
            }

            return socket;
        }
    }

    private void Schedule(Datagram datagram)
    {
        lock (_gate)
        {
            if (_stopped)
            {
                return;
            }

            // NextDouble is at least 0 and below 1, so a share of 0 never drops and a share of 1
            // drops every datagram. The draws come from one seeded sequence, so adding or moving
            // one changes all later fates.
            if (_random.NextDouble() < _settings.Loss)
            {
                Dropped++;
                return;
            }

            var copies = 1;
            if (_random.NextDouble() < _settings.Duplicate)
            {
                Duplicated++;
                copies = 2;
            }

            for (var i = 0; i < copies; i++)
            {
                // The factor runs from -1 to 1: with a delay of 50 ms and a jitter of 10 ms the
                // result lies between 40 and 60 ms. Each copy draws its own, so duplicates usually
                // arrive apart.
                var delay = _settings.Delay + (_settings.Jitter * ((_random.NextDouble() * 2) - 1));
                if (_random.NextDouble() < _settings.Reorder)
                {
                    Reordered++;
                    // Twice the jitter lifts the lowest held-back delay above the highest normal
                    // one, and 5 ms keeps a gap even without jitter. With 50 ms and 10 ms,
                    // held-back datagrams take 65 to 85 ms against at most 60 ms for others.
                    delay += (_settings.Jitter * 2) + TimeSpan.FromMilliseconds(5);
                }

                // A jitter larger than the delay can give a negative sum; it counts as zero, so
                // the datagram is due at once.
                var due = Stopwatch.GetTimestamp() + (long)(Math.Max(0, delay.TotalSeconds) * Stopwatch.Frequency);
                _queue.Enqueue(datagram, (due, ++_serial));
            }

            Monitor.PulseAll(_gate);
        }
    }

    private void ScheduleLoop()
    {
        var due = new List<Datagram>();
        while (true)
        {
            lock (_gate)
            {
                while (!_stopped)
                {
                    if (_queue.TryPeek(out _, out var next))
                    {
                        var wait = next.Due - Stopwatch.GetTimestamp();
                        if (wait <= 0)
                        {
                            break;
                        }

                        // Waiting releases the gate, so receivers can queue meanwhile. Their pulse
                        // ends the wait early, and the loop peeks again in case the new datagram
                        // is due before the one waited for.
                        Monitor.Wait(_gate, TimeSpan.FromSeconds(Math.Max(0.0005, (double)wait / Stopwatch.Frequency)));
                    }
                    else
                    {
                        Monitor.Wait(_gate);
                    }
                }

                if (_stopped)
                {
                    return;
                }

                // One reading of the clock bounds the batch, so datagrams falling due during the
                // loop wait for the next round.
                var now = Stopwatch.GetTimestamp();
                while (_queue.TryPeek(out _, out var next) && next.Due <= now)
                {
                    due.Add(_queue.Dequeue());
                }

                Forwarded += due.Count;
            }

            // Sent outside the gate, so a slow send does not hold up the receivers; the list
            // belongs to this thread alone.
            foreach (var datagram in due)
            {
                try
                {
                    datagram.Via.SendTo(datagram.Data, datagram.To);
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                    // A closed device or server: the datagram is lost, as on a real network.
                }
            }

            due.Clear();
        }
    }

    private static IPEndPoint Copy(EndPoint endPoint)
    {
        var ip = (IPEndPoint)endPoint;
        return new IPEndPoint(ip.Address, ip.Port);
    }

    private sealed record Datagram(byte[] Data, Socket Via, EndPoint To);
}
