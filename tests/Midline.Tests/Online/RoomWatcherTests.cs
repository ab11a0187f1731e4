/*
 * Adds a fifth device to a room of four that was opened by code and checks what a watcher sees,
 * what his keys do and what the results give him. Each test enters through Watch, which uses the
 * lobby's code field and button as a user would. The players' devices serve as the measure:
 * positions, messages and results on the watcher's device are set against theirs. Keys are tapped
 * on a device's Host.Input and take effect when the rig next runs, so a run follows before
 * anything is read.
 */
using Midline.Engine.Input;
using Midline.Engine.Rendering;
using Midline.Engine.UI;
using Midline.Game.Frontend;
using Midline.Game.Online;

namespace Midline.Tests.Online;

public sealed class RoomWatcherTests
{
    // A watcher's game that reaches the lobby while the four play their first stage, and watches by the room's code.
    private static LobbyDevice Watch(RoomFixture room)
    {
        var watcher = room.Rig.Device("Eve");
        room.Rig.Run(0.3);
        // The code must be in the field before the button is pressed, and the room must have been
        // made with byCode.
        watcher.Host.Scene!.FindComponent<Launcher>()!.codeField!.text = room.Master.Net.RoomCode;
        watcher.Press("WatchRoomButton");
        // Waits for the four characters as well as the scene, since the tests look them up by name
        // straight away.
        room.Rig.RunUntil(() => watcher.SceneName == "mainGame" && RoomFixture.Characters(watcher).Count() == 4, 5, "the watcher in the stage");
        return watcher;
    }

    /// <summary>
    /// Looks up by the name of the character's object; null means that no message stands over that
    /// character.
    /// </summary>
    private static string? Shown(LobbyDevice d, string name) => d.Host.Scene!.FindComponent<QuickMessageBoard>()!.Shown.GetValueOrDefault(name);

    private static string Text(LobbyDevice d, string name) => d.Host.Scene!.FindIncludingHidden(name)!.GetComponent<UiText>()!.text;

    [Fact]
    public void A_watcher_who_comes_mid_stage_sees_the_players_motion_where_they_see_it_steers_nothing_and_turns_his_own_camera()
    {
        using var room = new RoomFixture(byCode: true);
        room.Rig.Run(4);
        var watcher = Watch(room);

        Assert.True(watcher.Net.IsWatching);
        Assert.Empty(RoomFixture.Steered(watcher));
        // The count stays at four with five devices connected, so a watcher is not counted as a
        // player.
        Assert.Equal(4, watcher.Net.RoomPlayerCount);
        Assert.Equal("", Text(watcher, "RoleLine"));
        Assert.False(watcher.Host.Scene!.FindIncludingHidden("MoveButton")!.ActiveSelf);
        room.Rig.RunUntil(() => room.Devices.All(d => Text(d, "WatchersText") == "1 watching"), 2, "the players told");
        Assert.All(room.Devices, d => Assert.Single(RoomFixture.Steered(d)));

        // Every player pushes his character; once they have come to rest, the watcher draws each where the players do.
        foreach (var d in room.Devices)
        {
            d.Host.Input.Tap(Key.Space);
        }

        // Positions are compared at rest, because a moving character may be drawn slightly apart
        // on different devices.
        room.Rig.Run(4);
        foreach (var character in RoomFixture.Characters(room.Master))
        {
            // Each device has its own object for a character, so they are matched by name, and 0.1
            // is the largest distance allowed.
            var name = character.gameObject.Name;
            var seen = RoomFixture.Character(watcher, name).gameObject.Position;
            Assert.All(room.Devices, d => Assert.True(
                System.Numerics.Vector3.Distance(RoomFixture.Character(d, name).gameObject.Position, seen) < 0.1f, $"{name} on {d.Net.NickName}"));
        }

        // Tab turns the camera from the whole field to each character in turn, and back.
        var view = watcher.Host.Scene!.FindComponent<WatcherView>()!;
        Assert.Equal("Whole field", view.ViewName);
        var camera = watcher.Host.Scene!.FindComponent<Camera2D>()!;
        var views = new List<string>();
        // Five taps make one full round: four characters, then the whole field again. The expected
        // list is built from the watcher's active characters in their order, so a missing or
        // inactive one fails the comparison.
        for (var i = 0; i < 5; i++)
        {
            watcher.Host.Input.Tap(Key.Tab);
            room.Rig.Run(0.1);
            views.Add(view.ViewName);
        }

        Assert.Equal(RoomFixture.Characters(watcher).Where(c => c.gameObject.ActiveInHierarchy).Select(c => "Following " + c.gameObject.Name).Append("Whole field"), views);
        // The line names whom the camera follows by his name tag.
        watcher.Host.Input.Tap(Key.Tab);
        room.Rig.Run(0.1);
        // The round ended on the whole field, so the sixth tap is back at views[0]. Its object
        // name is cut out and replaced by the tag: "Following Mine Right" with the tag "Ben" must
        // read "Following Ben".
        var tag = RoomFixture.Character(watcher, views[0]["Following ".Length..]).nameText!.GetComponent<TextRenderer>()!.text;
        Assert.Equal($"Watching\n{views[0].Replace(views[0]["Following ".Length..], tag, StringComparison.Ordinal)}\nTab: camera", Text(watcher, "WatchViewText"));
        Assert.NotNull(camera.framing);

        // He leaves; the four play on, told that nobody watches.
        watcher.Net.LeaveRoom();
        room.Rig.RunUntil(() => room.Devices.All(d => Text(d, "WatchersText") == ""), 2, "nobody watching");
        Assert.All(room.Devices, d => Assert.Equal("mainGame", d.SceneName));
    }

