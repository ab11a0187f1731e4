/*
 * Runs matchmaking against raw connections that take or hold seats, then groups the honest
 * sessions by room name to see whether they still fill rooms together. In one test two squatters
 * ask for rooms, leave and ask again on a background thread while eight players arrive one by one.
 * In the other, twelve connections from one address take seats, and their masters close and reopen
 * the rooms before four players arrive. Raw devices move only when polled, so each test has to
 * drive them itself.
 */
using System.Net;
using Midline.Net.Protocol;
using Xunit.Abstractions;

namespace Midline.Tests.Net.Attacks;

/// <summary>Strangers who play matchmaking rather than the game: honest players must still meet in full rooms.</summary>
[ProcessLane]
public sealed class MatchmakingAttackTests(ITestOutputHelper output)
{
    [Fact]
    public void Two_squatters_asking_for_rooms_thirty_times_a_second_leave_eight_honest_players_two_rooms_of_four()
    {
        using var rig = new UdpRig(UdpRig.Defaults, null, "--shards", "2");
        using var stop = new CancellationTokenSource();
        var squatters = Enumerable.Range(1, 2).Select(i => new RawDevice(rig.ConnectorFrom(IPAddress.Parse($"127.0.3.{i}")))).ToList();
        var asked = 0;
        var squatting = new Thread(() =>
        {
            while (!squatters.All(s => s.Connected))
            {
                // Only this thread polls the squatters, both while they connect and afterwards;
                // the test thread touches them again only after joining it.
                squatters.ForEach(s => s.Poll());
                Thread.Sleep(1);
            }

            // Greeted without following any move: each asks, takes what it is given, and asks again.
            squatters.ForEach(s => s.Send(new HelloMessage(NetLimits.ProtocolVersion, "2.14", "squatter")));
            while (!stop.IsCancellationRequested)
            {
                foreach (var squatter in squatters)
                {
                    squatter.Poll();
                    // More joins than leaves means the squatter sits in a room now: two joins and
                    // one leave, for example. The leave is sent again on later passes until its
                    // answer has arrived.
                    if (squatter.Received.OfType<JoinedRoomMessage>().Count() > squatter.Received.OfType<LeftRoomMessage>().Count())
                    {
                        squatter.Send(new LeaveRoomMessage());
                    }

                    squatter.Send(new FindRoomMessage());
                    asked++;
                }

                Thread.Sleep(33);
            }
        })
        { IsBackground = true };
        squatting.Start();
        try
        {
            // The squatters get a head start, so honest players arrive while the asking is under
            // way.
            Thread.Sleep(1000);
            var honest = Enumerable.Range(1, 8).Select(i => rig.DeviceFrom($"honest{i}", IPAddress.Parse($"127.0.4.{i}"))).ToArray();
            foreach (var device in honest)
            {
                rig.Connect(device);
                Assert.True(device.Session.FindRoom());
                // The condition below is the clock alone: it spaces the eight arrivals 0.7 s
                // apart, about 5.6 s in all.
                var until = DateTime.UtcNow + TimeSpan.FromSeconds(0.7);
                rig.Until(() => DateTime.UtcNow > until, "0.7 s");
            }

            rig.Until(() => honest.All(h => h.Session.InRoom), "every honest player seated");
            rig.Settle();
            // Room sizes are sorted largest first, so a split such as 4, 3 and 1 fails against the
            // expected pair of fours whichever room comes first.
            var rooms = honest.GroupBy(h => h.Session.RoomName).Select(g => g.Count()).OrderDescending().ToArray();
            output.WriteLine($"squatters asked {asked} times; honest players' rooms: {string.Join(" + ", rooms)}");
            Assert.Equal([4, 4], rooms);
        }
        finally
        {
            stop.Cancel();
            // The thread must have ended before the squatters are disposed, because it polls and
            // sends through them.
            squatting.Join();
            squatters.ForEach(s => s.Dispose());
        }
    }

    [Fact]
    public void Twelve_connections_from_one_address_cannot_seat_four_honest_players_apart()
    {
        using var rig = new UdpRig(UdpRig.Defaults, null, "--seats-per-address", "1");
        var attacker = IPAddress.Parse("127.0.5.1");
        var captors = Enumerable.Range(0, 12).Select(_ => new RawDevice(rig.ConnectorFrom(attacker))).ToList();
        try
        {
            // All stops at the first captor not yet connected, so later ones are polled only once
            // those before them are through.
            rig.Until(() => captors.All(c => rig.Poll(c).Connected), "captors connected");
            captors.ForEach(c => c.Greet(new HelloMessage(NetLimits.ProtocolVersion, "2.14", "captor")));

            // Four rooms of three: each room's first seat made, two more taken, then closed while the next fills.
            var masters = new List<RawDevice>();
            for (var room = 0; room < 4; room++)
            {
                for (var seat = 0; seat < 3; seat++)
                {
                    // Captors are used in order without overlap: room 2, seat 1 is captor 7.
                    var captor = captors[(room * 3) + seat];
                    captor.Send(new FindRoomMessage());
                    // A refusal ends the wait as well as a seat does, so a captor who is turned
                    // away does not stall the setup.
                    rig.Until(() => rig.Poll(captor).PlayerNumber != 0 || captor.Received.Any(m => m is JoinRandomFailedMessage or RoomRefusedMessage), "captor seated");
                    // A captor whose own number is the master's number opened the room. One who
                    // was refused has no join message and is passed over.
                    if (captor.Received.OfType<JoinedRoomMessage>().LastOrDefault() is { } joined && joined.MasterPlayerNumber == joined.LocalPlayerNumber)
                    {
                        masters.Add(captor);
                    }
                }

                masters.ForEach(m => m.Send(new SetRoomOpenMessage(false)));
            }

            rig.Settle();
            masters.ForEach(m => m.Send(new SetRoomOpenMessage(true)));
            rig.Settle();

            var honest = Enumerable.Range(1, 4).Select(i => rig.DeviceFrom($"honest{i}", IPAddress.Parse($"127.0.6.{i}"))).ToArray();
            foreach (var device in honest)
            {
                rig.Connect(device);
                Assert.True(device.Session.FindRoom());
                rig.Until(() => device.Session.InRoom, "honest player seated");
                captors.ForEach(c => c.Send(new PingMessage(0), Midline.Net.Transport.NetDelivery.Unreliable));
            }

            rig.Settle();
            var rooms = honest.GroupBy(h => h.Session.RoomName).Select(g => g.Count()).OrderDescending().ToArray();
            // Each honest player counts the captors in his own room, so one captor sitting with
            // two honest players adds two to this sum.
            var strangers = honest.Sum(h => h.Session.PlayerList.Count(p => p.NickName == "captor"));
            output.WriteLine($"captors made {masters.Count} rooms; honest players' rooms: {string.Join(" + ", rooms)}, sitting with {strangers} captors in all");
            Assert.Equal([4], rooms);
        }
        finally
        {
            captors.ForEach(c => c.Dispose());
        }
    }
}
