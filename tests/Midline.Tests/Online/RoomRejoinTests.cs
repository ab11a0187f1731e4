/*
 * Plays rooms of four simulated devices, breaks one player's game or link or the room server
 * itself, and compares what the devices show, which scene they are in and what they steer.
 * Rig.Crash ends a game, which can return just as a new device built on the same Prefs, while
 * Links[d].Cut silences a game that goes on running. What a player should get back is recorded
 * before the break and compared after it. CueWatch is polled during the waits, since a cue shown
 * briefly would be missed by a check at the end.
 */
using Midline.Engine.UI;
using Midline.Game.Match;
using Midline.Game.Online;

namespace Midline.Tests.Online;

/// <summary>Whole games that lose a player to a crash or a cut link and get him back, with the room told as it happens.</summary>
public sealed class RoomRejoinTests
{
    /// <summary>
    /// A missing notice object reads as an empty string, so a check for "" passes whether the text
    /// is empty or absent.
    /// </summary>
    private static string Notice(LobbyDevice d) =>
        d.Host.Scene!.FindIncludingHidden("RoomNoticeText")?.GetComponent<UiText>()?.text ?? "";

    private static (string Left, string Right) Scores(LobbyDevice d) =>
        (d.Host.Scene!.FindIncludingHidden("LeftScoreText")!.GetComponent<UiText>()!.text,
         d.Host.Scene!.FindIncludingHidden("RightScoreText")!.GetComponent<UiText>()!.text);

    [Fact]
    public void A_player_killed_in_stage_two_and_restarted_takes_his_seat_and_character_back_and_the_match_ends_alike_on_all_four()
    {
        using var room = new RoomFixture(cuttable: true);
        room.RunUntilStage("secondStage");
        room.Rig.Run(3);
        var cleo = room.Devices[2];
        // Number and character are taken before the crash, as the reference for what the restarted
        // game must get back.
        var number = cleo.Net.LocalPlayerNumber;
        var steered = RoomFixture.Steered(cleo);
        Assert.Single(steered);

        room.Rig.Crash(cleo);
        var others = room.Devices.Where(d => d != cleo).ToArray();
        room.Rig.Run(0.5);
        Assert.All(others, d => Assert.Equal(RoomNotices.AwayText("Cleo"), Notice(d)));
        // While the seat waits, the character stands: the master holds it and steers it not.
        Assert.DoesNotContain(steered[0], RoomFixture.Steered(room.Master));

        // The game restarted with the same profile, within 10 s: the menu offers the match back.
        room.Rig.Run(6);
        var again = room.Rig.Device(cleo.Prefs, "characterSelection");
        room.Rig.Run(0.1);
        Assert.True(again.Host.Scene!.FindIncludingHidden("RejoinButton")!.ActiveSelf);
        again.Press("RejoinButton");
        // The watch starts straight after the press, before another frame runs, so the whole way
        // back into the stage is covered.
        var cue = new CueWatch(again);
        room.Rig.RunUntil(() => cue.Saw(again.SceneName == "secondStage" && RoomFixture.Characters(again).Count() == 4), 5, "back in the stage");
        room.Rig.RunUntil(() => cue.Saw(RoomFixture.Steered(again).SequenceEqual(steered)), 3, "his character back");
        // The cue could still come up after the character is back, so a further 90 frames are
        // watched.
        for (var i = 0; i < 90; i++)
        {
            room.Rig.RunFrame();
            cue.Saw(true);
        }
        // Back in a stage under way, the stage's role cue ("ATTACK!") is not played again.
        Assert.False(cue.Shown);
        Assert.Equal(number, again.Net.LocalPlayerNumber);
        Assert.All(others, d => Assert.Equal(RoomNotices.BackText("Cleo"), Notice(d)));
        // The clock reads on from the room's, not from 45.
        Assert.InRange(RoomFixture.Manager(again).stageTime, RoomFixture.Manager(room.Master).stageTime - 0.3f, RoomFixture.Manager(room.Master).stageTime + 0.3f);

        // room.Devices still holds the crashed device at index 2, so the restarted one takes its
        // place in this list.
        var four = new[] { room.Devices[0], room.Devices[1], again, room.Devices[3] };
        room.Rig.RunUntil(() => four.All(d => d.SceneName == "thirdStage"), 50, "the third stage on all four");
        room.Rig.Run(1);
        Assert.Equal(steered.Length, RoomFixture.Steered(again).Length);
        // The points are written on the returned device, so 2 to 0 on all four shows that its
        // writes reach the room again.
        RoomFixture.Manager(again).setMajorPointLeft(2);
        room.Rig.RunUntil(() => four.All(d => d.SceneName == "GameOverStage"), 110, "the results on all four");
        room.Rig.Run(0.2);
        Assert.All(four, d => Assert.Equal(("2", "0"), Scores(d)));
    }