    [Fact]
    public void A_quick_message_shows_over_its_sender_s_character_on_every_device_and_the_watcher_s_unless_hidden()
    {
        using var room = new RoomFixture(byCode: true);
        room.Rig.Run(4);
        var watcher = Watch(room);
        var hider = room.Devices[3];
        // The setting is changed while the stage is already running, so it has to take effect
        // without a new scene load.
        hider.Prefs.SetInt(ProfileKeys.HideQuickMessages, 1);
        var sender = room.Devices[2];
        var character = RoomFixture.Steered(sender).Single();

        sender.Host.Input.Tap(Key.Digit6);
        room.Rig.Run(0.2);
        // The first three devices include the sender, so her own message must show to her as well.
        foreach (var d in room.Devices.Take(3).Append(watcher))
        {
            Assert.Equal("Well played!", Shown(d, character));
        }

        Assert.Null(Shown(hider, character));

        // Hidden are the others' alone: the hider's own still shows, to him too.
        var own = RoomFixture.Steered(hider).Single();
        hider.Host.Input.Tap(Key.Digit1);
        room.Rig.Run(0.2);
        Assert.Equal("Nice!", Shown(hider, own));
        Assert.Equal("Nice!", Shown(watcher, own));

        // A moment later it is gone, and a watcher's own keys send nothing.
        room.Rig.Run(3);
        Assert.Null(Shown(watcher, character));
        watcher.Host.Input.Tap(Key.Digit2);
        room.Rig.Run(0.2);
        // Covers all five boards, so it also shows that the hider's earlier message has gone
        // everywhere.
        Assert.All(room.Devices.Append(watcher), d => Assert.Empty(d.Host.Scene!.FindComponent<QuickMessageBoard>()!.Shown));
    }

    [Theory]
    [InlineData("1", "3", "The winners are Blue")]
    [InlineData("2", "2", "The game is a Draw")]
    public void A_watcher_at_the_results_sees_who_won_and_neither_pays_nor_wins_coins(string left, string right, string result)
    {
        using var room = new RoomFixture(byCode: true);
        var watcher = Watch(room);
        // Read before the results load, so that a payment or a prize there would show as a
        // difference.
        var coins = watcher.Prefs.GetInt(ProfileKeys.EnergyLevel);
        room.Master.Net.SetRoomProperty("leftScorePrefKey", left);
        room.Master.Net.SetRoomProperty("rightScorePrefKey", right);
        // Gives both scores time to reach every device before the results scene reads them.
        room.Rig.Run(0.2);
        room.Master.Net.LoadLevel("GameOverStage");
        room.Rig.RunUntil(() => watcher.SceneName == "GameOverStage", 5, "the watcher at the results");
        room.Rig.Run(0.5);

        Assert.Equal(result, watcher.Host.Scene!.FindComponent<GameOverScript>()!.resultText!.text);
        Assert.Equal("", Text(watcher, "CoinChangeText"));
        Assert.Equal(coins, watcher.Prefs.GetInt(ProfileKeys.EnergyLevel));
        // The players' filled lines show that the results had been worked out by now, so the
        // watcher's empty line is not just early.
        Assert.All(room.Devices, d => Assert.NotEqual("", Text(d, "CoinChangeText")));

        // The players may play again together; a watcher, who has no seat to take along, is not offered it.
        Assert.False(watcher.Host.Scene!.FindIncludingHidden("PlayAgainButton")!.ActiveInHierarchy);
        Assert.True(room.Master.Host.Scene!.FindIncludingHidden("PlayAgainButton")!.ActiveInHierarchy);
        // Calls past the hidden button, so the refusal must come from the network side and not
        // from the screen alone.
        Assert.False(watcher.Net.PlayAgain());
    }
}
