/*
 * Checks that the state dump built from a device's host reports animals by bare name ("panda"),
 * where the renderer's sprite reads "animal/panda". It looks first at the dressed characters in
 * play and then at the four pictures on GameOverStage. The room and the table of choices come from
 * RoomAnimalsTests.
 */
using System.Text.Json.Nodes;
using Midline.Desktop.CommandLine;

namespace Midline.Tests.Online;

public sealed class RoomAnimalsDumpTests
{
    private static string?[] Sprites(LobbyDevice d, string? name = null) =>
        StateDump.Build(d.Host)["objects"]!.AsArray()
            .Where(o => name == null || (string?)o!["name"] == name)
            .Select(o => (string?)o!["sprite"]).ToArray();

    [Fact]
    public void The_state_dump_names_the_animal_of_every_dressed_character_and_of_every_game_over_picture()
    {
        using var room = RoomAnimalsTests.Room();
        room.Rig.Run(1);
        Assert.All(room.Devices, d =>
        {
            var shown = Sprites(d);
            Assert.Contains("panda", shown);
            Assert.Contains("elephant", shown);
            Assert.Contains("lion", shown);
        });

        room.Rig.RunUntil(() => room.Devices.All(d => d.SceneName == "GameOverStage"), 240, "every device on GameOverStage");
        room.Rig.Run(0.2);
        foreach (var d in room.Devices)
        {
            // Expected names follow PlayerList order: a player's number is matched to a device
            // index, which is also the index into Chosen, and seat 3's null becomes "lion".
            var expected = d.Net.PlayerList
                .Select(p => RoomAnimalsTests.Chosen[Array.FindIndex(room.Devices, x => x.Net.LocalPlayerNumber == p.PlayerNumber)] ?? "lion");
            Assert.Equal(expected, Enumerable.Range(1, 4).Select(i => Sprites(d, $"player{i}").Single()));
        }
    }
}