    [Fact]
    public void A_link_cut_for_ten_seconds_mid_stage_comes_back_by_itself_and_the_others_are_told_both_ways()
    {
        using var room = new RoomFixture(cuttable: true);
        room.Rig.Run(3);
        var ben = room.Devices[1];
        var steered = RoomFixture.Steered(ben);
        room.Rig.Links[ben].Cut = true;
        var cutAt = room.Rig.Time;
        // The cut lasts 2.5 + 1.5 + 6 = 10 s: Ben's own notice is checked at 2.5 s and the others'
        // at 4 s.
        room.Rig.Run(2.5);
        Assert.Equal(RoomNotices.ReconnectingText, Notice(ben));
        room.Rig.Run(1.5);
        var others = room.Devices.Where(d => d != ben).ToArray();
        Assert.All(others, d => Assert.Equal(RoomNotices.AwayText("Ben"), Notice(d)));
        room.Rig.Run(6);

        room.Rig.Links[ben].Cut = false;
        var cue = new CueWatch(ben);
        // The scene name alone would prove little, as Ben's game may have stayed in mainGame
        // throughout; the link and the steered character must be back too.
        room.Rig.RunUntil(() => cue.Saw(!ben.Net.IsReconnecting && ben.SceneName == "mainGame" && RoomFixture.Steered(ben).SequenceEqual(steered)), 5, "back by itself");
        for (var i = 0; i < 90; i++)
        {
            room.Rig.RunFrame();
            cue.Saw(true);
        }
        Assert.False(cue.Shown);
        Assert.Equal(2, ben.Net.LocalPlayerNumber);
        Assert.All(others, d => Assert.Equal(RoomNotices.BackText("Ben"), Notice(d)));
        // Looks through the loads since the cut, because a short detour over the menu would not
        // show in the final scene name.
        Assert.DoesNotContain("characterSelection", ben.Loads.Where(l => l.Time > cutAt).Select(l => l.Scene));
    }

    [Fact]
    public void A_player_who_does_not_come_back_within_30_s_is_told_as_gone_and_his_game_ends_on_the_menu_with_the_reason()
    {
        using var room = new RoomFixture(cuttable: true);
        var dan = room.Devices[3];
        room.Rig.Links[dan].Cut = true;
        // This is the 30 s for which the seat is kept and 4 s more for the loss to be noticed and
        // told.
        room.Rig.Run(34);
        var others = room.Devices[..3];
        Assert.All(others, d => Assert.Equal(RoomNotices.LeftText("Dan"), Notice(d)));
        Assert.Equal("characterSelection", dan.SceneName);
        Assert.Equal(Midline.Game.Frontend.ServiceNotices.LostServiceText, dan.Host.Scene!.FindIncludingHidden("RoomServerNoticeText")!.GetComponent<UiText>()!.text);
        room.Rig.Run(5);
        Assert.All(others, d => Assert.Equal("", Notice(d)));
    }

