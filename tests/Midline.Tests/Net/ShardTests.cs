/*
 * Runs the server program with two to four shards and checks over UDP that players still end up
 * together, from both what the devices recorded and what the server logged. UdpRig starts the
 * process, makes the devices and waits on conditions. NetSession devices play the normal part,
 * while RawDevice sends hand-made greetings. Replies arrive in their own time, so tests wait with
 * Until before asserting on them.
 */
using System.Text.RegularExpressions;
using Midline.Net.Protocol;

namespace Midline.Tests.Net;

/// <summary>The server on several sockets: rooms spread over them, each whole on one, and devices meet as on one.</summary>
[ProcessLane]
public sealed partial class ShardTests
{
    [Fact]
    public void Twelve_devices_on_three_sockets_fill_three_rooms_each_made_on_its_own_socket()
    {
        using var rig = new UdpRig(UdpRig.Defaults, null, "--shards", "3");
        var d = rig.Room(4).Concat(rig.Room(4)).Concat(rig.Room(4)).ToArray();

        Assert.Equal(3, d.Select(x => x.Session.RoomName).Distinct().Count());
        Assert.All(d.GroupBy(x => x.Session.RoomName), room => Assert.Equal([1, 2, 3, 4], room.Select(x => x.Session.LocalPlayerNumber).Order()));
        // Even a device that was sent on to another socket must have heard "connected" just once.
        Assert.All(d, x => Assert.Single(x.Events, e => e == "connected"));
        // Expects exactly three creation lines, one from each socket: two rooms on one socket
        // would give a list such as 1, 1, 3 and fail.
        var sockets = rig.Server.Lines.Select(l => CreatedOn().Match(l)).Where(m => m.Success).Select(m => m.Groups[1].Value).ToList();
        Assert.Equal(["1", "2", "3"], sockets.Order());

        // The room on another socket works like any: a call and a property set reach everyone.
        var last = d[8..];
        last[0].Session.SetRoomProperty("p", "1");
        last[0].Session.RemoteCall(last[0].Lobby, "note", RemoteCallTarget.Others, "hi");
        // The caller, last[0], is left out because the call goes to RemoteCallTarget.Others.
        rig.Until(() => last[1..].All(x => x.Calls.Count == 1 && x.Session.GetRoomProperty("p") == "1"), "the room works");
    }

    [Fact]
    public void A_made_up_ticket_seats_nobody()
    {
        using var rig = new UdpRig(UdpRig.Defaults, null, "--shards", "2");
        var raw = new RawDevice(rig.Connector());
        rig.Until(() => rig.Poll(raw).Connected, "connected");
        raw.Send(new HelloMessage(NetLimits.ProtocolVersion, "2.14", "forger", "00112233445566778899AABBCCDDEEFF"));
        rig.Until(() => rig.Poll(raw).Received.OfType<JoinRandomFailedMessage>().Any(), "told to look again");
        Assert.Equal(0, raw.PlayerNumber);
        rig.UntilLogged("an unknown or stale ticket");
    }

    [Fact]
    public void Four_devices_pressing_play_within_50_ms_on_four_sockets_fill_one_room_in_20_tries_of_20()
    {
        using var rig = new UdpRig(UdpRig.Defaults, null, "--shards", "4");
        // The fixed seed repeats the same delays of 0 to 49 ms on each run, though the real timing
        // still varies.
        var random = new Random(18);
        for (var attempt = 0; attempt < 20; attempt++)
        {
            var devices = Enumerable.Range(0, 4).Select(i => rig.Device($"t{attempt}p{i}")).ToArray();
            foreach (var d in devices)
            {
                rig.Connect(d);
            }

            // The four presses spread over 50 ms in a random order.
            var presses = devices.Select(d => (Device: d, At: DateTime.UtcNow.AddMilliseconds(random.Next(50)))).OrderBy(p => p.At).ToArray();
            // Taken in order of due time, so waiting for one press does not hold back an earlier
            // one.
            foreach (var (device, at) in presses)
            {
                rig.Until(() => DateTime.UtcNow >= at, "the press");
                Assert.True(device.Session.FindRoom());
            }

            rig.Until(() => devices.All(d => d.Session.InRoom && d.Session.RoomPlayerCount == 4), $"try {attempt}: one room of four");
            Assert.Single(devices.Select(d => d.Session.RoomName).Distinct());
            // Everyone leaves and disconnects before the next try, so that its four new devices do
            // not meet a room still holding these.
            foreach (var d in devices)
            {
                d.Session.LeaveRoom();
            }

            rig.Until(() => devices.All(d => !d.Session.InRoom), "left");
            foreach (var d in devices)
            {
                d.Session.Disconnect();
            }
        }
    }

    [Fact]
    public void A_stopped_server_tells_its_devices_at_once_and_a_game_of_another_protocol_hears_why()
    {
        var rig = new UdpRig(UdpRig.Defaults, null, "--shards", "2");
        var d = rig.Room(4);
        d[0].Session.CloseRoom();
        rig.Settle();

        var old = new RawDevice(rig.Connector());
        rig.Until(() => rig.Poll(old).Connected, "connected");
        // One version below the current one. This comes before the interrupt, since the server
        // must still be running to answer.
        old.Greet(new HelloMessage(NetLimits.ProtocolVersion - 1, "2.14", "old"));
        rig.Until(() => rig.Poll(old).Received.OfType<ProtocolRefusedMessage>().Any(), "told of the protocol");
        old.Dispose();

        rig.Server.Interrupt();
        rig.Until(() => d.All(x => x.Events.Contains($"disconnected {Midline.Net.Transport.NetDisconnectReason.ServiceStopped}")), "every device told",
            TimeSpan.FromSeconds(3));
        // A stopped service is final for the session: it must not be trying to get back in.
        Assert.All(d, x => Assert.False(x.Session.IsReconnecting));
        rig.Dispose();
    }

    /// <summary>
    /// Group 1 is the socket number: "created room-2 on socket 3" gives "3".
    /// </summary>
    [GeneratedRegex(@"created room-\d+ on socket (\d+)")]
    private static partial Regex CreatedOn();
}
