/*
 * Connects one server manager to many client managers over loopback, then times the server's own
 * update with the peers idle. All managers run in manual mode, so network work happens only when
 * this single thread polls or updates them, and the connect loop therefore has to drive both
 * sides. Each peer count gets a new server and new clients, which are stopped before the next
 * count begins.
 */
using System.Diagnostics;
using System.Net;
using LiteNetLib;

namespace Midline.NetBench;

/// <summary>
/// What one turn of the library over every peer of a socket costs (its public <c>ManualUpdate</c>), by how many peers
/// the socket holds: the price of sending a shard's reliable messages without a per-peer flush.
/// </summary>
internal static class LibraryTurnCost
{
    public static int Run(string[] args)
    {
        foreach (var peers in args.Length > 0 ? args.Select(int.Parse) : [250, 500, 1000])
        {
            var serverEvents = new EventBasedNetListener();
            serverEvents.ConnectionRequestEvent += r => r.Accept();
            var server = new NetManager(serverEvents) { IPv6Enabled = false, ChannelsCount = 16, DisconnectTimeout = 60_000 };
            server.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Any, 0);
            var clients = new List<NetManager>();
            for (var i = 0; i < peers; i++)
            {
                var client = new NetManager(new EventBasedNetListener()) { IPv6Enabled = false, ChannelsCount = 16, DisconnectTimeout = 60_000 };
                client.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Any, 0);
                client.Connect(new IPEndPoint(IPAddress.Loopback, server.LocalPort), "");
                clients.Add(client);
            }

            var deadline = Stopwatch.StartNew();
            // Ends at 30 seconds even if some peers are still missing; the printed line gives the
            // number connected.
            while (server.ConnectedPeersCount < peers && deadline.Elapsed < TimeSpan.FromSeconds(30))
            {
                foreach (var c in clients)
                {
                    c.PollEvents();
                    c.ManualUpdate(1);
                }

                server.PollEvents();
                server.ManualUpdate(1);
            }

            const int turns = 2000;
            var clock = Stopwatch.StartNew();
            // Clients are not driven here, so only the server is on the clock. The turns advance
            // the library by 2000 × 0.5 = 1000 ms, far below the 60,000 ms disconnect timeout, so
            // the silent peers stay connected.
            for (var i = 0; i < turns; i++)
            {
                server.ManualUpdate(0.5f);
            }

            // Microseconds for one turn: 100 µs over 500 peers prints as 200 ns a peer.
            var each = clock.Elapsed.TotalMicroseconds / turns;
            Console.WriteLine($"{server.ConnectedPeersCount} peers: one turn of the library over all of them {each:F0} µs ({each / peers * 1000:F0} ns a peer)");
            clients.ForEach(c => c.Stop());
            server.Stop();
        }

        return 0;
    }
}
