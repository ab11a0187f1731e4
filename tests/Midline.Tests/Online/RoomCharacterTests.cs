/*
 * Checks how a character's movement reaches the other devices of a room. The first test goes the
 * whole way: a key press on one device, simulated time, then a comparison of all four. The others
 * leave the network out: Receive hands one state message straight to the copy of "Attacker Right"
 * on a device that does not own it, and the test reads the body, or what is drawn, afterwards.
 * Each test builds its own RoomFixture, so all four devices are already in the first stage when it
 * begins.
 */
using System.Numerics;
using Midline.Engine.Input;
using Midline.Engine.Net;
using Midline.Game.Online;
using Midline.Game.Players;

namespace Midline.Tests.Online;

public sealed class RoomCharacterTests
{
    [Theory]
    [InlineData(0, "Attacker Right")]
    [InlineData(1, "Mine Right")]
    [InlineData(2, "Defender Left")]
    [InlineData(3, "Second Defender Left")]
    public void A_push_on_one_device_moves_that_character_on_all_four_and_at_rest_they_agree(int seat, string name)
    {
        using var room = new RoomFixture();
        room.Rig.Run(1);
        var spawn = RoomFixture.Character(room.Master, name).gameObject.Position;
        // Space moves the character this device steers, so the seats and names in the inline data
        // must match the plan of the first stage.
        room.Devices[seat].Host.Input.Tap(Key.Space);
        room.Rig.Run(1);
        // Still moving: the three others follow it already.
        Assert.All(room.Devices, d => Assert.True(Vector3.Distance(RoomFixture.Character(d, name).gameObject.Position, spawn) > 0.2f, d.Net.NickName));
        room.Rig.Run(9);
        // Devices are in seat order, so at[0] is the master's copy and the others are measured
        // against it.
        var at = room.Devices.Select(d => RoomFixture.Character(d, name).gameObject.Position).ToArray();
        Assert.All(at, p => Assert.True(Vector3.Distance(p, at[0]) < 0.05f, $"{p} against {at[0]}"));
        Assert.True(Vector3.Distance(at[0], spawn) > 0.3f);
        // The others stand where they were created.
        Assert.All(RoomFixture.Characters(room.Devices[(seat + 1) % 4]).Where(c => c.gameObject.Name != name),
            c => Assert.Equal(RoomFixture.Character(room.Master, c.gameObject.Name).gameObject.Position, c.gameObject.Position));
    }

    [Fact]
    public void A_state_message_a_tenth_of_a_second_old_moves_the_body_on_as_far_as_its_drag_lets_it_glide_in_that_time()
    {
        using var room = new RoomFixture();
        var device = room.Devices[1];
        var raider = (AttackerScript)RoomFixture.Character(device, "Attacker Right");
        var view = raider.GetComponent<NetworkView>()!.view!;
        Assert.False(view.IsMine);

        // Five physics steps of 0.02 s under drag 1: each keeps 0.98 of the speed, then moves by it. A straight line
        // through the message's age (0.3, -0.1) would overshoot the glide.
        Receive(raider, device.Net.ServerTime - 0.1, new Vector2(2, 1), 135f, new Vector2(3, -1));
        // The sum comes to about 0.0942, so the body ends near (2.2825, 0.9058).
        var glide = Enumerable.Range(1, 5).Sum(k => 0.02 * Math.Pow(0.98, k));
        Assert.Equal(2 + (3 * glide), raider.gameObject.Position.X, 4);
        Assert.Equal(1 - glide, raider.gameObject.Position.Y, 4);
        Assert.Equal(135f, raider.gameObject.Rotation, 4);
        // The speed must have been slowed over the same five steps, 3 down to about 2.71. Keeping
        // the speed as sent would let the body run ahead from here on.
        Assert.Equal(3 * Math.Pow(0.98, 5), raider._body!.Velocity.X, 4);
        Assert.Equal(-Math.Pow(0.98, 5), raider._body!.Velocity.Y, 4);
    }

