/*
 * Plays one second-stage scenario in which the master also steers the catching Defender, so
 * control of the Raider passes from the third player's device to the master's. Key presses bring
 * the Raider into reach for the first catch; then the other Defender is placed by the held Raider
 * and grabs, which gives right the stage. Each step relies on the positions and timing left by the
 * one before.
 */
using System.Numerics;
using Midline.Engine.Input;
using Midline.Game.Players;
using static Midline.Tests.Online.RoomCatchRig;

namespace Midline.Tests.Online;

public sealed class RoomCatchSecondStageTests
{
    [Fact]
    public void In_the_second_stage_the_masters_defender_holds_the_left_raider_and_the_other_right_defender_catching_it_wins_the_stage_for_right()
    {
        using var room = new RoomFixture();
        room.Rig.Run(1);
        // Skips the first stage without a score, so the 1 for right at the end comes from this
        // stage alone.
        RoomFixture.Manager(room.Master).MoveToNextStage();
        room.RunUntilStage("secondStage", 8);
        room.Rig.Run(1.5);
        var master = room.Master;
        var raiderDevice = room.Devices[2];
        var support = room.Devices[3];
        AttackerScript Left(LobbyDevice d) => (AttackerScript)RoomFixture.Character(d, "Attacker Left");
        DefenderScript Holder(LobbyDevice d) => Defender(d, "Defender Right");
        DefenderScript Other(LobbyDevice d) => Defender(d, "Second Defender Right");

        // The Support steps out of the way; the Raider turns a little to the right and runs at the master's Defender.
        support.Host.Input.KeyDown(Key.Left);
        raiderDevice.Host.Input.KeyDown(Key.Right);
        room.Rig.RunFrame();
        raiderDevice.Host.Input.KeyUp(Key.Right);
        room.Rig.Run(0.25);
        support.Host.Input.KeyUp(Key.Left);
        for (var i = 0; i < 2; i++)
        {
            support.Host.Input.Tap(Key.Space);
            room.Rig.Run(0.3);
        }
        for (var i = 0; i < 7; i++)
        {
            raiderDevice.Host.Input.Tap(Key.Space);
            room.Rig.Run(0.3);
        }
        room.Rig.Run(5);
        // The point shows that the Raider has touched a Defender, so it did arrive before the grab
        // is tried.
        Assert.Equal(1, Left(raiderDevice).PointCollected);

        // The master catches with its own Defender: it is both the master and the holder.
        master.Host.Input.Tap(Key.Enter);
        room.Rig.Run(0.4);
        var masterNumber = master.Net.LocalPlayerNumber;
        Assert.All(room.Devices, d =>
        {
            Assert.True(Left(d).isAttackerStunned, d.Net.NickName);
            Assert.Equal(masterNumber, Left(d).Control.View!.ControllerPlayerNumber);
            // Control now carries the master's number, while originalAttackerController keeps the
            // third player's, the one the Raider belongs to.
            Assert.Equal(raiderDevice.Net.LocalPlayerNumber, Left(d).originalAttackerController);
            Assert.Equal(d == master, Left(d).fixedJoint != null);
        });

        // The second player's Defender comes round above the held Raider, facing it, and grabs.
        var second = room.Devices[1];
        var at = Left(second).gameObject.Position;
        // Only the second player's own copy is moved, since a catch is made by the arm on the
        // device that steers the Defender.
        Other(second).gameObject.Position = at + new Vector3(0, 1.45f, 0);
        Other(second).gameObject.Rotation = 270f;
        room.Rig.RunFrame();
        second.Host.Input.Tap(Key.Enter);
        room.Rig.Run(0.5);
        foreach (var d in room.Devices)
        {
            Assert.Equal(0, Left(d).Health);
            Assert.True(RoomFixture.Manager(d).isChangingStage, d.Net.NickName);
            Assert.Equal("1", d.Net.GetRoomProperty("rightScorePrefKey"));
            Assert.Equal("0", d.Net.GetRoomProperty("leftScorePrefKey"));
            Assert.Equal(1, RoomFixture.Manager(d).rightScore);
        }
        // The first holder's list still has one entry, as the second catch was made by the other
        // Defender.
        Assert.Single(Holder(master).stunnedPlayerList);
        room.RunUntilStage("thirdStage", 7);
    }
}
