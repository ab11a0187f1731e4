/*
 * Plays drops, returns and shutdowns against an in-process service whose time the tests move on
 * with rig.Pass. Most tests start from Match, which seats four players, closes the room and loads
 * a scene, then hands back the rig, the devices and Ben's cuttable link. A test then disconnects a
 * device, cuts the link or stops the host, and reads the outcome from the devices' event lists and
 * session state. Player numbers follow the order of joining, so d[1] is player 2 in events such as
 * "away 2".
 */
using Midline.Net.Protocol;
using Midline.Net.Transport;
using Midline.Server.Service;

namespace Midline.Tests.Net;

/// <summary>Seats kept for dropped players, their return with the secret, the room told, and the service's own end.</summary>
public sealed class SeatTests
{
    /// <summary>
    /// The silence limit matters where a link is cut without a disconnect: the waits in those tests
    /// are chosen around these three seconds and the 30-second seat hold.
    /// </summary>
    private static readonly RoomServiceOptions Options = new() { ConnectionSilence = TimeSpan.FromSeconds(3) };

    // Four in a room whose match has begun (closed), the first its master; the second's link can be cut.
    private static (InProcessRig Rig, TestDevice[] Devices, CuttableConnector Link) Match()
    {
        // Not disposed here: the rig goes back to the caller, which must take it over with a using
        // declaration.
        var rig = new InProcessRig(Options);
        // Filled in by the factory given for Ben, which wraps his connector so that a test can cut
        // it later.
        CuttableConnector? link = null;
        var devices = new[]
        {
            rig.Device("Ada"),
            rig.Device("Ben", c => link = new CuttableConnector(c)),
            rig.Device("Cleo"),
            rig.Device("Dan"),
        };
        // Joined one after another, in array order, so that index + 1 is the player number the
        // tests rely on.
        foreach (var d in devices)
        {
            rig.JoinOrCreate(d);
        }
        // Waits until all devices count four, so the room is not closed while someone is still on
        // the way in.
        rig.Until(() => devices.All(d => d.Session.RoomPlayerCount == 4), "four in the room");
        devices[0].Session.CloseRoom();

        // The match begins: a closed room that loads no scene lets its players go.
        devices[0].Session.LoadLevel("PreMatchScene");
        rig.Settle();
        return (rig, devices, link!);
    }

    [Fact]
    public void A_dropped_player_keeps_his_seat_and_takes_it_back_with_his_secret_from_a_new_connection()
    {
        var (rig, d, _) = Match();
        using var _rig = rig;
        var ben = d[1];
        // Read before the drop, because the new device that comes back knows nothing but this
        // secret.
        var secret = ben.Session.RejoinSecret;
        Assert.NotEqual("", secret);
        Assert.Equal(TimeSpan.FromSeconds(30), ben.Session.SeatHold);
        var car = d[0].Create("Attacker Right");
        d[0].Session.TransferOwnership(car, ben.Number);
        // Everyone must see Ben as owner first; otherwise the owner of 0 checked after the drop
        // would not prove that the drop released the car.
        rig.Until(() => d.All(x => x.Session.FindView(car.ViewId)?.Owner == 2), "Ben owns the car");

        // The game crashes: its connection drops without a leave.
        ben.Session.Disconnect();
        rig.Forget(ben);
        rig.Until(() => d.Where(x => x != ben).All(x => x.Events.Contains("away 2")), "the others hear Ben is away");
        Assert.All(d.Where(x => x != ben), x => Assert.True(x.Session.FindPlayer(2)!.IsAway));
        Assert.All(d.Where(x => x != ben), x => Assert.Equal(0, x.Session.FindView(car.ViewId)!.Owner));
        // The held seat still counts as a player, although its owner is away.
        Assert.Equal(4, d[0].Session.RoomPlayerCount);

        // Ten seconds is well inside the 30-second hold.
        rig.Pass(TimeSpan.FromSeconds(10));
        var back = rig.Device("Ben");
        rig.Connect(back);
        Assert.True(back.Session.RejoinRoom(secret));
        rig.Until(() => back.Session.InRoom, "Ben back");
        // Number, room and secret are all unchanged: rejoining does not issue a new secret.
        Assert.Equal((2, d[0].Session.RoomName, secret), (back.Number, back.Session.RoomName, back.Session.RejoinSecret));
        Assert.Contains("rejoined", back.Events);
        // Compares whole entries, so "rejoined" does not count as "joined".
        Assert.DoesNotContain("joined", back.Events);
        Assert.False(back.Session.IsRoomOpen);
        rig.Until(() => d.Where(x => x != ben).All(x => x.Events.Contains("back 2") && !x.Session.FindPlayer(2)!.IsAway), "the others see him back");
    }

