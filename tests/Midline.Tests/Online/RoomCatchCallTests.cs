/*
 * Exercises the remote calls around a grab: how the arm and its marks spread over four devices and
 * are withdrawn, what a call to all has done on its sender by the time it returns, and which calls
 * are dropped because of their sender or argument. RoomCatchRig supplies the started room and
 * finds each device's own copy of a character. Other devices receive a call only as the rig runs,
 * so the sender can be checked at once and the rest after a Run.
 */
using Midline.Engine.Input;
using Midline.Game.Online;
using Midline.Game.Players;
using Midline.Net.Protocol;
using static Midline.Tests.Online.RoomCatchRig;

namespace Midline.Tests.Online;

public sealed class RoomCatchCallTests
{
    [Fact]
    public void A_grab_is_marked_spent_on_every_device_and_the_arm_copies_it_shows_elsewhere_clear_the_marks_everywhere_when_withdrawn()
    {
        using var room = StartedRoom();
        var grabber = room.Devices[2];
        grabber.Host.Input.Tap(Key.Enter);
        room.Rig.RunFrame();
        // After one frame the tap has put the arm out on the grabber's device alone, as the others
        // have not yet heard of it.
        Assert.All(room.Devices, d => Assert.Equal(d == grabber, Defender(d, FirstDefender).Arm!.ActiveSelf));

        room.Rig.Run(0.4);
        foreach (var d in room.Devices)
        {
            var defender = Defender(d, FirstDefender);
            Assert.True(defender.isStunned, d.Net.NickName);
            // "setStunTrue" shows the arms where the Defender is not steered; its own arm is already back in.
            Assert.Equal(d != grabber, defender.Arm!.ActiveSelf);
            Assert.Equal(d != grabber, defender.SecondArm!.ActiveSelf);
        }

        // An arm copy never catches: the Raider touching it on the master's device changes nothing anywhere.
        Arm(room.Master, FirstDefender).OnTriggerEnter(BodyCollider(Raider(room.Master)));

        // This brings the time to about 0.8 s after the tap, when the marks and the copied arms
        // must be gone again.
        room.Rig.Run(0.4);
        foreach (var d in room.Devices)
        {
            var defender = Defender(d, FirstDefender);
            Assert.False(defender.isStunned, d.Net.NickName);
            Assert.False(defender.Arm!.ActiveSelf);
            Assert.True(defender.ReferenceArm!.ActiveSelf);
            Assert.False(Raider(d).isAttackerStunned);
        }
    }

    [Fact]
    public void A_catch_shows_the_holding_arm_on_every_device_for_three_seconds_and_clears_the_marks_after()
    {
        using var room = StartedRoom();
        Catch(room, 3, SecondDefender);
        // 2.5 s falls inside the three-second hold, and the further second below reaches 3.5 s,
        // past its end.
        room.Rig.Run(2.5);
        Assert.All(room.Devices, d => Assert.True(Defender(d, SecondDefender).Arm!.ActiveSelf, d.Net.NickName));
        // The ring is required only on seat 3's device; for the other three the second operand
        // makes the assertion hold whatever they show.
        Assert.All(room.Devices, d => Assert.True(Defender(d, SecondDefender).fullCircleAnimation!.ActiveSelf || d != room.Devices[3]));
        room.Rig.Run(1);
        Assert.All(room.Devices, d =>
        {
            Assert.False(Defender(d, SecondDefender).Arm!.ActiveSelf, d.Net.NickName);
            Assert.False(Defender(d, SecondDefender).isStunned);
            Assert.False(Defender(d, SecondDefender).isStuningPlayer);
        });
    }

    /// <summary>
    /// Each row pairs a call with a seat entitled to send it: the one steering the character, or,
    /// for the two stuns, the one steering the Defender named in the argument.
    /// </summary>
    public static TheoryData<int, string, string, object?[]> CallsToAll => new()
    {
        // seat sending, object, call, arguments
        { 2, FirstDefender, "setStunTrue", [] },
        { 2, FirstDefender, "VibrateDefendersDevice", [] },
        { 2, FirstDefender, "MakeCharacterDisappearRPG", [] },
        { 2, RaiderName, "setStun", [FirstDefender] },
        { 3, RaiderName, "pureStun", [SecondDefender] },
        { 0, RaiderName, "MakeCharacterDisappearRPG", [] },
    };

