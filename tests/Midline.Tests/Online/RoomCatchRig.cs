using System.Numerics;
using Midline.Engine.Input;
using Midline.Engine.Physics;
using Midline.Game.Players;

namespace Midline.Tests.Online;

/// <summary>
/// The first stage's characters as each device sees them, and a catch: the Defender's player grabs and the Raider
/// meets the arm on that player's device while it is out. In stage 1 the master steers "Attacker Right", the third
/// player "Defender Left" and the fourth "Second Defender Left".
/// </summary>
internal static class RoomCatchRig
{
    public const string RaiderName = "Attacker Right";
    public const string FirstDefender = "Defender Left";
    public const string SecondDefender = "Second Defender Left";

    public static AttackerScript Raider(LobbyDevice d) => (AttackerScript)RoomFixture.Character(d, RaiderName);

    public static DefenderScript Defender(LobbyDevice d, string name) => (DefenderScript)RoomFixture.Character(d, name);

    public static GrabArm Arm(LobbyDevice d, string defender) => Defender(d, defender).Arm!.GetComponent<GrabArm>()!;

    public static Collider BodyCollider(CharacterBody c) => c.gameObject.GetComponents<Collider>().First(x => !x.IsTrigger);

    /// <summary>A room past the stage message, with everyone free to move.</summary>
    public static RoomFixture StartedRoom()
    {
        var room = new RoomFixture();
        room.Rig.Run(1.5);
        return room;
    }

    /// <summary>The seat's player presses grab; in the next frame the Raider touches the arm on that device.</summary>
    public static void Catch(RoomFixture room, int seat, string defender)
    {
        var device = room.Devices[seat];
        device.Host.Input.Tap(Key.Enter);
        room.Rig.RunFrame();
        Assert.True(Defender(device, defender).Arm!.ActiveSelf, "the arm is out");
        Arm(device, defender).OnTriggerEnter(BodyCollider(Raider(device)));
    }

    /// <summary>The Raider's body runs into a Defender on one device's own copy.</summary>
    public static void Touch(LobbyDevice d, string defender)
    {
        var raider = Raider(d);
        var other = Defender(d, defender);
        raider.OnCollisionEnter(new Collision(BodyCollider(raider), BodyCollider(other), Vector2.Zero));
    }

    public static Vector2 At(CharacterBody c) => new(c.gameObject.Position.X, c.gameObject.Position.Y);
}
