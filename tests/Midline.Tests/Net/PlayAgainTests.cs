using Midline.Net.Protocol;
using Midline.Server.Service;

namespace Midline.Tests.Net;

/// <summary>
/// "Play again together" from the results of a match in a room with a code: the same four in a new room with a new
/// code, their seats kept 30 s, nobody else let in meanwhile, and a leaver's or a late player's seat open to the code.
/// </summary>
public sealed class PlayAgainTests
{
    private const string Setting = RoomSettings.Prefix + "computerForDropped";

    // Four friends in a room with a code whose match has been played; its creator chose a setting. Ben's link can be cut.
    private static (InProcessRig Rig, TestDevice[] Devices) PlayedCodeRoom()
    {
        var rig = new InProcessRig();
        var devices = new[] { rig.Device("Ada"), rig.Device("Ben"), rig.Device("Cleo"), rig.Device("Dan") };
        rig.Connect(devices[0]);
        Assert.True(devices[0].Session.CreateCodeRoom());
        rig.Until(() => devices[0].Session.InRoom, "code room made");
        devices[0].Session.SetRoomProperty(Setting, "1");
        foreach (var friend in devices[1..])
        {
            rig.Connect(friend);
            Assert.True(friend.Session.JoinCodeRoom(devices[0].Session.RoomCode));
        }

        rig.Until(() => devices.All(d => d.Session.RoomPlayerCount == 4), "four in the room");
        devices[0].Session.CloseRoom();
        devices[0].Session.LoadLevel("PreMatchScene");
        rig.Settle();
        return (rig, devices);
    }

    private static PlayAgainState StateOf(TestDevice watcher, string name) =>
        watcher.Session.PlayAgainGroup!.Members.Single(m => m.NickName == name).State;

    [Fact]
    public void The_four_who_press_are_in_a_new_room_of_their_own_with_a_new_code_and_the_creators_setting()
    {
        var (rig, d) = PlayedCodeRoom();
        using var _ = rig;
        var oldCode = d[0].Session.RoomCode;
        var oldRoom = d[0].Session.RoomName;

        // Ben presses first: the new room is made, with seats kept for the other three.
        Assert.True(d[1].Session.PlayAgain());
        rig.Until(() => d[1].Session.InRoom && d[1].Session.RoomName != oldRoom, "Ben in the new room");
        var code = d[1].Session.RoomCode;
        Assert.NotEqual(oldCode, code);
        Assert.Equal(code, d[0].Session.PlayAgainGroup?.Code);
        Assert.Equal(PlayAgainState.In, StateOf(d[0], "Ben"));
        Assert.Equal(PlayAgainState.Awaited, StateOf(d[0], "Cleo"));
        Assert.InRange(d[0].Session.PlayAgainSecondsLeft, 29, 30);
        Assert.Equal(3, d[0].Session.RoomPlayerCount);

        foreach (var friend in new[] { d[0], d[2], d[3] })
        {
            Assert.True(friend.Session.PlayAgain());
        }

        rig.Until(() => d.All(x => x.Session.RoomName == d[1].Session.RoomName && x.Session.RoomPlayerCount == 4), "the four in the new room");
        Assert.All(d, x => Assert.Equal(code, x.Session.RoomCode));
        Assert.Equal(["Ada", "Ben", "Cleo", "Dan"], d[1].Session.PlayerList.Select(p => p.NickName).Order());

        // The first in the room carried the old room's setting over for everyone.
        rig.Until(() => d.All(x => x.Session.GetRoomProperty(Setting) == "1"), "the setting kept");
        Assert.True(d[1].Session.IsMasterClient);
    }

