using Midline.Engine.UI;

namespace Midline.Tests.Online;

public sealed class RoomScoreTests
{
    private static string Shown(LobbyDevice d, string text) => d.Host.Scene!.FindIncludingHidden(text)!.GetComponent<UiText>()!.text;

    [Fact]
    public void A_score_written_on_one_device_shows_on_all_four_at_once_after_the_call_and_at_the_next_stage_start()
    {
        using var room = new RoomFixture();
        room.RunUntilStage("secondStage");
        room.Master.Net.SetRoomProperty("leftScorePrefKey", "3");
        room.Rig.Run(0.2);
        // The third player steers the Left Raider of this stage; it comes home with two points.
        var writer = room.Devices[2];
        RoomFixture.Manager(writer).setMajorPointLeft(2);
        Assert.Equal("5", Shown(writer, "LeftScoreText"));
        room.Rig.Run(0.2);
        Assert.All(room.Devices, d => Assert.Equal("5", d.Net.GetRoomProperty("leftScorePrefKey")));
        Assert.All(room.Devices, d => Assert.Equal(("5", "0"), (Shown(d, "LeftScoreText"), Shown(d, "RightScoreText"))));

        room.RunUntilStage("thirdStage");
        Assert.All(room.Devices, d => Assert.Equal(("5", "0"), (Shown(d, "LeftScoreText"), Shown(d, "RightScoreText"))));
    }

    [Fact]
    public void Two_writes_that_cross_keep_both_points()
    {
        using var room = new RoomFixture();
        room.Rig.Run(0.5);
        // In the same frame two devices add to the same score, each from the value it read.
        RoomFixture.Manager(room.Devices[2]).setMajorPointLeft(2);
        RoomFixture.Manager(room.Devices[3]).setMajorPointLeft(1);
        room.Rig.Run(0.5);
        Assert.All(room.Devices, d => Assert.Equal("3", d.Net.GetRoomProperty("leftScorePrefKey")));
        Assert.All(room.Devices, d => Assert.Equal("3", Shown(d, "LeftScoreText")));
    }

    [Fact]
    public void A_write_that_crosses_another_devices_update_shows_its_point_on_the_writer_at_once_and_after()
    {
        using var room = new RoomFixture();
        room.Rig.Run(0.5);
        // Ada's update reaches Cleo before Cleo's own write comes back from the room.
        RoomFixture.Manager(room.Devices[0]).setMajorPointRight(1);
        RoomFixture.Manager(room.Devices[2]).setMajorPointLeft(1);
        for (var frame = 0; frame < 30; frame++)
        {
            room.Rig.RunFrame();
            Assert.Equal("1", Shown(room.Devices[2], "LeftScoreText"));
        }
        Assert.All(room.Devices, d => Assert.Equal(("1", "1"), (Shown(d, "LeftScoreText"), Shown(d, "RightScoreText"))));
    }
}
