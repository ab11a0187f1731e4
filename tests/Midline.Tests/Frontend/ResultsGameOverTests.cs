using Midline.Engine.Platform;
using Midline.Engine.UI;
using Midline.Game.Frontend;
using Midline.Game.Online;
using Midline.Tests.Online;

namespace Midline.Tests.Frontend;

// Four devices in a room go through the line-up (which takes the stake and counts the match) to the results
// with the room's scores set by the master; the seat order is the room's player list.
public sealed class ResultsGameOverTests
{
    private static readonly DateTime Today = new(2026, 12, 24, 9, 30, 0, DateTimeKind.Utc);

    // Balance and record before the match, per seat; null leaves the key absent.
    private static readonly (int? Balance, int? Record)[] Start = [(100, 150), (null, null), (100, null), (500, 900)];

    private static RoomFixture Results(string left, string right, Action<RoomFixture>? beforeEnd = null)
    {
        var room = new RoomFixture(devices =>
        {
            for (var seat = 0; seat < 4; seat++)
            {
                devices[seat].Host.WallClock = new ManualWallClock(Today);
                if (Start[seat].Balance is { } b)
                {
                    devices[seat].Prefs.SetInt("EnergyLevel", b);
                }
                if (Start[seat].Record is { } r)
                {
                    devices[seat].Prefs.SetInt("RecordEnergyLevel", r);
                }
            }
        });
        room.Master.Net.LoadLevel("PreMatchScene");
        room.Rig.RunUntil(() => room.Devices.All(d => d.SceneName == "PreMatchScene"), 5, "every device on the line-up");
        beforeEnd?.Invoke(room);
        room.Master.Net.SetRoomProperty(RoomKeys.LeftScore, left);
        room.Master.Net.SetRoomProperty(RoomKeys.RightScore, right);
        room.Rig.Run(0.2);
        room.Master.Net.LoadLevel("GameOverStage");
        room.Rig.RunUntil(() => room.Devices.Where(d => d.Net.InRoom).All(d => d.SceneName == "GameOverStage"), 5, "the results");
        room.Rig.Run(0.1);
        return room;
    }

    private static string Text(LobbyDevice d, string name) => d.Host.Scene!.FindIncludingHidden(name)!.GetComponent<UiText>()!.text;

    private static string Shown(LobbyDevice d) =>
        string.Join(",", new[] { "Victory_UI", "Defeat_UI", "Draw_UI" }.Where(n => d.Host.Scene!.FindIncludingHidden(n)!.ActiveSelf));

    private static void LeaveAll(RoomFixture room)
    {
        foreach (var d in room.Devices)
        {
            d.Press("ContinueButton");
        }
        room.Rig.RunUntil(() => room.Devices.All(d => !d.Net.InRoom && d.SceneName != "GameOverStage"), 5, "every device out of the room");
    }

    public static TheoryData<string, string, string[], int[], int[], string[], string[]> Outcomes => new()
    {
        // Blue (seats 0, 1) wins 3 : 1: the stake is taken, 200 paid; seat 0's record 150 becomes 200, seat 1 (a new
        // player at -100 after the line-up) sets its first record; Red's seats keep their balance after the stake.
        {
            "1", "3",
            ["Your team (Blue) Won", "Your team (Blue) Won", "Your team (Red) Lost", "Your team (Red) Lost"],
            [200, 100, 0, 400], [200, 100, 0, 900],
            ["Victory_UI", "Victory_UI", "Defeat_UI", "Defeat_UI"],
            ["rewardScene", "rewardScene", "loserScene", "loserScene"]
        },
        {
            "2", "0",
            ["Your team (Blue) Lost", "Your team (Blue) Lost", "Your team (Red) Won", "Your team (Red) Won"],
            [0, -100, 200, 600], [150, 0, 200, 900],
            ["Defeat_UI", "Defeat_UI", "Victory_UI", "Victory_UI"],
            ["loserScene", "loserScene", "rewardScene", "rewardScene"]
        },
        // A draw gives every device its stake back and leads to the menu; no record is set.
        {
            "3", "3",
            ["The game is a Draw", "The game is a Draw", "The game is a Draw", "The game is a Draw"],
            [100, 0, 100, 500], [150, 0, 0, 900],
            ["Draw_UI", "Draw_UI", "Draw_UI", "Draw_UI"],
            ["characterSelection", "characterSelection", "characterSelection", "characterSelection"]
        },
    };