    [Fact]
    public void Seats_are_kept_30_s_for_those_who_have_not_pressed_then_the_room_waits_for_anyone_with_its_code()
    {
        var (rig, d) = PlayedCodeRoom();
        using var _ = rig;
        Assert.True(d[0].Session.PlayAgain());
        Assert.True(d[1].Session.PlayAgain());
        rig.Until(() => d[0].Session.RoomPlayerCount == 2 && d[1].Session.RoomPlayerCount == 2 && d[0].Session.RoomCode == d[1].Session.RoomCode, "two in the new room");
        var code = d[0].Session.RoomCode;

        // A stranger who has the code finds the room as full as any code that seats nobody, while the seats are kept.
        rig.Pass(TimeSpan.FromSeconds(20));
        var stranger = rig.Device("Eve");
        rig.Connect(stranger);
        Assert.True(stranger.Session.JoinCodeRoom(code));
        rig.Until(() => stranger.Events.Contains("refused UnknownCode"), "the stranger refused");

        // Cleo presses in time; Dan does not, and after 30 s his seat is nobody's: the room still waits, as rooms with a code do.
        Assert.True(d[2].Session.PlayAgain());
        rig.Until(() => d[2].Session.RoomCode == code && d[0].Session.RoomPlayerCount == 3, "Cleo in the new room");
        rig.Pass(TimeSpan.FromSeconds(11));
        Assert.Equal(PlayAgainState.TimedOut, StateOf(d[3], "Dan"));
        Assert.Equal(0, d[3].Session.PlayAgainSecondsLeft);
        Assert.True(d[0].Session.IsRoomOpen);

        var friend = rig.Device("Fay");
        rig.Connect(friend);
        Assert.True(friend.Session.JoinCodeRoom(code));
        rig.Until(() => friend.Session.InRoom && d[0].Session.RoomPlayerCount == 4, "a friend takes the seat by the code");

        // Dan presses late: the room is full, and he stays on his results.
        Assert.True(d[3].Session.PlayAgain());
        rig.Until(() => d[3].Events.Contains("refused RoomFull"), "a late press finds the room full");
        Assert.True(d[3].Session.InRoom);
        Assert.NotEqual(code, d[3].Session.RoomCode);
    }

    [Fact]
    public void Only_a_player_seated_in_a_played_room_with_a_code_can_ask_and_a_room_of_strangers_is_their_own()
    {
        var (rig, d) = PlayedCodeRoom();
        using var _ = rig;

        // A device in a random room, or in a room with a code whose match has not begun, has nothing to play again.
        var raw = rig.RawMaster("Eve");
        raw.Send(new PlayAgainMessage());
        rig.Until(() => rig.Poll(raw).Received.OfType<RoomRefusedMessage>().Any(), "a device in a random room refused");
        Assert.Equal(RoomRefusal.UnknownCode, raw.Received.OfType<RoomRefusedMessage>().Single().Reason);
        var outsider = rig.Device("Eve");
        rig.Connect(outsider);
        Assert.True(outsider.Session.CreateCodeRoom());
        rig.Until(() => outsider.Session.InRoom, "Eve's own room");
        Assert.True(outsider.Session.PlayAgain());
        rig.Until(() => outsider.Events.Contains("refused UnknownCode"), "a room not played refused");
        Assert.Equal(1, outsider.Session.RoomPlayerCount);
        Assert.Null(d[0].Session.PlayAgainGroup);

        // A player of the match does get the group's room; the outsider's refusals changed nothing of it.
        Assert.True(d[3].Session.PlayAgain());
        rig.Until(() => d[0].Session.PlayAgainGroup is not null, "the four hear of the new room");
        Assert.Equal(4, d[0].Session.PlayAgainGroup!.Members.Count);
        Assert.DoesNotContain(d[0].Session.PlayAgainGroup!.Members, m => m.NickName == "Eve");
    }

