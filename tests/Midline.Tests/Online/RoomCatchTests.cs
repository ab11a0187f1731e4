/*
 * Follows a caught Raider through its hold: the catching player's device takes control and ties
 * the Raider to its Defender, and about three seconds later control returns to the Raider's own
 * player. The tests start with StartedRoom, trigger a catch, run the rig so that the others hear
 * of it and compare each device's copy. Catch calls the arm's trigger handler directly, whereas
 * the contact test leaves the meeting to positions. Other cases cover a second catch during and
 * after the freeze, touches, button fading and a catcher who leaves.
 */
using System.Numerics;
using Midline.Engine.Input;
using static Midline.Tests.Online.RoomCatchRig;

namespace Midline.Tests.Online;

public sealed class RoomCatchTests
{
    [Fact]
    public void A_first_catch_hands_the_raider_to_the_catching_player_tied_to_the_defender_and_three_seconds_later_gives_it_back_free_and_turned_as_before()
    {
        using var room = StartedRoom();
        var master = room.Master;
        var catcher = room.Devices[2];
        var own = master.Net.LocalPlayerNumber;
        var theirs = catcher.Net.LocalPlayerNumber;
        var turned = Raider(master).originaRotation;

        Catch(room, 2, FirstDefender);
        // The stun ran on the catching device inside the arm's own call: the arm saw the health it left.
        var held = Raider(catcher);
        Assert.True(held.isAttackerStunned);
        Assert.Equal(1, held.Health);
        Assert.Equal(50f, held.thrust);
        Assert.NotNull(held.fixedJoint);
        Assert.Equal(0.3f, held._body!.Mass, 4);
        var caughtAt = room.Rig.Time;

        room.Rig.Run(0.3);
        foreach (var d in room.Devices)
        {
            var r = Raider(d);
            Assert.True(r.isAttackerStunned, d.Net.NickName);
            Assert.Equal(1, r.Health);
            Assert.Equal(50f, r.thrust);
            Assert.Equal(own, r.originalAttackerController);
            Assert.Equal(theirs, r.Control.View!.ControllerPlayerNumber);
            Assert.Equal(d == catcher, r.fixedJoint != null);
            // The joint and the lighter mass appear on the catcher's device only; the other copies
            // keep mass 1 and follow its positions.
            Assert.Equal(d == catcher ? 0.3f : 1f, r._body!.Mass, 4);
            Assert.False(r.fullCircleAnimation!.ActiveSelf);
            // Every device shows the holding arm.
            Assert.True(Defender(d, FirstDefender).Arm!.ActiveSelf, d.Net.NickName);
            // isStuningPlayer is required on the catcher's device only; elsewhere the second
            // operand satisfies the check.
            Assert.True(Defender(d, FirstDefender).isStuningPlayer || d != catcher);
            // The camera shakes for the Raider's own player only.
            Assert.Equal(d == master, RoomFixture.Manager(d).stageCamera!.GetComponent<Midline.Game.Match.ShakeBehaviour>()!.shakeDuration > 0);
        }

        // The Raider's own player pushes and turns: nothing happens to it.
        var before = At(Raider(catcher));
        // Control lies with the catcher now, so the master's push and turn must not move the
        // Raider; 0.05 units are allowed for drift.
        master.Host.Input.Tap(Key.Space);
        master.Host.Input.KeyDown(Key.Left);
        room.Rig.Run(0.5);
        master.Host.Input.KeyUp(Key.Left);
        Assert.True(Vector2.Distance(before, At(Raider(catcher))) < 0.05f, $"{before} {At(Raider(catcher))}");

        // The Defender's player moves off; the Raider goes with it on the catching device, and the others see it follow.
        catcher.Host.Input.Tap(Key.Space);
        room.Rig.Run(1);
        var moved = At(Raider(catcher));
        Assert.True(Vector2.Distance(before, moved) > 0.2f, $"{before} {moved}");
        // The other copies trail the catcher's, so they get 0.3 s more to catch up and are then
        // compared within 0.3 units.
        room.Rig.Run(0.3);
        var now = At(Raider(catcher));
        Assert.All(room.Devices, d => Assert.True(Vector2.Distance(At(Raider(d)), now) < 0.3f, $"{d.Net.NickName} {At(Raider(d))} {now}"));

        // 3 s after the catch the master hands it back: free on every device, untied, its own weight, turned as it began.
        room.Rig.RunUntil(() => room.Devices.All(d => Raider(d).Control.View!.ControllerPlayerNumber == own), 3.2 - (room.Rig.Time - caughtAt), "the hand-back");
        Assert.InRange(room.Rig.Time - caughtAt, 3 - 0.05, 3 + 0.2);
        foreach (var d in room.Devices)
        {
            var r = Raider(d);
            Assert.False(r.isAttackerStunned, d.Net.NickName);
            Assert.Null(r.fixedJoint);
            Assert.Equal(1f, r._body!.Mass, 4);
            Assert.Equal(turned, r.gameObject.Rotation, 1);
        }

        // Its own player steers it again; the Defender's player no longer does.
        var free = At(Raider(master));
        master.Host.Input.Tap(Key.Space);
        room.Rig.Run(0.5);
        Assert.True(Vector2.Distance(free, At(Raider(master))) > 0.1f);
        // The catcher is back to steering just its Defender, so the Raider has really left its
        // control.
        Assert.Equal(new[] { FirstDefender }, RoomFixture.Steered(catcher));
    }

