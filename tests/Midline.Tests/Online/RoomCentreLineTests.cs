/*
 * Checks what a Raider's return over the centre line is worth: a free one scores its points once,
 * a stunned one scores nothing. Both tests set the Raider's state by hand on every device's copy,
 * send it across with Move, run the rig and read the score properties of the room. The sign home
 * stands for the Raider's own half on the x axis, 1 or -1, which lets one test body serve both
 * stages.
 */
using System.Numerics;
using Midline.Game.Players;

namespace Midline.Tests.Online;

public sealed class RoomCentreLineTests
{
    // Stage 1: the master steers "Attacker Right"; stage 2: the third player (seat 2) steers "Attacker Left".
    [Theory]
    [InlineData("mainGame", "Attacker Right", 0, 1, "rightScorePrefKey", "leftScorePrefKey", "secondStage")]
    [InlineData("secondStage", "Attacker Left", 2, -1, "leftScorePrefKey", "rightScorePrefKey", "thirdStage")]
    public void A_return_is_scored_once_by_the_raiders_device_shown_on_all_four_and_a_second_return_scores_nothing(
        string scene, string name, int steeringSeat, int home, string scoreKey, string otherKey, string next)
    {
        using var room = new RoomFixture();
        if (scene != "mainGame")
        {
            room.RunUntilStage(scene);
        }
        room.Rig.Run(0.5);
        // Guards the table row: the score is expected from the Raider's own device, so the named
        // seat must really steer it.
        Assert.True(((AttackerScript)RoomFixture.Character(room.Devices[steeringSeat], name)).Control.SteersHere);
        foreach (var d in room.Devices)
        {
            var raider = (RaiderCharacter)RoomFixture.Character(d, name);
            raider.PointCollected = 2;
            // Starts every device zoomed in, so the later check that isZoomedIn is false shows
            // that the return undid it.
            RoomFixture.Manager(d).zoomCameraIn(-home * 7f);
        }
        // Out in the opponents' half, heading home across the line.
        Move(room, name, -home * 1.5f, home * 5f);
        // With home = 1 the Raider starts at x = -1.5 with speed 5, so 0.8 s is ample to cover the
        // 1.5 units to x = 0 and go beyond.
        room.Rig.Run(0.8);

        Assert.All(room.Devices, d =>
        {
            Assert.Equal("2", d.Net.GetRoomProperty(scoreKey));
            Assert.Equal("0", d.Net.GetRoomProperty(otherKey));
            Assert.NotNull(d.Host.Scene!.Find("RaiderWinBanner"));
            Assert.True(RoomFixture.Manager(d).isChangingStage, $"{d.Net.NickName}: the stage goes on");
            Assert.False(RoomFixture.Manager(d).isZoomedIn);
        });

        // In the break the Raider drifts out again and back home: a crossing, then nothing.
        Move(room, name, home * 1.5f, -home * 5f);
        room.Rig.Run(0.8);
        Assert.All(room.Devices, d => Assert.True(RoomFixture.Manager(d).isZoomedIn, $"{d.Net.NickName}: the crossing zooms in"));
        Move(room, name, -home * 1.5f, home * 5f);
        room.Rig.Run(0.8);
        // The score must still read "2": the second return adds nothing, even though the crossing
        // before it zoomed the cameras in again.
        Assert.All(room.Devices, d => Assert.Equal("2", d.Net.GetRoomProperty(scoreKey)));

        room.RunUntilStage(next, 10);
        Assert.All(room.Devices, d => Assert.Equal("2", d.Net.GetRoomProperty(scoreKey)));
        // One load per device shows that the two returns together moved the room on only once.
        Assert.All(room.Devices, d => Assert.Single(d.Loads, l => l.Scene == next));
    }

    [Fact]
    public void A_frozen_raider_dragged_home_across_the_line_scores_nothing_and_the_stage_goes_on()
    {
        using var room = new RoomFixture();
        room.Rig.Run(0.5);
        foreach (var d in room.Devices)
        {
            var raider = (RaiderCharacter)RoomFixture.Character(d, "Attacker Right");
            raider.PointCollected = 1;
            // The flag is set directly on each copy, so the stun is tested without a catch, a
            // joint or a change of control.
            raider.isAttackerStunned = true;
        }
        // This Raider's home is the positive side, so it travels from -1.5 towards home just as in
        // a scoring return.
        Move(room, "Attacker Right", -1.5f, 5f);
        room.Rig.Run(0.8);
        Assert.All(room.Devices, d =>
        {
            Assert.Equal("0", d.Net.GetRoomProperty("rightScorePrefKey"));
            Assert.False(RoomFixture.Manager(d).isChangingStage);
            Assert.Null(d.Host.Scene!.Find("RaiderScoreBanner"));
        });
    }

    // The same place and speed on every device's copy, clear of the other characters.
    private static void Move(RoomFixture room, string name, float x, float speed)
    {
        foreach (var d in room.Devices)
        {
            var raider = RoomFixture.Character(d, name);
            raider.gameObject.Position = new Vector3(x, 3.5f, raider.gameObject.Position.Z);
            // Velocity is written to the body itself, so the crossing depends neither on key
            // presses nor on which device steers.
            raider._body!.Velocity = new Vector2(speed, 0);
        }
    }
}