    [Fact]
    public void A_seat_not_taken_back_within_the_hold_is_released_and_its_secret_refused()
    {
        var (rig, d, _) = Match();
        using var _rig = rig;
        var secret = d[3].Session.RejoinSecret;
        d[3].Session.Disconnect();
        rig.Forget(d[3]);
        // The two waits bracket the 30-second hold: at 29 s the seat is still kept, at 30.5 s it
        // has been released. The explicit disconnect starts the hold without the silence limit
        // being waited out first.
        rig.Pass(TimeSpan.FromSeconds(29));
        Assert.DoesNotContain("left 4", d[0].Events);
        rig.Pass(TimeSpan.FromSeconds(1.5));
        Assert.All(d[..3], x => Assert.Contains("left 4", x.Events));
        Assert.Equal(3, d[0].Session.RoomPlayerCount);

        var late = rig.Device("Dan");
        rig.Connect(late);
        late.Session.RejoinRoom(secret);
        // The refusal is the service's answer and arrives later as an event, so it has to be
        // waited for.
        rig.Until(() => late.Events.Contains($"refused {RoomRefusal.SeatGone}"), "the seat is gone");
        Assert.False(late.Session.InRoom);
    }

    [Fact]
    public void A_master_who_drops_hands_the_room_on_at_once_and_comes_back_as_a_player()
    {
        var (rig, d, _) = Match();
        using var _rig = rig;
        var secret = d[0].Session.RejoinSecret;
        d[0].Session.Disconnect();
        rig.Forget(d[0]);
        // The master role moves while seat 1 is only away, not after its hold runs out.
        rig.Until(() => d[1..].All(x => x.Events.Contains("away 1") && x.Events.Contains("master 2")), "master 2 at once");
        var back = rig.Device("Ada");
        rig.Connect(back);
        back.Session.RejoinRoom(secret);
        rig.Until(() => back.Session.InRoom, "Ada back");
        // Ada gets her number 1 back, but player 2 stays master.
        Assert.Equal((1, 2), (back.Number, back.Session.MasterPlayerNumber));
        Assert.False(back.Session.IsMasterClient);
    }

    [Fact]
    public void A_cut_link_is_taken_back_by_the_session_on_its_own_once_it_returns()
    {
        var (rig, d, link) = Match();
        using var _rig = rig;
        var ben = d[1];
        link.Cut = true;
        // After 2.2 s the device has noticed the loss but still counts itself in the room. The
        // service hears nothing for 4.2 s in total after the next wait, which is past its 3-second
        // silence limit, so only then are the others checked for "away 2".
        rig.Pass(TimeSpan.FromSeconds(2.2));
        Assert.Contains("lost", ben.Events);
        Assert.True(ben.Session.IsReconnecting);
        Assert.True(ben.Session.InRoom);
        Assert.DoesNotContain(ben.Events, e => e.StartsWith("disconnected", StringComparison.Ordinal));
        rig.Pass(TimeSpan.FromSeconds(2));
        Assert.All(d.Where(x => x != ben), x => Assert.Contains("away 2", x.Events));

        link.Cut = false;
        // About 12 s after the cut the seat is still held, so the session can reclaim it without
        // the test calling RejoinRoom.
        rig.Pass(TimeSpan.FromSeconds(8));
        Assert.False(ben.Session.IsReconnecting);
        Assert.True(ben.Session.IsConnected);
        Assert.Equal(2, ben.Number);
        Assert.Contains("rejoined", ben.Events);
        Assert.All(d.Where(x => x != ben), x => Assert.Contains("back 2", x.Events));
    }