    [Fact]
    public void The_second_defender_catching_the_held_raider_wins_the_stage_scored_once_by_its_device_without_a_second_tie()
    {
        using var room = StartedRoom();
        Catch(room, 2, FirstDefender);
        room.Rig.Run(0.5);
        // At about 0.5 s the first hold is still on, and that makes this catch a winning one:
        // health drops from 1 to 0.
        Catch(room, 3, SecondDefender);
        Assert.Equal(0, Raider(room.Devices[3]).Health);
        // The catching device counts the point before the rig runs again; the others must show it
        // after the next 0.5 s.
        Assert.Equal(1, RoomFixture.Manager(room.Devices[3]).leftScore);
        room.Rig.Run(0.5);
        foreach (var d in room.Devices)
        {
            var r = Raider(d);
            Assert.Equal(0, r.Health);
            Assert.False(r.halfCircleAnimation!.ActiveSelf);
            Assert.Equal("1", d.Net.GetRoomProperty("leftScorePrefKey"));
            Assert.Equal("0", d.Net.GetRoomProperty("rightScorePrefKey"));
            // A score of exactly 1 on each device shows that the win was counted once, although
            // all four devices show it.
            Assert.Equal(1, RoomFixture.Manager(d).leftScore);
            Assert.True(RoomFixture.Manager(d).isChangingStage, d.Net.NickName);
            // Every device shows the Defenders' win.
            Assert.NotNull(d.Host.Scene!.FindIncludingHidden("DefenderPointEffect"));
            Assert.NotNull(d.Host.Scene!.FindIncludingHidden("DefendersWinBanner"));
            // Still held by the first catch only.
            Assert.Equal(room.Devices[2].Net.LocalPlayerNumber, r.Control.View!.ControllerPlayerNumber);
            // The joint stays on the first catcher's device, and the second catcher gets none.
            Assert.Equal(d == room.Devices[2], r.fixedJoint != null);
        }
        room.RunUntilStage("secondStage", 7);
    }

    [Fact]
    public void A_catch_after_the_first_freeze_has_ended_freezes_again_with_health_and_thrust_unchanged()
    {
        using var room = StartedRoom();
        Catch(room, 2, FirstDefender);
        // 4.5 s is well past the three-second hold, so the Raider is free again and the next catch
        // counts as a fresh one instead of a win.
        room.Rig.Run(4.5);
        Catch(room, 2, FirstDefender);
        room.Rig.Run(0.3);
        Assert.All(room.Devices, d =>
        {
            Assert.True(Raider(d).isAttackerStunned);
            Assert.Equal(1, Raider(d).Health);
            // Thrust went from 100 to 50 at the first catch and must not be halved again to 25.
            Assert.Equal(50f, Raider(d).thrust);
            Assert.Equal(room.Master.Net.LocalPlayerNumber, Raider(d).originalAttackerController);
            Assert.Equal(room.Devices[2].Net.LocalPlayerNumber, Raider(d).Control.View!.ControllerPlayerNumber);
        });
        // With the 0.3 s above this makes 3.5 s since the second catch, enough for a second
        // hand-back.
        room.Rig.Run(3.2);
        Assert.All(room.Devices, d => Assert.Equal(room.Master.Net.LocalPlayerNumber, Raider(d).Control.View!.ControllerPlayerNumber));
    }

    [Fact]
    public void A_frozen_raider_pushed_against_a_defender_gains_no_point_and_does_not_grey_it_a_free_one_does_and_only_that_defenders_device_vibrates()
    {
        using var room = StartedRoom();
        Catch(room, 2, FirstDefender);
        room.Rig.Run(0.3);
        foreach (var d in room.Devices)
        {
            Touch(d, SecondDefender);
            Assert.Equal(0, Raider(d).PointCollected);
            Assert.Empty(Raider(d).taggedEnemyList);
        }
        // A baseline taken before the rig runs, so a vibration asked of another device by these
        // touches would show up as a difference after the next 0.3 s.
        var vibrations = room.Devices.Select(d => d.Host.Device.VibrationCount).ToArray();
        room.Rig.Run(0.3);
        Assert.Equal(vibrations, room.Devices.Select(d => d.Host.Device.VibrationCount));

        // About 3.6 s after the catch the Raider is free again, so the same touch now earns a
        // point.
        room.Rig.Run(3);
        Touch(room.Master, SecondDefender);
        Touch(room.Devices[1], SecondDefender);
        Assert.Equal(1, Raider(room.Master).PointCollected);
        room.Rig.Run(0.3);
        // Two devices saw the touch: the fourth player's device, which steers that Defender, is asked twice; nobody else.
        Assert.Equal(new[] { 0, 0, 0, 2 }, room.Devices.Select((d, i) => d.Host.Device.VibrationCount - vibrations[i]));
    }