    [Theory]
    [MemberData(nameof(CallsToAll))]
    public void A_call_to_all_has_run_on_the_sending_device_when_the_sending_call_returns(int seat, string name, string method, object?[] args)
    {
        using var room = StartedRoom();
        var d = room.Devices[seat];
        // Taken before the call, because the check is for an increase of exactly one and not for a
        // total.
        var vibrations = d.Host.Device.VibrationCount;
        // The rig is not run between this call and the checks, so an effect that waited for a
        // frame or for delivery would fail them.
        RoomFixture.Character(d, name).GetComponent<NetworkView>()!.RemoteCall(method, RemoteCallTarget.All, args);
        var character = RoomFixture.Character(d, name);
        switch (method)
        {
            case "setStunTrue":
                Assert.True(((DefenderScript)character).isStunned);
                break;
            case "VibrateDefendersDevice":
                Assert.Equal(vibrations + 1, d.Host.Device.VibrationCount);
                break;
            case "MakeCharacterDisappearRPG":
                Assert.Equal(0.2f, character.rend!.color.Alpha, 2);
                break;
            // Covers "setStun" and "pureStun", which must both leave the Raider stunned.
            default:
                Assert.True(((AttackerScript)character).isAttackerStunned);
                break;
        }
    }

    [Fact]
    public void Catch_stun_arm_and_disappearance_calls_from_a_device_that_may_not_send_them_change_nothing_anywhere()
    {
        using var room = StartedRoom();
        void Send(int seat, string name, string method, RemoteCallTarget target, params object?[] args) =>
            RoomFixture.Character(room.Devices[seat], name).GetComponent<NetworkView>()!.RemoteCall(method, target, args);

        // Only the device that steers the named Defender catches with it, and only a Defender catches.
        Send(1, RaiderName, "setStun", RemoteCallTarget.All, FirstDefender);
        // Seat 2 does steer a Defender, but not the one it names.
        Send(2, RaiderName, "setStun", RemoteCallTarget.All, SecondDefender);
        Send(3, RaiderName, "pureStun", RemoteCallTarget.All, "Mine Right");
        // Seat 1 steers "Mine Right", so sender and name agree here and the refusal rests on that
        // character not being a Defender.
        Send(1, RaiderName, "setStun", RemoteCallTarget.All, "Mine Right");
        Send(1, RaiderName, "joinPlayers", RemoteCallTarget.All, FirstDefender);
        Send(0, RaiderName, "joinPlayers", RemoteCallTarget.All, "");
        // The explicit array passes one null argument; a bare null would be taken as the params
        // array itself.
        Send(1, RaiderName, "setStun", RemoteCallTarget.All, new object?[] { null });
        // The arm's marks and the disappearances come from the device that steers the character.
        Send(1, FirstDefender, "setStunTrue", RemoteCallTarget.All);
        Send(0, SecondDefender, "CallToSetUpConnectedArm", RemoteCallTarget.Others);
        Send(2, RaiderName, "MakeCharacterDisappearRPG", RemoteCallTarget.All);
        Send(0, FirstDefender, "MakeCharacterDisappearRPG", RemoteCallTarget.All);
        room.Rig.Run(0.5);

        var master = room.Master.Net.LocalPlayerNumber;
        foreach (var d in room.Devices)
        {
            var raider = Raider(d);
            Assert.False(raider.isAttackerStunned, d.Net.NickName);
            Assert.Equal(1, raider.Health);
            // Health is 1 after a real first catch too, so thrust tells more: a catch would have
            // cut it from 100 to 50.
            Assert.Equal(100f, raider.thrust);
            Assert.Null(raider.fixedJoint);
            Assert.Equal(master, raider.Control.View!.ControllerPlayerNumber);
            Assert.True(raider.rend!.rendererEnabled);
            Assert.Equal(1f, raider.rend.color.Alpha, 2);
            foreach (var name in new[] { FirstDefender, SecondDefender })
            {
                var defender = Defender(d, name);
                Assert.False(defender.isStunned);
                Assert.False(defender.Arm!.ActiveSelf);
                Assert.True(defender.rend!.rendererEnabled);
                Assert.Equal(1f, defender.rend.color.Alpha, 2);
            }
        }
    }
}
