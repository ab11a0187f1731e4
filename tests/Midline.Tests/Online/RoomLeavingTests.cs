/*
 * Follows a character and the stage clock after a player leaves a match in play, first the master,
 * then the player in the last seat. In both cases the leaver's character passes to the master's
 * device, where IsMine becomes true, yet the steering gate must not list it. Owning a character
 * and steering it are therefore checked separately, and a key press then shows what really moves.
 */
using System.Numerics;
using Midline.Engine.Input;

namespace Midline.Tests.Online;

public sealed class RoomLeavingTests
{
    [Fact]
    public void When_the_master_leaves_in_stage_two_the_new_master_steers_on_and_ends_the_stage_on_its_own_clock()
    {
        using var room = new RoomFixture();
        // The first stage has to play out here: 45 s and a 6 s break fit in the default limit of
        // 60 s.
        room.RunUntilStage("secondStage");
        var heir = room.Devices[1];
        room.Rig.RunUntil(() => RoomFixture.Manager(heir).stageTime <= 20, 30, "20 s left");
        // With 20 s left on the heir's clock, the stage should end 20 s from here and the next one
        // load after 26 s, the break included.
        var leftAt = room.Rig.Time;
        RoomFixture.Manager(room.Master).LeaveRoom();
        var rest = room.Devices[1..];
        room.Rig.RunUntil(() => heir.Net.IsMasterClient, 1, "a new master");
        room.Rig.Run(0.1);
        Assert.Equal("characterSelection", room.Master.SceneName);
        Assert.Contains("OnPlayerLeftRoom() Ada", heir.Host.Log.Lines);

        // The old master's Defender passes to the new master's device, which steers only its own.
        Assert.Equal(["Second Defender Right"], RoomFixture.Steered(heir));
        Assert.True(RoomFixture.Character(heir, "Defender Right").GetComponent<Midline.Game.Online.NetworkView>()!.IsMine);
        var before = RoomFixture.Character(rest[1], "Second Defender Right").gameObject.Position;
        heir.Host.Input.Tap(Key.Space);
        room.Rig.Run(2);
        Assert.All(rest, d => Assert.True(Vector3.Distance(RoomFixture.Character(d, "Second Defender Right").gameObject.Position, before) > 0.3f));

        room.Rig.RunUntil(() => rest.All(d => RoomFixture.Manager(d).isChangingStage), 25, "the new master's end");
        Assert.InRange(room.Rig.Time - leftAt, 20 - 0.1, 20 + 0.15);
        room.Rig.RunUntil(() => rest.All(d => d.SceneName == "thirdStage"), 7, "the third stage");
        Assert.InRange(heir.LoadedAt("thirdStage")!.Value - leftAt, 26 - 0.1, 26 + 0.15);
        room.Rig.Run(1);
        Assert.All(rest, d => Assert.Equal(4, RoomFixture.Characters(d).Count()));
        // In the next stage the new master steers its own seat's Raider; the first player's Support has nobody.
        Assert.Equal(["Second Attacker Right"], RoomFixture.Steered(heir));
    }

    [Fact]
    public void A_player_who_leaves_does_not_make_the_master_steer_his_character()
    {
        using var room = new RoomFixture();
        room.Rig.Run(1);
        var leaver = room.Devices[3];
        // The leave button asks first; Leave then takes the player out of the room.
        leaver.Press("LeaveRoomButton");
        room.Rig.Run(0.1);
        Assert.True(RoomFixture.Manager(leaver).leaveConfirmation!.ActiveSelf);
        // The first press may only open the question, so the player must still be in the room.
        Assert.True(leaver.Net.InRoom);
        leaver.Press("LeaveButton");
        room.Rig.Run(0.5);
        Assert.Equal("characterSelection", leaver.SceneName);
        var master = room.Master;
        Assert.True(RoomFixture.Character(master, "Second Defender Left").GetComponent<Midline.Game.Online.NetworkView>()!.IsMine);
        Assert.Equal(["Attacker Right"], RoomFixture.Steered(master));
        Assert.Contains("OnPlayerLeftRoom IsMasterClient Dan", master.Host.Log.Lines);
        // The range leaves out its end, so this covers seats 1 and 2. The master logs a line of
        // its own, and seat 3 is the leaver.
        Assert.All(room.Devices[1..3], d => Assert.Contains("OnPlayerLeftRoom() Dan", d.Host.Log.Lines));

        var before = RoomFixture.Character(master, "Second Defender Left").gameObject.Position;
        // Space would push any character the master steers, so an unchanged position proves that
        // the leaver's character is not among them.
        master.Host.Input.Tap(Key.Space);
        room.Rig.Run(2);
        Assert.Equal(before, RoomFixture.Character(master, "Second Defender Left").gameObject.Position);
    }
}