    [Fact]
    public void A_cut_link_that_stays_down_past_the_hold_ends_the_room_for_that_device()
    {
        var (rig, d, link) = Match();
        using var _rig = rig;
        link.Cut = true;
        // Covers the roughly two seconds a device needs to notice the loss plus the 30-second
        // hold.
        rig.Pass(TimeSpan.FromSeconds(33));
        Assert.False(d[1].Session.InRoom);
        Assert.Contains($"disconnected {NetDisconnectReason.SeatLost}", d[1].Events);
        // The reason stays readable after the room itself is gone.
        Assert.Equal(NetDisconnectReason.SeatLost, d[1].Session.LostRoomReason);
    }

    [Fact]
    public void In_a_room_still_gathering_its_players_a_drop_is_a_leave()
    {
        // Match is not used because it closes the room, and this case needs one still open.
        using var rig = new InProcessRig(Options);
        var a = rig.Device("Ada");
        var b = rig.Device("Ben");
        rig.JoinOrCreate(a);
        rig.JoinOrCreate(b);
        b.Session.Disconnect();
        rig.Until(() => a.Events.Contains("left 2"), "a plain leave");
        Assert.DoesNotContain("away 2", a.Events);
    }

    [Fact]
    public void A_stopping_service_tells_every_device_which_then_stops_at_once_without_trying_to_come_back()
    {
        var (rig, d, _) = Match();
        using var _rig = rig;
        rig.Host.Stop();
        rig.Settle();
        Assert.All(d, x => Assert.Contains($"disconnected {NetDisconnectReason.ServiceStopped}", x.Events));
        // Unlike a cut link, an announced stop ends the room at once: no seat is waited for and no
        // reconnect begins.
        Assert.All(d, x => Assert.Equal(NetDisconnectReason.ServiceStopped, x.Session.LostRoomReason));
        Assert.All(d, x => Assert.False(x.Session.IsReconnecting || x.Session.InRoom));
    }

    [Fact]
    public void A_dead_service_is_seen_within_two_seconds()
    {
        var (rig, d, _) = Match();
        using var _rig = rig;
        rig.Host.Dead = true;
        // Brackets the detection time: no device reports a loss at 1.5 s, all of them do by 2.2 s.
        rig.Pass(TimeSpan.FromSeconds(1.5));
        Assert.All(d, x => Assert.DoesNotContain("lost", x.Events));
        rig.Pass(TimeSpan.FromSeconds(0.7));
        Assert.All(d, x => Assert.Contains("lost", x.Events));
    }

    [Fact]
    public void A_device_of_another_protocol_is_told_why_before_it_is_let_go()
    {
        using var rig = new InProcessRig(Options);
        // A raw device lets the test write the hello itself, with a version one below the
        // service's. It is polled by hand in each wait.
        var raw = new RawDevice(rig.Connector());
        rig.Until(() => rig.Poll(raw).Connected, "connected");
        raw.Greet(new HelloMessage(NetLimits.ProtocolVersion - 1, "2.14", "old"));
        rig.Until(() => rig.Poll(raw).Received.OfType<ProtocolRefusedMessage>().Any(), "told");
        // Single also demands that the refusal was sent only once.
        Assert.Equal(NetLimits.ProtocolVersion, raw.Received.OfType<ProtocolRefusedMessage>().Single().ServiceProtocol);
        // The refusal has already been received here; the disconnect is checked after a further
        // 0.7 s, so the device learns the reason before the connection ends.
        rig.Pass(TimeSpan.FromSeconds(0.7));
        Assert.NotNull(rig.Poll(raw).Disconnected);
        rig.UntilLogged($"speaks protocol {NetLimits.ProtocolVersion - 1}, not {NetLimits.ProtocolVersion}");
    }
}
