/*
 * Checks watching a friends' room from the lobby, through the buttons and text field that a player
 * uses. Each test builds its own LobbyRig, adds devices to it and steps them together between an
 * action and the check on it. The checks compare screen texts, saved preferences and scene names
 * across the devices.
 */
using Midline.Engine.UI;
using Midline.Game.Frontend;

namespace Midline.Tests.Online;

/// <summary>"Watch" under Play with friends: a watcher waits with the friends' room and follows it into the match, for nothing.</summary>
public sealed class LobbyWatchTests
{
    /// <summary>
    /// Finds the object even while it is hidden; a missing object or text component ends the test
    /// with a null reference exception.
    /// </summary>
    private static string Text(LobbyDevice d, string name) => d.Host.Scene!.FindIncludingHidden(name)!.GetComponent<UiText>()!.text;

    /// <summary>
    /// The field is pressed a frame before the typing, and the typing gets a frame before the
    /// button is pressed. No frame runs after the last press, so the caller must step the rig to
    /// see its effect.
    /// </summary>
    private static void Enter(LobbyRig rig, LobbyDevice d, string code, string button)
    {
        d.Press("RoomCodeField");
        rig.RunFrame();
        d.Host.Input.TypeText(code);
        rig.RunFrame();
        d.Press(button);
    }

    [Fact]
    public void A_watcher_waits_with_the_room_is_shown_to_its_players_and_follows_it_into_the_line_up_with_no_stake()
    {
        using var rig = new LobbyRig();
        var ada = rig.Device("Ada");
        ada.Press("CreateRoomButton");
        rig.RunUntil(() => ada.Net.InRoom, 2, "the room made");
        rig.Run(0.1);
        var code = ada.Net.RoomCode;

        var eve = rig.Device("Eve");
        // Read before she watches, so that the comparison in the line-up shows whether watching
        // cost her anything.
        var coins = eve.Prefs.GetInt(ProfileKeys.EnergyLevel);
        Enter(rig, eve, code, "WatchRoomButton");
        rig.RunUntil(() => eve.Net.IsWatching, 2, "Eve watching");
        rig.Run(0.2);
        Assert.Equal(Launcher.WatchingWaitText, Text(eve, "StatusText"));
        // Eve is counted apart from the seats: one of four is taken, by Ada, although two devices
        // are connected.
        Assert.Equal("In the room (1 of 4): Ada · 1 watching", Text(eve, "RoomPlayersText"));
        Assert.Equal("In the room (1 of 4): Ada (you) · 1 watching", Text(ada, "RoomPlayersText"));
        Assert.False(eve.Host.Scene!.FindIncludingHidden("ShareText")!.ActiveInHierarchy);
        Assert.True(ada.Host.Scene!.FindIncludingHidden("ShareText")!.ActiveInHierarchy);

        // The three who join fill the room, which starts as it would without her; she follows it.
        foreach (var name in new[] { "Ben", "Cleo", "Dan" })
        {
            Enter(rig, rig.Device(name), code, "JoinRoomButton");
        }

        // Eve is among the rig's devices, so this waits for five, not just the four players.
        rig.RunUntil(() => rig.Devices.All(d => d.SceneName == "PreMatchScene"), 3, "the line-up, the watcher's too");
        rig.Run(0.5);
        Assert.Equal(coins, eve.Prefs.GetInt(ProfileKeys.EnergyLevel));
        Assert.Equal(0, eve.Prefs.GetInt(ProfileKeys.GameCount));
        Assert.All(rig.Devices.Where(d => d != eve), d => Assert.Equal(1, d.Prefs.GetInt(ProfileKeys.GameCount)));
        // Eve has no seat, yet her own preferences hold the four players' names, in the order they
        // joined.
        Assert.Equal(("Ada", "Ben", "Cleo", "Dan"),
            (eve.Prefs.GetString("firstPlayer"), eve.Prefs.GetString("secondPlayer"), eve.Prefs.GetString("thirdPlayer"), eve.Prefs.GetString("fourthPlayer")));
        rig.RunUntil(() => rig.Devices.All(d => d.SceneName == "mainGame"), 8, "the first stage");
    }

    [Fact]
    public void A_code_with_no_room_to_watch_is_told_and_the_player_stays_in_the_lobby()
    {
        using var rig = new LobbyRig();
        var eve = rig.Device("Eve");
        Enter(rig, eve, "ACDEF", "WatchRoomButton");
        // Waits on the opening words only; the whole text, with the code in it, is compared next.
        rig.RunUntil(() => Text(eve, "StatusText").StartsWith("No room has", StringComparison.Ordinal), 3, "told");
        Assert.Equal(Launcher.WatchRefusalText(Midline.Net.Protocol.RoomRefusal.UnknownCode, "ACDEF"), Text(eve, "StatusText"));
        Assert.Equal("launcherScene", eve.SceneName);
        Assert.False(eve.Net.InRoom);
    }
}
