/*
 * Puts four simulated devices in one room, takes a player or the master out while a timed scene
 * change is pending, and measures when the remaining devices load the next scene. Three tests
 * start from LineUp, which brings the room to PreMatchScene; the break test uses a plain room
 * already in its stage. The order of rig runs matters, because each one spends part of the wait
 * being measured. Coins are read from EnergyLevel: 300 means unspent or returned, 200 means the
 * match was paid for.
 */
using Midline.Engine.UI;
using Midline.Game.Online;

namespace Midline.Tests.Online;

/// <summary>The master's waits handed on when the master goes: the line-up's 5 s and the break's 6 s, on time.</summary>
public sealed class RoomHandOverTests
{
    private static RoomFixture LineUp()
    {
        var room = new RoomFixture(devices =>
        {
            foreach (var d in devices)
            {
                d.Prefs.SetInt("EnergyLevel", 300);
            }
        });
        room.Master.Net.LoadLevel("PreMatchScene");
        // LoadLevel is called on the master alone, so the wait lets the other devices follow
        // before a test presses anything on them.
        room.Rig.RunUntil(() => room.Devices.All(d => d.SceneName == "PreMatchScene"), 5, "every device on the line-up");
        return room;
    }

    [Fact]
    public void The_master_leaving_the_line_up_hands_its_wait_on_and_the_match_starts_on_the_other_three_on_time()
    {
        using var room = LineUp();
        // The wait is measured from the old master's own load. He leaves 2 s later, so a successor
        // who began a fresh 5 s would load at about 7 s, outside the 4.9 to 5.2 allowed below.
        var shownAt = room.Master.LoadedAt("PreMatchScene")!.Value;
        room.Rig.Run(2);
        room.Master.Press("LeaveButton");
        room.Rig.Run(0.2);
        Assert.Equal("characterSelection", room.Master.SceneName);
        // The coins of a match that never began for him are back.
        Assert.Equal(300, room.Master.Prefs.GetInt("EnergyLevel"));

        var rest = room.Devices[1..];
        Assert.All(rest, d => Assert.Equal(RoomNotices.LeftText("Ada"), d.Host.Scene!.FindIncludingHidden("RoomNoticeText")!.GetComponent<UiText>()!.text));
        // Four characters are expected with three players left, so the leaver's character must
        // still be in the stage.
        room.Rig.RunUntil(() => rest.All(d => d.SceneName == "mainGame" && RoomFixture.Characters(d).Count() == 4), 5, "the match on the other three");
        Assert.All(rest, d => Assert.InRange(d.Loads.Last(l => l.Scene == "mainGame").Time - shownAt, 5 - 0.1, 5 + 0.2));
        Assert.All(rest, d => Assert.Equal(200, d.Prefs.GetInt("EnergyLevel")));
    }

    [Fact]
    public void A_player_who_leaves_the_line_up_gets_the_coins_back_and_a_match_that_never_begins_gives_them_back_to_all()
    {
        using var room = LineUp();
        var dan = room.Devices[3];
        dan.Press("LeaveButton");
        room.Rig.Run(0.2);
        Assert.Equal(("characterSelection", 300), (dan.SceneName, dan.Prefs.GetInt("EnergyLevel")));

        // The room server stops before the match begins: the other three are on the menu with their coins back.
        room.Rig.ServiceHost.Stop();
        room.Rig.Run(0.2);
        // Dan is checked a second time here, so a second refund when the server stops would show
        // as more than 300.
        Assert.All(room.Devices, d => Assert.Equal(("characterSelection", 300), (d.SceneName, d.Prefs.GetInt("EnergyLevel"))));
    }

    [Fact]
    public void A_player_whose_game_closes_in_the_line_up_is_told_his_match_began_without_him_and_its_coins_stay_spent()
    {
        using var room = LineUp();
        var dan = room.Devices[3];
        room.Rig.Run(1);
        room.Rig.Crash(dan);
        var rest = room.Devices[..3];
        room.Rig.RunUntil(() => rest.All(d => d.SceneName == "mainGame"), 5, "the match on the other three");
        Assert.All(rest, d => Assert.Equal(200, d.Prefs.GetInt("EnergyLevel")));

        // Started again once the room no longer keeps his seat.
        var again = room.Rig.Device(dan.Prefs, "characterSelection");
        // The clock is set forward instead of running the rig for 40 s, and the menu is loaded
        // again afterwards so that it starts under the later time.
        again.Host.WallClock = new Midline.Engine.Platform.ManualWallClock(DateTime.UtcNow.AddSeconds(40));
        again.Host.LoadScene("characterSelection");
        room.Rig.Run(0.2);
        Assert.Equal(200, again.Prefs.GetInt("EnergyLevel"));
        Assert.Equal(Midline.Game.Frontend.RejoinMatchButton.SpentText,
            again.Host.Scene!.FindIncludingHidden("RoomServerNoticeText")!.GetComponent<UiText>()!.text);
    }

    [Fact]
    public void A_master_change_during_the_break_loads_the_next_stage_when_the_old_master_would_have()
    {
        using var room = new RoomFixture();
        room.Rig.Run(3);
        RoomFixture.Manager(room.Master).MoveToNextStage();
        var endedAt = room.Rig.Time;
        room.Rig.Run(2.5);
        RoomFixture.Manager(room.Master).LeaveRoom();
        var rest = room.Devices[1..];

        // The 10 s limit is deliberately loose: a wait restarted at the master change would end
        // near 8.5 s, and the range check below then fails with the measured time.
        room.Rig.RunUntil(() => rest.All(d => d.SceneName == "secondStage" && RoomFixture.Characters(d).Count() == 4), 10, "the second stage");
        Assert.All(rest, d => Assert.InRange(d.LoadedAt("secondStage")!.Value - endedAt, 6 - 0.1, 6 + 0.2));
    }
}