    [Fact]
    public void When_the_room_server_stops_mid_match_every_device_is_on_the_menu_at_once_with_the_message()
    {
        using var room = new RoomFixture(cuttable: true);
        room.Rig.Run(2);
        room.Rig.ServiceHost.Stop();
        room.Rig.Run(0.1);
        Assert.All(room.Devices, d => Assert.Equal("characterSelection", d.SceneName));
        // A server that stops says so, apart from a dropped network.
        Assert.All(room.Devices, d => Assert.Equal(Midline.Game.Frontend.ServiceNotices.ServerStoppingText, d.Host.Scene!.FindIncludingHidden("RoomServerNoticeText")!.GetComponent<UiText>()!.text));
        Assert.All(room.Devices, d => Assert.False(d.Host.Scene!.FindIncludingHidden("RejoinButton")!.ActiveSelf));
    }

    [Fact]
    public void A_dead_room_server_is_told_in_the_stage_within_two_seconds()
    {
        using var room = new RoomFixture(cuttable: true);
        room.Rig.Run(2);
        // Unlike Stop above, which sends every device to the menu with a message, Dead leaves the
        // devices in the stage to notice the silence themselves.
        room.Rig.ServiceHost.Dead = true;
        room.Rig.Run(2.1);
        Assert.All(room.Devices, d => Assert.Equal(RoomNotices.ReconnectingText, Notice(d)));
    }

    [Fact]
    public void A_player_whose_game_closes_on_the_results_or_while_leaving_them_is_not_offered_a_finished_match_again()
    {
        using var room = new RoomFixture(cuttable: true);
        room.Master.Net.SetRoomProperty(RoomKeys.RightScore, "3");
        room.Rig.Run(0.2);
        room.Master.Net.LoadLevel("GameOverStage");
        room.Rig.RunUntil(() => room.Devices.All(d => d.SceneName == "GameOverStage"), 5, "the results");
        room.Rig.Run(2.5);
        var ben = room.Devices[1];
        // Read 2.5 s into the results and before the crash, so the comparison below shows any
        // coins that a restart takes or gives.
        var paid = ben.Prefs.GetInt("EnergyLevel");
        room.Rig.Crash(ben);
        // Another presses Continue and his game closes before the room has let him go.
        var cleo = room.Devices[2];
        cleo.Press("ContinueButton");
        room.Rig.Run(0.5);
        room.Rig.Crash(cleo);
        room.Rig.Run(3);
        // Both amounts are fixed before a restarted device exists, because that device works on
        // the same Prefs and could change them.
        foreach (var (prefs, coins) in new[] { (ben.Prefs, paid), (cleo.Prefs, cleo.Prefs.GetInt("EnergyLevel")) })
        {
            var again = room.Rig.Device(prefs, "characterSelection");
            room.Rig.Run(2.5);
            Assert.False(again.Host.Scene!.FindIncludingHidden("RejoinButton")!.ActiveSelf);
            Assert.Equal(coins, again.Prefs.GetInt("EnergyLevel"));
        }
    }

    // Whether a device showed its stage's role cue ("ATTACK!", "DEFEND!", "SUPPORT!") in any frame it was asked about.
    private sealed class CueWatch(LobbyDevice device)
    {
        public bool Shown { get; private set; }

        /// <summary>
        /// Hands its argument back unchanged, so it can wrap a RunUntil condition and sample the
        /// cue each time that condition is evaluated. Shown is only ever added to, so one sighting
        /// sticks.
        /// </summary>
        public bool Saw(bool done)
        {
            // With no scene or no GameManager, as may happen between loads, the pattern fails and
            // the frame counts as not shown. The or-patterns belong to the last "is", so the panel
            // must be active for each of the three texts.
            Shown |= device.Host.Scene?.FindComponent<GameManager>() is { stagePanel: { ActiveSelf: true } } manager
                && manager.stageInstructionText?.text is "ATTACK!" or "DEFEND!" or "SUPPORT!";
            return done;
        }
    }

    private const string RejoinNotice = Midline.Game.Frontend.RejoinMatchButton.LostServiceText;
}
