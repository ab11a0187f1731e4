using Midline.Net.Protocol;
using Midline.Tests.Lanes;

namespace Midline.Tests.Net;

/// <summary>"Play again together" over UDP against real servers that share a Redis directory.</summary>
[ProcessLane]
public sealed class PlayAgainServersTests
{
    [Fact]
    public void The_four_of_a_code_room_match_one_back_from_a_drop_press_and_meet_in_a_new_room_on_another_server_with_no_code_typed()
    {
        using var rig = new ManyServersRig(3);
        var setting = RoomSettings.Prefix + "computerForDropped";
        var host = rig.DeviceOn(0, "Ada");
        rig.Connect(host);
        Assert.True(host.Session.CreateCodeRoom());
        rig.Until(() => host.Session.InRoom && host.Session.RoomCode.Length > 0, "code room made");
        Assert.True(host.Session.SetRoomProperty(setting, "1"));
        var four = new[] { host, rig.DeviceOn(1, "Ben"), rig.DeviceOn(2, "Cleo"), rig.DeviceOn(1, "Dan") };
        foreach (var friend in four[1..])
        {
            rig.Connect(friend);
            Assert.True(friend.Session.JoinCodeRoom(host.Session.RoomCode));
            rig.Until(() => friend.Session.InRoom, "friend joined by code");
        }

        // The match is played; on the results, each presses the button: nobody types a code.
        Assert.True(host.Session.CloseRoom());
        host.Session.LoadLevel("PreMatchScene");
        rig.Until(() => four.All(d => !d.Session.IsRoomOpen), "the match begun");
        var oldRoom = host.Session.RoomName;
        var oldCode = host.Session.RoomCode;
        var oldHome = rig.HomeOf(host);

        // Dan's game dies before the results; the three others press.
        var secret = four[3].Session.RejoinSecret;
        four[3].Session.Disconnect();
        rig.Forget(four[3]);
        rig.Until(() => host.Events.Contains("away 4"), "Dan away");
        foreach (var device in four[..3])
        {
            Assert.True(device.Session.PlayAgain());
        }

        rig.Until(() => four[..3].All(d => d.Session.RoomName != oldRoom && d.Session.RoomPlayerCount == 3), "three in the new room", TimeSpan.FromSeconds(15));

        // His restarted game takes his seat in the match back through a third server, hears of the new room and presses.
        four[3] = rig.DeviceOn(2, "Dan");
        Assert.True(four[3].Session.RejoinRoom(secret));
        rig.Until(() => four[3].Session.PlayAgainGroup is { } group && group.Code != oldCode, "Dan back on the results, told of the new room");
        Assert.True(four[3].Session.PlayAgain());

        rig.Until(() => four.All(d => d.Session.InRoom && d.Session.RoomName != oldRoom && d.Session.RoomPlayerCount == 4), "the four in the new room",
            TimeSpan.FromSeconds(15));
        Assert.Single(four.Select(d => d.Session.RoomName).Distinct());
        var code = host.Session.RoomCode;
        Assert.NotEqual(oldCode, code);
        Assert.All(four, d => Assert.Equal(code, d.Session.RoomCode));

        // The old room's server has one room more than the others, so the new room is made on another server: the four went there.
        Assert.NotEqual(oldHome, rig.HomeOf(host));
        rig.UntilLogged("moves to server");
        rig.Until(() => four.All(d => d.Session.GetRoomProperty(setting) == "1"), "the creator's setting kept");

        // The room is full of the four: a stranger with the code finds nothing, through any server.
        var stranger = rig.DeviceOn(oldHome, "Eve");
        rig.Connect(stranger);
        Assert.True(stranger.Session.JoinCodeRoom(code));
        rig.Until(() => stranger.Events.Contains("refused UnknownCode"), "the stranger refused");
    }
}
