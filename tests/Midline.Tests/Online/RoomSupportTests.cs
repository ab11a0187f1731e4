/*
 * Checks, on four devices in one room, that a support's explosion throws its burst on every device
 * but shoves the defender only on the device that steers it. Send makes the remote call from a
 * chosen device; other tests drive the support into the defender and let the contact set it off.
 * Bursts and Bang then read two counters per device: bursts from the pieces still alive, shoves
 * from the plays of the sound. Pieces die, so bursts must be read soon after the calls, while play
 * counts add up over a whole test.
 */
using System.Numerics;
using Midline.Engine.Audio;
using Midline.Engine.Rendering;
using Midline.Game.Online;
using Midline.Game.Players;
using Midline.Net.Protocol;

namespace Midline.Tests.Online;

// Stage 1: seat 1 steers "Mine Right", seat 2 "Defender Left", seat 3 "Second Defender Left".
public sealed class RoomSupportTests
{
    private const string Support = "Mine Right";
    private const string Target = "Defender Left";
    /// <summary>
    /// Index into room.Devices, counted from zero: 2 is the third device, the one that steers
    /// Target.
    /// </summary>
    private const int DefenderSeat = 2;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void An_explosion_from_any_device_bursts_everywhere_at_once_on_the_sender_and_shoves_only_on_the_defenders_device(int sender)
    {
        using var room = new RoomFixture();
        room.Rig.Run(0.5);
        // ToArray fixes the counts now; a lazy query would count again after the call, and the
        // growth by one could not be seen.
        var before = room.Devices.Select(d => Bursts(d)).ToArray();

        Send(room.Devices[sender]);
        // A call to all runs on the sender before the sending call returns.
        Assert.Equal(before[sender] + 1, Bursts(room.Devices[sender]));

        // Long enough for the call to cross the room, and well inside the 0.35 s for which the
        // pieces are sure to live.
        room.Rig.Run(0.1);
        for (var seat = 0; seat < 4; seat++)
        {
            var d = room.Devices[seat];
            Assert.Equal(before[seat] + 1, Bursts(d));
            Assert.Equal(seat == DefenderSeat ? 1 : 0, Bang(d).PlayCount);
        }
        // Defender Left faces +x, so the shove drives it towards -x; the others see it through its stream.
        var pushed = RoomFixture.Character(room.Devices[DefenderSeat], Target);
        Assert.True(pushed._body!.Velocity.X < -0.5f, $"velocity {pushed._body.Velocity}");
        room.Rig.Run(0.5);
        // Defender Left starts at x = -7, so a position below -7.05 shows on each device that the
        // shove moved it.
        Assert.All(room.Devices, d => Assert.True(RoomFixture.Character(d, Target).gameObject.Position.X < -7.05f, d.Net.NickName));
    }

    [Fact]
    public void Copies_of_one_explosion_from_four_devices_shove_once_and_a_later_contact_shoves_again()
    {
        using var room = new RoomFixture();
        room.Rig.Run(0.5);
        // All four calls go out before a frame runs, so their copies arrive close together. Each
        // copy throws its own burst, which makes four, but only the first may shove.
        foreach (var d in room.Devices)
        {
            Send(d);
        }
        room.Rig.Run(0.1);
        var defenders = room.Devices[DefenderSeat];
        Assert.Equal(1, Bang(defenders).PlayCount);
        // A Vector2 is a value, so this keeps the speed after the first shove for the comparison
        // at the end.
        var once = RoomFixture.Character(defenders, Target)._body!.Velocity;
        Assert.All(room.Devices, d => Assert.Equal(4, Bursts(d)));

        // The pause sets the next call apart from the copies, so it counts as a new contact.
        // Bursts are not read again, since the first pieces may be gone by then.
        room.Rig.Run(0.5);
        Send(room.Devices[0]);
        room.Rig.Run(0.1);
        Assert.Equal(2, Bang(defenders).PlayCount);
        Assert.True(RoomFixture.Character(defenders, Target)._body!.Velocity.X < once.X - 0.5f);
    }

    [Fact]
    public void A_contact_seen_by_all_four_devices_shoves_the_defender_once()
    {
        using var room = new RoomFixture();
        room.Rig.Run(0.5);
        // Each device moves its own copy of the support, also where it does not steer it, so each
        // one sees the contact and reports it to all. From x = -5.4 to the defender at x = -7 is
        // 1.6, covered within 0.2 s at a steady speed of 8.
        foreach (var d in room.Devices)
        {
            var mine = RoomFixture.Character(d, Support);
            mine.gameObject.Position = new Vector3(-5.4f, -2f, mine.gameObject.Position.Z);
            mine._body!.Velocity = new Vector2(-8f, 0f);
        }
        room.Rig.Run(0.3);

        Assert.All(room.Devices, d => Assert.Equal(4, Bursts(d)));
        Assert.Equal(1, Bang(room.Devices[DefenderSeat]).PlayCount);
        Assert.All(room.Devices.Where((_, seat) => seat != DefenderSeat), d => Assert.Equal(0, Bang(d).PlayCount));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("Attacker Right")]
    [InlineData("Mine Right")]
    [InlineData("no such object")]
    public void An_explosion_naming_anything_but_a_defender_does_nothing(string? name)
    {
        using var room = new RoomFixture();
        room.Rig.Run(0.5);
        // Calls directly instead of through Send, which would name Target.
        var view = RoomFixture.Character(room.Devices[0], Support).GetComponent<NetworkView>()!;
        view.RemoteCall(nameof(SupportCharacter.ExplodeRPC), RemoteCallTarget.All, name);
        room.Rig.Run(0.1);
        Assert.All(room.Devices, d => Assert.Equal(0, Bursts(d)));
        Assert.All(room.Devices, d => Assert.Equal(0, Bang(d).PlayCount));
    }

    [Fact]
    public void A_support_touching_a_defender_whose_grab_is_spent_explodes_nowhere()
    {
        using var room = new RoomFixture();
        room.Rig.Run(0.5);
        // Each device judges the contact on its own copy, so the spent mark must be set on all
        // four.
        foreach (var d in room.Devices)
        {
            ((DefenderCharacter)RoomFixture.Character(d, Target)).isStunned = true;
            var mine = RoomFixture.Character(d, Support);
            mine.gameObject.Position = new Vector3(-5.4f, -2f, mine.gameObject.Position.Z);
            mine._body!.Velocity = new Vector2(-8f, 0f);
        }
        room.Rig.Run(0.3);
        Assert.All(room.Devices, d => Assert.Equal(0, Bursts(d)));
    }

    private static void Send(LobbyDevice d) =>
        RoomFixture.Character(d, Support).GetComponent<NetworkView>()!.RemoteCall(nameof(SupportCharacter.ExplodeRPC), RemoteCallTarget.All, Target);

    // Pieces live at least 0.35 s, so within that time the pieces tell how many bursts were thrown.
    private static int Bursts(LobbyDevice d)
    {
        var burst = RoomFixture.Character(d, Support).gameObject.GetComponentInChildren<ParticleBurst>()!;
        // Whole-number division: four bursts of count pieces give 4, but a burst that has lost
        // even one piece no longer counts.
        return burst.Pieces.Count / burst.count;
    }

    private static SoundSource Bang(LobbyDevice d) => RoomFixture.Character(d, Support).GetComponent<SoundSource>()!;
}
