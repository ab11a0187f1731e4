/*
 * Times one thread's UDP sends over loopback in two rounds that differ only in the timeout the
 * reader threads give epoll. Run parses the options and calls Measure once per round. Measure
 * binds the sockets, deals them out to pinned reader threads that drain them, and runs one pinned
 * sender for the set time. The sender works out both figures itself, because the CPU clock it
 * reads counts only the calling thread. Shutdown has a fixed order: the sender ends, the stop flag
 * is raised, the readers are joined, and then the sockets are disposed.
 */
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Midline.NetBench;

/// <summary>
/// What one small datagram costs its sender on this machine's loopback, with its readers asleep in their wait and with
/// them looking without sleeping: on loopback the sender's core also delivers the datagram into its reader's socket
/// and wakes the reader, which is most of what the server's sends cost in the relay bench.
/// </summary>
internal static class LoopbackCost
{
    private const int Sockets = 1_400;
    private const int Bytes = 80;

    /// <summary>[--sender-core N] [--reader-cores FIRST-LAST] [--seconds S]</summary>
    public static int Run(string[] args)
    {
        var senderCore = 2;
        // Both ends are included, so 8 to 14 is seven readers with 200 of the 1,400 sockets each.
        var (firstReader, lastReader) = (8, 14);
        var seconds = 3.0;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--sender-core":
                    senderCore = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
                    break;
                case "--reader-cores":
                    var range = args[++i].Split('-');
                    firstReader = int.Parse(range[0], System.Globalization.CultureInfo.InvariantCulture);
                    // Taking the last piece lets a single core stand for a range: "9" gives 9 for
                    // both first and last.
                    lastReader = int.Parse(range[^1], System.Globalization.CultureInfo.InvariantCulture);
                    break;
                case "--seconds":
                    seconds = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine("usage: Midline.NetBench loopback [--sender-core N] [--reader-cores FIRST-LAST] [--seconds S]");
                    return 2;
            }
        }

        Console.WriteLine($"{Sockets} reading sockets on cores {firstReader}-{lastReader}, one sender on core {senderCore}, {Bytes}-byte datagrams, {seconds:G} s each");
        foreach (var asleep in new[] { true, false })
        {
            var cost = Measure(asleep, senderCore, firstReader, lastReader, seconds);
            Console.WriteLine($"readers {(asleep ? "asleep in their wait" : "looking without sleeping")}: {cost.Microseconds:F1} µs of the sender's CPU per datagram, {cost.PerSecond:N0} datagrams/s");
        }

        return 0;
    }

    private static (double Microseconds, double PerSecond) Measure(bool asleep, int senderCore, int firstReader, int lastReader, double seconds)
    {
        var sockets = Enumerable.Range(0, Sockets).Select(_ =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
            // Port 0 lets the system choose a free port for each socket; the sender reads it back
            // from LocalEndPoint.
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            return socket;
        }).ToArray();
        var readers = lastReader - firstReader + 1;
        var stop = false;
        var threads = Enumerable.Range(0, readers).Select(r => new Thread(() =>
        {
            Pin(firstReader + r);
            // Sockets are dealt out in turn: with seven readers, reader 2 gets sockets 2, 9, 16
            // and so on. The id given to epoll is the index in this reader's own array, not in the
            // full one.
            var mine = sockets.Where((_, i) => i % readers == r).ToArray();
            using var epoll = new Epoll(mine.Length);
            for (var i = 0; i < mine.Length; i++)
            {
                epoll.Add(mine[i], i);
            }

            var ready = new List<int>(mine.Length);
            var buffer = new byte[2048];
            while (!Volatile.Read(ref stop))
            {
                // A timeout of 0 returns at once, so the loop spins and the thread never sleeps.
                // The 100 ms limit is there so that a sleeping reader still sees the stop flag
                // when no datagrams come.
                epoll.Wait(asleep ? 100 : 0, ready);
                foreach (var i in ready)
                {
                    // One readiness report can stand for several queued datagrams, so the socket
                    // is emptied before the next wait.
                    while (mine[i].Available > 0)
                    {
                        mine[i].Receive(buffer);
                    }
                }
            }
        })
        { IsBackground = true }).ToList();
        threads.ForEach(t => t.Start());

        double microseconds = 0, perSecond = 0;
        var sender = new Thread(() =>
        {
            Pin(senderCore);
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            // The addresses are serialized once, before the clocks start, so that this work is not
            // counted in the cost of each send.
            var targets = sockets.Select(s => ((IPEndPoint)s.LocalEndPoint!).Serialize()).ToArray();
            var datagram = new byte[Bytes];
            // Gives the readers time to pin themselves, register their sockets and reach their
            // wait before anything is measured.
            Thread.Sleep(200);
            var cpu = ThreadCpuSeconds();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            long sent = 0;
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                // The clock is read once per hundred sends, which keeps its cost out of the
                // figure; the round may overrun by the rest of a batch.
                for (var k = 0; k < 100; k++)
                {
                    socket.SendTo(datagram, SocketFlags.None, targets[sent++ % targets.Length]);
                }
            }

            // CPU seconds over sends, in microseconds: 3 s of CPU for 1,000,000 datagrams is 3 µs
            // each. The rate below divides by elapsed time instead, so it also reflects time the
            // sender spent off the CPU.
            microseconds = (ThreadCpuSeconds() - cpu) / sent * 1e6;
            perSecond = sent / clock.Elapsed.TotalSeconds;
        });
        sender.Start();
        sender.Join();
        // Raised only after the sender has finished, so the readers are at work for the whole
        // measurement. They must be joined before the sockets are disposed, as they use them until
        // they see the flag.
        Volatile.Write(ref stop, true);
        threads.ForEach(t => t.Join());
        Array.ForEach(sockets, s => s.Dispose());
        return (microseconds, perSecond);
    }

    private static void Pin(int core)
    {
        // One bit per core, 1,024 in all: core 70 is bit 6 of word 1. Process id 0 means the
        // calling thread, so each thread has to pin itself.
        var mask = new ulong[16];
        mask[core / 64] = 1UL << (core % 64);
        _ = SetAffinity(0, (nint)(mask.Length * sizeof(ulong)), mask);
    }

    private static double ThreadCpuSeconds()
    {
        // The call fills in seconds, then nanoseconds: 2 and 500,000,000 give 2.5. Only
        // differences taken on the same thread mean anything.
        var time = new long[2];
        _ = ClockGetTime(ThreadCpuClock, time);
        return time[0] + (time[1] / 1e9);
    }

    private const int ThreadCpuClock = 3;

    [DllImport("libc", EntryPoint = "sched_setaffinity")]
    private static extern int SetAffinity(int pid, nint size, ulong[] mask);

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, long[] time);
}
