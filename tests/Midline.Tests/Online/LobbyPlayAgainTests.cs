using Midline.Engine.UI;
using Midline.Game.Frontend;

namespace Midline.Tests.Online;

/// <summary>"Play again together" on the results of four games: offered after a match in a room with a code, and into the new room without a code typed.</summary>
public sealed class LobbyPlayAgainTests
{
    private static string Text(LobbyDevice d, string name) => d.Host.Scene!.FindIncludingHidden(name)!.GetComponent<UiText>()!.text;

    private static bool Shown(LobbyDevice d, string name) => d.Host.Scene!.FindIncludingHidden(name)!.ActiveInHierarchy;

    // Four friends meet by a code, play into the first stage, and the master ends the match on the results: Blue won.
    private static LobbyDevice[] OnResultsOfCodeRoom(LobbyRig rig)
    {
        var ada = rig.Device("Ada");
        ada.Press("CreateRoomButton");
        rig.RunUntil(() => ada.Net.InRoom, 2, "the room made");
        foreach (var name in new[] { "Ben", "Cleo", "Dan" })
        {
            var d = rig.Device(name);
            d.Press("RoomCodeField");
            rig.RunFrame();
            d.Host.Input.TypeText(ada.Net.RoomCode);
            rig.RunFrame();
            d.Press("JoinRoomButton");
            rig.RunUntil(() => d.Net.InRoom, 2, $"{name} joined");
        }
        var four = rig.Devices.ToArray();
        rig.RunUntil(() => four.All(d => d.SceneName == "mainGame"), 10, "the first stage");
        rig.Run(2);
        var master = four.Single(d => d.Net.IsMasterClient);
        master.Net.SetRoomProperty(Midline.Game.Online.RoomKeys.RightScore, "3");
        rig.Run(0.2);
        master.Net.LoadLevel("GameOverStage");
        rig.RunUntil(() => four.All(d => d.SceneName == "GameOverStage"), 5, "the results");
        rig.Run(1);
        return four;
    }

    [Fact]
    public void The_four_press_Play_again_together_and_meet_in_a_new_room_with_a_new_code_and_no_code_typed()
    {
        using var rig = new LobbyRig();
        var d = OnResultsOfCodeRoom(rig);
        var oldCode = d[0].Net.RoomCode;
        Assert.All(d, x => Assert.True(Shown(x, "PlayAgainButton")));

        d[1].Press("PlayAgainButton");
        rig.RunUntil(() => d[1].SceneName == "launcherScene" && d[1].Net.InRoom, 3, "Ben in the new room's waiting screen");
        rig.Run(0.1);
        var code = d[1].Net.RoomCode;
        Assert.NotEqual(oldCode, code);
        Assert.True(Shown(d[1], "CodeRoomPanel"));
        Assert.Equal(code, Text(d[1], "RoomCodeText"));
        Assert.Equal("In the room (1 of 4): Ben (you)", Text(d[1], "RoomPlayersText"));
        Assert.Equal("Seats kept 30 s more for Ada, Cleo and Dan; then the room waits for anyone with its code.", Text(d[1], "NoBotsText"));
        Assert.Equal("Ben plays again: join within 30 s.", Text(d[0], "PlayAgainText"));

        d[2].Press("PlayAgainButton");
        rig.RunUntil(() => d[1].Net.RoomPlayerCount == 2, 3, "Cleo in");
        rig.Run(0.1);
        Assert.StartsWith("Ben and Cleo play again: join within", Text(d[0], "PlayAgainText"));
        Assert.StartsWith("Seats kept 30 s more for Ada and Dan", Text(d[1], "NoBotsText"));

        d[0].Press("PlayAgainButton");
        d[3].Press("PlayAgainButton");
        rig.RunUntil(() => d.All(x => x.SceneName == "PreMatchScene"), 8, "the four in the new room's line-up");
        Assert.All(d, x => Assert.Equal(code, x.Net.RoomCode));
        // The two winners skipped the win screen, which counts a victory: it is counted all the same.
        Assert.Equal(2, d.Count(x => x.Prefs.GetInt("VictoryCount", 0) == 1));
        Assert.All(d, x => Assert.Equal(["Ada", "Ben", "Cleo", "Dan"],
            new[] { "firstPlayer", "secondPlayer", "thirdPlayer", "fourthPlayer" }.Select(k => x.Prefs.GetString(k)).Order()));
    }

    [Fact]
    public void A_random_rooms_results_offer_no_Play_again_together()
    {
        using var room = new RoomFixture();
        room.Master.Net.LoadLevel("GameOverStage");
        room.Rig.RunUntil(() => room.Devices.All(d => d.SceneName == "GameOverStage"), 5, "the results");
        room.Rig.Run(0.5);
        Assert.All(room.Devices, d => Assert.False(Shown(d, "PlayAgainButton")));
        Assert.All(room.Devices, d => Assert.True(Shown(d, "ContinueButton")));
    }
}
