/*
 * Seats bare sessions, which connect and ask for a room but play nothing, and checks how the lobby
 * gets rid of them in a full room and in an open one. The first test follows an honest device
 * through the spoiled match, back to the lobby and into a good match. Refusal is seen indirectly
 * in both tests: a new session from the same address calls FindRoom and is still in no room half a
 * second later.
 */
using Midline.Engine.Net;
using Midline.Engine.UI;
using Midline.Game.Frontend;

namespace Midline.Tests.Online;

/// <summary>
/// Strangers who take seats and never play: the honest player is back in matchmaking, told why, soon after the
/// line-up, with his coins; the strangers' addresses are refused matchmaking, and honest players then meet.
/// </summary>
public sealed class RoomNotPlayedTests
{
    private static string Status(LobbyDevice d) => d.Host.Scene!.FindIncludingHidden("StatusText")!.GetComponent<UiText>()!.text;

    [Fact]
    public void A_player_seated_with_three_who_never_play_is_back_searching_within_15_s_of_the_line_up_and_then_meets_honest_players()
    {
        using var rig = new LobbyRig();
        var strangers = Enumerable.Range(1, 3).Select(i => rig.BareSession($"10.0.0.{i}", $"stranger{i}")).ToList();
        rig.RunUntil(() => strangers.All(s => s.IsConnected), 2, "strangers connected");
        foreach (var stranger in strangers)
        {
            // Seated one after another, the three end up in the same room, and Ada's arrival fills
            // it; the room name check below confirms that she met them.
            stranger.FindRoom();
            rig.RunUntil(() => stranger.InRoom, 2, "a stranger seated");
        }

        var ada = rig.Device("Ada");
        ada.Prefs.SetInt("EnergyLevel", 300);
        ada.Press("PlayButton");
        rig.RunUntil(() => ada.SceneName == "mainGame", 12, "Ada handed the full room and into its first stage");
        Assert.Equal(strangers[0].RoomName, ada.Net.RoomName);
        // The 15 s are counted from here. The RunUntil below starts its own 15 s at the first
        // stage, which is later, so the range check is the stricter of the two.
        var lineUp = ada.LoadedAt("PreMatchScene")!.Value;

        rig.RunUntil(() => ada.SceneName == "launcherScene", 15, "Ada back in the lobby");
        Assert.InRange(rig.Time - lineUp, 0, 15);
        Assert.Equal(Launcher.NotPlayedText, Status(ada));
        Assert.Equal(300, ada.Prefs.GetInt("EnergyLevel"));
        // Nothing is pressed between the return to the lobby and this wait, so the new search has
        // to start by itself.
        rig.RunUntil(() => ada.Net.InRoom, 0.5, "searching again at once: seated in a new room");
        Assert.All(strangers, s => Assert.False(s.InRoom));

        // The strangers' addresses are refused matchmaking; three honest players who press Play meet Ada.
        var again = rig.BareSession("10.0.0.1", "stranger again");
        rig.RunUntil(() => again.IsConnected, 2, "a stranger back");
        again.FindRoom();
        rig.Run(0.5);
        Assert.False(again.InRoom);
        var others = new[] { "Ben", "Cleo", "Dan" }.Select(n => rig.Device(n)).ToArray();
        foreach (var d in others)
        {
            d.Press("PlayButton");
        }

        rig.RunUntil(() => others.Append(ada).All(d => d.SceneName == "mainGame"), 9, "the four honest players in their first stage");
        Assert.Single(others.Append(ada).Select(d => d.Net.RoomName).Distinct());
        // Nobody presses a key in the stage during these 12 s, which shows that merely standing
        // still does not get an honest player's game treated as one that never plays.
        rig.Run(12);
        Assert.All(others.Append(ada), d => Assert.Equal("mainGame", d.SceneName));
    }

    [Fact]
    public void A_connection_sitting_in_an_open_room_past_the_lobby_s_wait_is_taken_out_and_its_address_refused_matchmaking()
    {
        using var rig = new LobbyRig();
        var squatter = rig.BareSession("10.0.0.7", "squatter");
        rig.RunUntil(() => squatter.IsConnected, 2, "connected");
        squatter.FindRoom();
        rig.RunUntil(() => squatter.InRoom, 2, "seated");

        // A game gives up after 10 s for the bots; 15 s is no game's wait.
        rig.Run(15.5);
        Assert.False(squatter.InRoom);
        var again = rig.BareSession("10.0.0.7", "squatter");
        // This is the control: it connects and searches at the same moment from another address,
        // so its seat shows that half a second is enough and that the other session was refused,
        // not slow.
        var other = rig.BareSession("10.0.0.8", "other");
        rig.RunUntil(() => again.IsConnected && other.IsConnected, 2, "connected again");
        again.FindRoom();
        other.FindRoom();
        rig.Run(0.5);
        Assert.False(again.InRoom);
        Assert.True(other.InRoom);
    }
}