    [Fact]
    public void A_player_who_goes_to_the_menu_frees_his_seat_at_once_and_one_who_dropped_before_the_results_comes_back_and_plays_again()
    {
        var (rig, d) = PlayedCodeRoom();
        using var _ = rig;

        // Ben's game died during the last stage: his seat in the match is kept.
        var secret = d[1].Session.RejoinSecret;
        d[1].Session.Disconnect();
        rig.Forget(d[1]);
        rig.Until(() => d[0].Events.Contains("away 2"), "Ben away");

        Assert.True(d[0].Session.PlayAgain());
        rig.Until(() => d[0].Session.RoomCode != "" && d[2].Session.PlayAgainGroup is not null, "Ada in the new room");
        var code = d[0].Session.RoomCode;
        Assert.Equal(PlayAgainState.Awaited, StateOf(d[2], "Ben"));

        // Dan goes to the menu: the others see it, and his seat is open to the code at once.
        Assert.True(d[3].Session.LeaveRoom());
        rig.Until(() => StateOf(d[2], "Dan") == PlayAgainState.Left, "Dan left");
        Assert.Equal(PlayAgainState.Left, StateOf(d[0], "Dan"));
        var friend = rig.Device("Fay");
        rig.Connect(friend);
        Assert.True(friend.Session.JoinCodeRoom(code));
        rig.Until(() => friend.Session.InRoom, "a friend takes Dan's seat at once");

        // Ben's game restarts and takes his seat in the match back: he sees the new room and plays again, within the wait.
        rig.Pass(TimeSpan.FromSeconds(5));
        var ben = rig.Device("Ben");
        rig.Connect(ben);
        Assert.True(ben.Session.RejoinRoom(secret));
        rig.Until(() => ben.Session.PlayAgainGroup?.Code == code, "Ben hears of the new room");
        Assert.True(ben.Session.PlayAgain());
        rig.Until(() => ben.Session.RoomCode == code, "Ben in the new room");

        Assert.True(d[2].Session.PlayAgain());
        rig.Until(() => d[0].Session.RoomPlayerCount == 4, "the new room full");
        Assert.Equal(["Ada", "Ben", "Cleo", "Fay"], d[0].Session.PlayerList.Select(p => p.NickName).Order());
    }

    [Fact]
    public void On_a_server_of_several_sockets_the_four_move_to_the_new_rooms_socket_and_its_kept_seats_hold_there()
    {
        var server = new ShardedInProcess(4);
        var d = new[] { server.Device("Ada", 0), server.Device("Ben", 1), server.Device("Cleo", 2), server.Device("Dan", 3) };
        foreach (var x in d)
        {
            x.Session.Connect();
        }

        server.Until(() => d.All(x => x.Session.IsConnected), "connected");
        Assert.True(d[0].Session.CreateCodeRoom());
        server.Until(() => d[0].Session.InRoom, "code room made");
        foreach (var friend in d[1..])
        {
            Assert.True(friend.Session.JoinCodeRoom(d[0].Session.RoomCode));
        }

        server.Until(() => d.All(x => x.Session.RoomPlayerCount == 4), "four in the room");
        d[0].Session.CloseRoom();
        d[0].Session.LoadLevel("PreMatchScene");
        var oldRoom = d[0].Session.RoomName;
        foreach (var x in d[..3])
        {
            Assert.True(x.Session.PlayAgain());
        }

        server.Until(() => d[..3].All(x => x.Session.RoomName != oldRoom && x.Session.RoomPlayerCount == 3), "three in the new room");
        Assert.Contains(server.Log.Lines, l => l.Contains("moves to shard", StringComparison.Ordinal));

        // Dan's seat is kept on the new room's socket: a stranger is refused, and once the wait is over a friend gets it.
        var stranger = server.Device("Eve", 0);
        stranger.Session.Connect();
        server.Until(() => stranger.Session.IsConnected, "stranger connected");
        Assert.True(stranger.Session.JoinCodeRoom(d[0].Session.RoomCode));
        server.Until(() => stranger.Events.Contains("refused UnknownCode"), "the stranger refused");
        server.Until(() => d[3].Session.PlayAgainSecondsLeft == 0, "the wait over", 31);
        var fay = server.Device("Fay", 2);
        fay.Session.Connect();
        server.Until(() => fay.Session.IsConnected, "friend connected");
        Assert.True(fay.Session.JoinCodeRoom(d[0].Session.RoomCode));
        server.Until(() => fay.Session.InRoom && d[0].Session.RoomPlayerCount == 4, "a friend takes the seat by the code");
    }
}
