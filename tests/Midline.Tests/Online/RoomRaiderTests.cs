/*
 * Checks the disappearance set off by the third button, key Q, as each device shows it: faded on
 * the player's own device, not drawn at all on the others. The raider must first have been caught
 * and got control back, while a defender can use it from the start. The room, the catch and the
 * character lookups come from RoomCatchRig.
 */
using Midline.Game.Match;
using Midline.Engine.Input;
using Midline.Game.Players;
using static Midline.Tests.Online.RoomCatchRig;

namespace Midline.Tests.Online;

public sealed class RoomRaiderTests
{
    /// <summary>
    /// A faded character is still drawn, so this stays true on its own device and Alpha has to be
    /// checked as well.
    /// </summary>
    private static bool Seen(CharacterBody c) => c.rend!.rendererEnabled;

    private static float Alpha(CharacterBody c) => c.rend!.color.Alpha;

    [Fact]
    public void The_third_button_does_nothing_before_the_first_catch_and_after_it_the_raider_fades_on_its_own_device_and_hides_on_the_others_for_three_seconds()
    {
        using var room = StartedRoom();
        var master = room.Master;
        master.Host.Input.Tap(Key.Q);
        room.Rig.Run(0.2);
        Assert.All(room.Devices, d => Assert.True(Seen(Raider(d)) && Alpha(Raider(d)) == 1f, d.Net.NickName));

        Catch(room, 2, FirstDefender);
        room.Rig.Run(0.5);
        Assert.False(Raider(master).Control.IsControlledHere);
        // The equality asks for both halves: control on the master and on no other device.
        room.Rig.RunUntil(() => room.Devices.All(d => Raider(d).Control.IsControlledHere == (d == master)), 3.5, "the hand-back");
        master.Host.Input.Tap(Key.Q);
        room.Rig.Run(0.2);
        // The checks fall 0.2 s and 1.4 s after the press. The loop ends at 2.6 s, and the half
        // second after it passes the 3 s mark.
        for (var second = 0; second < 2; second++)
        {
            Assert.True(Seen(Raider(master)));
            Assert.Equal(0.2f, Alpha(Raider(master)), 2);
            Assert.All(room.Devices.Skip(1), d => Assert.False(Seen(Raider(d)), d.Net.NickName));
            room.Rig.Run(1.2);
        }
        room.Rig.Run(0.5);
        Assert.All(room.Devices, d => Assert.True(Seen(Raider(d)) && Alpha(Raider(d)) == 1f, d.Net.NickName));

        // Every press starts a new disappearance.
        master.Host.Input.Tap(Key.Q);
        room.Rig.Run(0.2);
        Assert.All(room.Devices.Skip(1), d => Assert.False(Seen(Raider(d)), d.Net.NickName));
    }

    [Fact]
    public void A_defender_disappears_faded_on_its_own_device_and_hidden_on_the_others_and_its_third_button_goes_for_nine_seconds()
    {
        using var room = StartedRoom();
        var own = room.Devices[3];
        own.Host.Input.Tap(Key.Q);
        room.Rig.Run(0.2);
        Assert.Equal(0.2f, Alpha(Defender(own, SecondDefender)), 2);
        Assert.True(Seen(Defender(own, SecondDefender)));
        Assert.All(room.Devices.Take(3), d => Assert.False(Seen(Defender(d, SecondDefender)), d.Net.NickName));
        // The third button stays in place and waits its nine seconds.
        Assert.True(own.Host.Scene!.FindWithTag("ThirdButtonTag")?.GetComponent<ButtonWait>() is { IsWaiting: true });
        // This brings the time since the press to 3.2 s, just past the disappearance.
        room.Rig.Run(3);
        Assert.All(room.Devices, d => Assert.True(Seen(Defender(d, SecondDefender)) && Alpha(Defender(d, SecondDefender)) == 1f, d.Net.NickName));
    }
}