    [Fact]
    public void Grab_and_third_buttons_fade_on_the_raiders_device_at_the_start_and_show_fully_once_it_has_been_caught()
    {
        using var room = StartedRoom();
        float Alpha(LobbyDevice d, string button) => d.Host.Scene!.FindIncludingHidden(button)!.GetComponent<Midline.Engine.UI.UiImage>()!.color.Alpha;
        Assert.Equal(0.2f, Alpha(room.Master, "Grab"), 2);
        Assert.Equal(0.2f, Alpha(room.Master, "ThirdButton"), 2);
        // The third player steers a Defender, so its Grab button is at full strength from the
        // start.
        Assert.Equal(1f, Alpha(room.Devices[2], "Grab"), 2);
        Catch(room, 2, FirstDefender);
        room.Rig.Run(0.3);
        Assert.Equal(1f, Alpha(room.Master, "Grab"), 2);
        Assert.Equal(1f, Alpha(room.Master, "ThirdButton"), 2);
        Assert.True(Raider(room.Master).hasAttackerBeenStunned);
        // The flag that goes with the restored buttons is set only on the device of the Raider's
        // own player, though every device saw the stun.
        Assert.All(room.Devices.Skip(1), d => Assert.False(Raider(d).hasAttackerBeenStunned));
    }
}

/// <summary>
/// Covers a catch by real contact: OnTriggerEnter is not called by hand, so the arm has to meet the
/// body through their positions.
/// </summary>
public sealed class RoomCatchContactTests
{
    [Fact]
    public void The_raider_standing_in_a_defenders_reach_is_caught_by_the_arm_on_the_device_that_steers_the_defender()
    {
        using var room = StartedRoom();
        var defender = Defender(room.Master, FirstDefender).gameObject;
        // The master steers the Raider and stands it just in front of the Defender; its stream brings it there everywhere.
        Raider(room.Master).gameObject.Position = defender.Position + new System.Numerics.Vector3(1.45f, 0, 0);
        Raider(room.Master).gameObject.Rotation = 180f;
        room.Rig.Run(0.3);
        // Standing in reach is not enough by itself; the stun must come from the grab that
        // follows.
        Assert.All(room.Devices, d => Assert.False(Raider(d).isAttackerStunned));

        room.Devices[2].Host.Input.Tap(Key.Enter);
        room.Rig.Run(0.3);
        Assert.All(room.Devices, d => Assert.True(Raider(d).isAttackerStunned, d.Net.NickName));
        Assert.Equal(new[] { RaiderName }, Defender(room.Devices[2], FirstDefender).stunnedPlayerList);
        // The stun reaches every device, but the list of caught players is filled only where the
        // arm made the catch.
        Assert.All(room.Devices.Where(d => d != room.Devices[2]), d => Assert.Empty(Defender(d, FirstDefender).stunnedPlayerList));
        room.Rig.Run(0.3);
        Assert.All(room.Devices, d => Assert.Equal(room.Devices[2].Net.LocalPlayerNumber, Raider(d).Control.View!.ControllerPlayerNumber));
    }
}

/// <summary>
/// Covers a catcher who leaves while holding control of the Raider, when the hand-back can no
/// longer depend on that player's device.
/// </summary>
public sealed class RoomCatchLeavingTests
{
    [Fact]
    public void When_the_catching_player_leaves_during_the_hold_the_raider_still_goes_back_to_its_own_player_at_the_end_of_the_freeze()
    {
        using var room = StartedRoom();
        var master = room.Master;
        Catch(room, 2, FirstDefender);
        room.Rig.Run(0.5);
        RoomFixture.Manager(room.Devices[2]).LeaveRoom();
        // Together with the 0.5 s before the departure this makes 3.5 s since the catch, past the
        // end of the freeze.
        room.Rig.Run(3);
        var rest = new[] { room.Devices[0], room.Devices[1], room.Devices[3] };
        Assert.All(rest, d =>
        {
            Assert.False(Raider(d).isAttackerStunned);
            Assert.Equal(master.Net.LocalPlayerNumber, Raider(d).Control.View!.ControllerPlayerNumber);
        });
        var free = At(Raider(master));
        master.Host.Input.Tap(Key.Space);
        room.Rig.Run(0.5);
        Assert.True(Vector2.Distance(free, At(Raider(master))) > 0.1f);
        Assert.All(rest, d => Assert.True(Vector2.Distance(At(Raider(d)), At(Raider(master))) < 0.3f));
    }
}
