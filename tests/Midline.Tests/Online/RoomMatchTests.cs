/*
 * Holds the online match to its timetable: a stage lasts 45 s and its break 6 s, so loads lie 51 s
 * apart. The first class plays all four stages through to the results, the second ends a stage
 * early, and the third comes in through the lobby instead of the fixture's ready-made room.
 * StagePlan says which character belongs to which seat, and the loads recorded by the devices are
 * compared with the rig's clock.
 */
using Midline.Engine.UI;
using Midline.Game.Match;

namespace Midline.Tests.Online;

public sealed class RoomMatchTests
{
    /// <summary>
    /// In order of play; the loop below finds both the current scene and the next one by position.
    /// </summary>
    private static readonly string[] OnlineScenes = ["mainGame", "secondStage", "thirdStage", "fourthStage"];

    [Fact]
    public void With_no_input_the_room_plays_four_stages_with_their_breaks_each_seat_steering_its_character_of_the_plan()
    {
        using var room = new RoomFixture();
        var master = room.Master;
        for (var n = 1; n <= 4; n++)
        {
            var scene = OnlineScenes[n - 1];
            room.RunUntilStage(scene, 52);
            room.Rig.Run(0.5);
            var plan = StagePlan.ByScene(MatchMode.Online, scene)!;
            for (var seat = 0; seat < 4; seat++)
            {
                var device = room.Devices[seat];
                // Comparing whole arrays also fails a device that steers a second character or
                // none.
                Assert.Equal(new[] { plan.SteeredBy((PlayerSlot)seat)!.Name }, RoomFixture.Steered(device));
                Assert.Equal(plan.Characters.Select(c => c.Name).Order(), RoomFixture.Characters(device).Select(c => c.gameObject.Name).Order());
            }
            // Times are taken from the master's load, because its clock ends the stage for all.
            var started = master.LoadedAt(scene)!.Value;

            // Half-way through, the four clocks read alike; the stage is under way on all of them.
            room.Rig.Run(20);
            var clocks = room.Devices.Select(d => RoomFixture.Manager(d).stageTime).ToArray();
            Assert.True(clocks.Max() - clocks.Min() < 0.2f, string.Join(", ", clocks));
            Assert.All(room.Devices, d => Assert.False(RoomFixture.Manager(d).isChangingStage));

            // The master's end at 45 s freezes every device; its room-wide load follows 6 s later.
            room.Rig.RunUntil(() => room.Devices.All(d => RoomFixture.Manager(d).isChangingStage), 25, "the end of the stage");
            Assert.InRange(room.Rig.Time - started, 45 - 0.1, 45 + 0.1);
            // As n counts from 1, index n is already the following stage. After the fourth come
            // the results.
            var next = n < 4 ? OnlineScenes[n] : "GameOverStage";
            room.Rig.RunUntil(() => room.Devices.All(d => d.SceneName == next), 7, next);
            Assert.InRange(master.LoadedAt(next)!.Value - started, 51 - LobbyRig.Frame, 51 + LobbyRig.Frame);
            // The others get two frames more than the master, since the load has to reach them
            // first.
            Assert.All(room.Devices, d => Assert.InRange(d.LoadedAt(next)!.Value - started, 51 - LobbyRig.Frame, 51 + 3 * LobbyRig.Frame));
        }
        Assert.All(room.Devices, d => Assert.Equal(("0", "0"),
            (d.Host.Scene!.FindIncludingHidden("LeftScoreText")!.GetComponent<UiText>()!.text, d.Host.Scene!.FindIncludingHidden("RightScoreText")!.GetComponent<UiText>()!.text)));
    }
}

public sealed class RoomEarlyEndTests
{
    [Fact]
    public void An_early_end_counts_only_on_the_master_and_moves_the_room_on_six_seconds_later()
    {
        using var room = new RoomFixture();
        var started = room.Master.LoadedAt("mainGame")!.Value;
        room.Rig.RunUntil(() => room.Rig.Time - started >= 9.5, 11, "9.5 s into the stage");
        // The call comes from seat 1, not the master. Half a second later no device may have begun
        // its break.
        RoomFixture.Manager(room.Devices[1]).MoveToNextStage();
        room.Rig.RunUntil(() => room.Rig.Time - started >= 10, 1, "10 s into the stage");
        Assert.All(room.Devices, d => Assert.False(RoomFixture.Manager(d).isChangingStage));

        RoomFixture.Manager(room.Master).MoveToNextStage();
        var endedAt = room.Rig.Time;
        // Gives the master's message time to reach the other three.
        room.Rig.Run(0.1);
        Assert.All(room.Devices, d => Assert.True(RoomFixture.Manager(d).isChangingStage));
        room.RunUntilStage("secondStage", 7);
        // Ended at 10 s, the stage gives way at 16 s. One extra frame is allowed here because the
        // wait above stops on the first frame at or after 10 s.
        Assert.InRange(room.Master.LoadedAt("secondStage")!.Value - started, 16 - 2 * LobbyRig.Frame, 16 + 2 * LobbyRig.Frame);
        Assert.InRange(room.Master.LoadedAt("secondStage")!.Value - endedAt, 6 - LobbyRig.Frame, 6 + LobbyRig.Frame);
    }
}

public sealed class RoomFromLobbyTests
{
    [Fact]
    public void Four_players_from_the_lobby_each_steer_their_seat_in_the_first_stage_under_their_own_names()
    {
        // No fixture here: the devices start without a room, and the lobby itself must do the
        // seating.
        using var rig = new LobbyRig();
        var four = RoomFixture.Names.Select(n => rig.Device(n)).ToArray();
        foreach (var device in four)
        {
            device.Press("PlayButton");
            // The pause makes the players press one after another, 0.9 s apart.
            rig.Run(0.9);
        }
        rig.RunUntil(() => four.All(d => d.SceneName == "mainGame" && RoomFixture.Characters(d).Count() == 4), 12, "the first stage");
        rig.Run(0.5);
        // Seats are worked out from the room, master first and then by number, so the test does
        // not rely on who pressed first.
        var seats = four.OrderBy(d => d.Net.IsMasterClient ? 0 : d.Net.LocalPlayerNumber).ToArray();
        var plan = StagePlan.ByScene(MatchMode.Online, "mainGame")!;
        for (var seat = 0; seat < 4; seat++)
        {
            var name = plan.SteeredBy((PlayerSlot)seat)!.Name;
            Assert.Equal(new[] { name }, RoomFixture.Steered(seats[seat]));
            // Every device writes the seated player's name on the character.
            Assert.All(four, d => Assert.Equal(seats[seat].Net.NickName, RoomFixture.Character(d, name).ownerName));
        }

        // The third player's role icons read, top to bottom, defence, attack, second defence, mine; the latency shows.
        var third = seats[2].Host.Scene!;
        var icons = new[] { "DefenceIcon", "AttackIcon", "SecondDefenceIcon", "MineIcon" }
            .Select(n => third.FindIncludingHidden(n)!.GetComponent<Midline.Engine.UI.UiElement>()!.anchoredPosition.Y).ToArray();
        // The list equals its sorted copy only if Y rises from name to name; Y grows downwards on
        // the screen.
        Assert.Equal(icons.Order(), icons);
        // The latency varies, so only the form of the text is checked.
        Assert.Matches("^[0-9]+ ms/ping$", third.FindIncludingHidden("PingText")!.GetComponent<Midline.Engine.UI.UiText>()!.text);
    }
}