    /// <summary>
    /// Each row spoils one value and keeps the others acceptable, so a refusal can only come from
    /// that value.
    /// </summary>
    public static TheoryData<Vector2, float, Vector2> RefusedStates => new()
    {
        { new Vector2(float.NaN, 0), 0f, Vector2.Zero },
        { new Vector2(0, 0), float.PositiveInfinity, Vector2.Zero },
        { new Vector2(0, 0), 0f, new Vector2(0, float.NaN) },
        { new Vector2(400, 0), 0f, Vector2.Zero },
        { new Vector2(0, -30), 0f, Vector2.Zero },
        { new Vector2(0, 0), 0f, new Vector2(5000, 0) },
    };

    [Theory]
    [MemberData(nameof(RefusedStates))]
    public void A_state_message_off_the_field_or_not_finite_leaves_the_body_alone(Vector2 position, float rotation, Vector2 velocity)
    {
        using var room = new RoomFixture();
        var device = room.Devices[2];
        var raider = (AttackerScript)RoomFixture.Character(device, "Attacker Right");
        var before = raider.gameObject.Position;
        // Sent at the present server time, the message has no age, so no glide can blur the
        // comparison with the old position.
        Receive(raider, device.Net.ServerTime, position, rotation, velocity);
        Assert.Equal(before, raider.gameObject.Position);
        Assert.Equal(180f, raider.gameObject.Rotation);
    }

    [Fact]
    public void A_message_that_claims_to_be_very_old_carries_the_body_no_further_than_a_second_and_never_off_the_field()
    {
        using var room = new RoomFixture();
        var raider = (AttackerScript)RoomFixture.Character(room.Devices[3], "Attacker Right");
        Receive(raider, room.Devices[3].Net.ServerTime - 1000, new Vector2(0, 0), 0f, new Vector2(4, 90));
        // The 1000 s are cut to 50 steps of 0.02 s, which carries x to about 2.49. At speed 90, y
        // would glide some 56 units in that time and is held at the field's edge.
        Assert.Equal(4 * Enumerable.Range(1, 50).Sum(k => 0.02 * Math.Pow(0.98, k)), raider.gameObject.Position.X, 3);
        Assert.Equal(Midline.Game.Scenes.StageField.HalfHeight, raider.gameObject.Position.Y, 4);
    }

    [Fact]
    public void A_small_correction_moves_the_body_at_once_and_the_drawing_glides_after_it_a_large_one_shows_at_once()
    {
        using var room = new RoomFixture();
        var device = room.Devices[1];
        var raider = (AttackerScript)RoomFixture.Character(device, "Attacker Right");
        var tag = raider.CharacterCanvas!;
        Receive(raider, device.Net.ServerTime, new Vector2(7.15f, 0), 180f, Vector2.Zero);
        Assert.Equal(7.15f, raider.gameObject.Position.X, 4);
        device.Host.RunFrame(LobbyRig.Frame);
        Assert.InRange(raider.gameObject.DrawnPosition.X, 7.01f, 7.14f);
        // The name tag, which follows the character on its own, glides with it.
        device.Host.RunFrame(LobbyRig.Frame);
        // A negative X offset means the tag is still drawn to the left of its place, as the
        // character is.
        Assert.True(tag.DrawOffset.X < -0.01f, $"{tag.DrawOffset}");
        device.Host.RunSeconds(0.3, LobbyRig.Frame);
        Assert.Equal(raider.gameObject.Position.X, raider.gameObject.DrawnPosition.X, 2);

        // This jump is about 6 units long. After a single frame the drawing must match exactly,
        // with no glide left.
        Receive(raider, device.Net.ServerTime, new Vector2(2, 3), 180f, Vector2.Zero);
        device.Host.RunFrame(LobbyRig.Frame);
        Assert.Equal(new Vector2(2, 3), raider.gameObject.DrawnPosition);
    }

    /// <summary>
    /// The values must come in the order position, rotation, velocity. The character gets the
    /// message's age from sentAt, which is therefore in server time, not the rig's.
    /// </summary>
    private static void Receive(INetStreamHandler character, double sentAt, params object[] values)
    {
        var stream = new NetStream();
        stream.BeginRead(values);
        var view = ((Midline.Engine.Core.Component)character).GetComponent<NetworkView>()!.view!;
        character.OnStream(stream, new NetStreamInfo(1, sentAt, view));
    }
}
