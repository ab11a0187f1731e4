/*
 * Drives the lobby's screens as players would, pressing buttons and typing codes on simulated
 * devices, and reads back the texts and panels shown. LobbyRig advances all devices frame by
 * frame, so a press or a network answer shows only after the rig has run.
 */
using Midline.Engine.UI;
using Midline.Game.Frontend;

namespace Midline.Tests.Online;

/// <summary>"Play with friends" in the lobby: a room with a code, its waiting screen, joining by code, and the refusals.</summary>
public sealed class LobbyCodeRoomTests
{
    private static string Text(LobbyDevice d, string name) => d.Host.Scene!.FindIncludingHidden(name)!.GetComponent<UiText>()!.text;

    /// <summary>
    /// Hidden objects are searched too, so false means present but not shown; a misspelt name
    /// throws and cannot pass as hidden.
    /// </summary>
    private static bool Shown(LobbyDevice d, string name) => d.Host.Scene!.FindIncludingHidden(name)!.ActiveInHierarchy;

    /// <summary>
    /// The press and the text each get a frame of their own, so the field has taken the press
    /// before the letters arrive.
    /// </summary>
    private static void TypeCode(LobbyRig rig, LobbyDevice d, string code)
    {
        d.Press("RoomCodeField");
        rig.RunFrame();
        d.Host.Input.TypeText(code);
        rig.RunFrame();
    }

    [Fact]
    public void A_room_with_a_code_waits_with_its_code_and_players_past_ten_seconds_and_fills_into_the_line_up()
    {
        using var rig = new LobbyRig();
        var ada = rig.Device("Ada");
        ada.Press("CreateRoomButton");
        rig.RunUntil(() => ada.Net.InRoom, 2, "the room made");
        // Being in the room comes first and the panel follows, so the lobby gets a moment to draw
        // it.
        rig.Run(0.1);
        var code = Text(ada, "RoomCodeText");
        Assert.Equal(code, ada.Net.RoomCode);
        Assert.True(Shown(ada, "CodeRoomPanel"));
        Assert.False(Shown(ada, "PlayButton"));
        Assert.Equal("In the room (1 of 4): Ada (you)", Text(ada, "RoomPlayersText"));
        Assert.Equal(Launcher.CodeRoomWaitText, Text(ada, "NoBotsText"));
        // The lobby's line about the search and its bots goes with the lobby.
        Assert.False(Shown(ada, "SubtitleText"));

        var ben = rig.Device("Ben");
        // Typed in lower case on purpose: the code must be accepted whatever its case.
        TypeCode(rig, ben, code.ToLowerInvariant());
        ben.Press("JoinRoomButton");
        // Fifteen seconds is longer than an ordinary search runs before it ends in a bot match, so
        // both players still being in the lobby shows that a code room does not give up that way.
        rig.Run(15);
        Assert.Equal(("launcherScene", "launcherScene"), (ada.SceneName, ben.SceneName));
        Assert.Equal("In the room (2 of 4): Ada, Ben (you)", Text(ben, "RoomPlayersText"));

        foreach (var name in new[] { "Cleo", "Dan" })
        {
            var d = rig.Device(name);
            // Typing runs two frames for all devices, which puts Cleo's join ahead of Dan's; the
            // order of names checked below depends on it.
            TypeCode(rig, d, code);
            d.Press("JoinRoomButton");
        }
        rig.RunUntil(() => rig.Devices.All(d => d.SceneName == "PreMatchScene"), 3, "the line-up");
        // Each device must have stored the same four names in the order of joining, whichever of
        // them is its own.
        Assert.All(rig.Devices, d => Assert.Equal(("Ada", "Ben", "Cleo", "Dan"),
            (d.Prefs.GetString("firstPlayer"), d.Prefs.GetString("secondPlayer"), d.Prefs.GetString("thirdPlayer"), d.Prefs.GetString("fourthPlayer"))));
    }

    [Theory]
    [InlineData("ZZZZ", Launcher.BadCodeText)]
    [InlineData("ACDEF", "No room is waiting with the code ACDEF. Check it with your friends, and try again in a minute.")]
    public void A_wrong_code_is_told_and_the_player_stays_in_the_lobby(string typed, string told)
    {
        using var rig = new LobbyRig();
        var ben = rig.Device("Ben");
        TypeCode(rig, ben, typed);
        ben.Press("JoinRoomButton");
        // "ZZZZ" is a letter short of a code and gets the bad-code text; "ACDEF" has the form of
        // one but no room, so the text names it.
        rig.Run(1);
        Assert.Equal(told, Text(ben, "StatusText"));
        Assert.Equal("launcherScene", ben.SceneName);
        Assert.False(ben.Net.InRoom);
        Assert.True(Shown(ben, "PlayButton"));
    }

    [Fact]
    public void Leave_on_the_waiting_screen_goes_back_to_the_lobby_and_the_room_is_gone()
    {
        using var rig = new LobbyRig();
        var ada = rig.Device("Ada");
        ada.Press("CreateRoomButton");
        rig.RunUntil(() => ada.Net.InRoom, 2, "the room made");
        var code = ada.Net.RoomCode;
        ada.Press("LeaveRoomButton");
        // Gives the service time to close the empty room before Ben tries its code.
        rig.Run(0.5);
        Assert.False(ada.Net.InRoom);
        Assert.True(Shown(ada, "PlayButton"));
        var ben = rig.Device("Ben");
        TypeCode(rig, ben, code);
        ben.Press("JoinRoomButton");
        rig.Run(1);
        // A closed room's code is answered as any unknown one: a guesser learns nothing of which codes lived.
        Assert.Equal(Launcher.RefusalText(Midline.Net.Protocol.RoomRefusal.UnknownCode, code), Text(ben, "StatusText"));
    }
}