    [Fact]
    public void A_whole_match_from_the_line_up_through_four_stages_ends_on_the_win_and_loss_screens_with_their_balances()
    {
        using var room = new RoomFixture(devices =>
        {
            for (var seat = 0; seat < 4; seat++)
            {
                devices[seat].Host.WallClock = new ManualWallClock(Today);
                devices[seat].Prefs.SetInt("EnergyLevel", 100);
            }
        });

        // As the lobby does: the line-up first (the stake, the count), then the master's load of the first stage.
        room.Master.Net.LoadLevel("PreMatchScene");
        room.Rig.RunUntil(() => room.Devices.All(d => d.SceneName == "PreMatchScene"), 5, "every device on the line-up");
        room.RunUntilStage("mainGame", 10);
        foreach (var stage in new[] { "secondStage", "thirdStage", "fourthStage" })
        {
            room.RunUntilStage(stage, 52);
        }

        // In the last stage a return banks two points for Blue on the device of the seat that raids it.
        RoomFixture.Manager(room.Devices[1]).setMajorPointRight(2);
        room.Rig.RunUntil(() => room.Devices.All(d => d.SceneName == "GameOverStage"), 52, "the results");
        room.Rig.Run(0.1);
        Assert.All(room.Devices, d => Assert.Equal(("0", "2"), (Text(d, "LeftScoreText"), Text(d, "RightScoreText"))));

        LeaveAll(room);
        Assert.Equal(new[] { "rewardScene", "rewardScene", "loserScene", "loserScene" }, room.Devices.Select(d => d.SceneName));
        // Blue's seats paid their stake and won 200; Red's paid their stake.
        Assert.Equal(new[] { 200, 200, 0, 0 }, room.Devices.Select(d => d.Prefs.GetInt("EnergyLevel")));
        Assert.Equal(new[] { 1, 1, 0, 0 }, room.Devices.Select(d => d.Prefs.GetInt("VictoryCount")));
        Assert.All(room.Devices, d => Assert.Equal(1, d.Prefs.GetInt("GameCount")));
    }

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_device_reads_its_teams_result_gets_its_coins_and_leaves_to_the_matching_screen(
        string left, string right, string[] texts, int[] balances, int[] records, string[] shown, string[] next)
    {
        using var room = Results(left, right);
        for (var seat = 0; seat < 4; seat++)
        {
            var d = room.Devices[seat];
            Assert.Equal((texts[seat], left, right), (Text(d, "ResultText"), Text(d, "LeftScoreText"), Text(d, "RightScoreText")));
            Assert.Equal(shown[seat], Shown(d));
            Assert.Equal(balances[seat], d.Prefs.GetInt("EnergyLevel"));
            // The results say what the match did to the coins, and the balance now.
            var coins = shown[seat] switch
            {
                "Victory_UI" => "+200 coins: you have ",
                "Draw_UI" => "+100 coins, your stake back: you have ",
                _ => "The 100 coins of the stake are spent: you have ",
            };
            Assert.Equal(coins + balances[seat], Text(d, "CoinChangeText"));
            Assert.Equal(records[seat], d.Prefs.GetInt("RecordEnergyLevel"));
            var newRecord = records[seat] != (Start[seat].Record ?? 0);
            Assert.Equal(newRecord ? "Thursday, 24 December 2026" : "", d.Prefs.GetString("RecordEnergyTime"));
            Assert.Equal(1, d.Prefs.GetInt("GameCount"));
            Assert.Equal(RoomFixture.Names, new[] { 1, 2, 3, 4 }.Select(i => Text(d, $"Player{i}NameText")));
        }
        LeaveAll(room);
        Assert.Equal(next, room.Devices.Select(d => d.SceneName));
        // The win screen counts the victory; the others leave the count alone.
        Assert.Equal(next.Select(n => n == "rewardScene" ? 1 : 0), room.Devices.Select(d => d.Prefs.GetInt("VictoryCount")));
    }

    [Fact]
    public void With_a_player_gone_every_device_takes_its_side_from_its_seat_and_is_paid_for_its_teams_result()
    {
        // Blue's second seat leaves before the end: Cleo moves up to the list's second place but is Red by her seat.
        using var room = Results("1", "3", r =>
        {
            r.Devices[1].Net.LeaveRoom();
            r.Rig.RunUntil(() => r.Devices.Where(d => d != r.Devices[1]).All(d => d.Net.RoomPlayerCount == 3), 3, "three left");
        });
        var stay = new[] { room.Devices[0], room.Devices[2], room.Devices[3] };
        Assert.Equal(["Your team (Blue) Won", "Your team (Red) Lost", "Your team (Red) Lost"], stay.Select(d => Text(d, "ResultText")));
        Assert.Equal([200, 0, 400], stay.Select(d => d.Prefs.GetInt("EnergyLevel")));
        Assert.Equal(["Victory_UI", "Defeat_UI", "Defeat_UI"], stay.Select(Shown));
        Assert.All(stay, d => Assert.Equal(("Ada", "Ben", "Cleo", "Dan"),
            (Text(d, "Player1NameText"), Text(d, "Player2NameText"), Text(d, "Player3NameText"), Text(d, "Player4NameText"))));
    }

    [Fact]
    public void After_a_red_player_leaves_every_remaining_device_shows_its_own_teams_result_and_coins()
    {
        // Cleo (Red, third seat) leaves; Dan moves up to third place, still Red; the Blue two keep Blue.
        using var room = Results("1", "3", r =>
        {
            r.Devices[2].Net.LeaveRoom();
            r.Rig.RunUntil(() => r.Devices.Where(d => d != r.Devices[2]).All(d => d.Net.RoomPlayerCount == 3), 3, "three left");
        });
        var stay = new[] { room.Devices[0], room.Devices[1], room.Devices[3] };
        Assert.Equal(["Your team (Blue) Won", "Your team (Blue) Won", "Your team (Red) Lost"], stay.Select(d => Text(d, "ResultText")));
        Assert.Equal([200, 100, 400], stay.Select(d => d.Prefs.GetInt("EnergyLevel")));
    }

    [Fact]
    public void A_score_that_is_not_a_number_counts_and_shows_as_nought_and_continue_leads_on_without_a_connection()
    {
        using var room = Results("many", "2");
        var d = room.Devices[0];
        Assert.Equal(("0", "Your team (Blue) Won"), (Text(d, "LeftScoreText"), Text(d, "ResultText")));
        d.Net.Disconnect();
        room.Rig.Run(0.2);
        Assert.Equal("GameOverStage", d.SceneName);
        d.Press("ContinueButton");
        room.Rig.Run(0.2);
        Assert.Equal("rewardScene", d.SceneName);
    }
}
