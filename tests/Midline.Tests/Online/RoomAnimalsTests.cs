/*
 * Drives a four-device room through the animal choice: a preference saved on a device becomes a
 * sprite on every device's copy of the character, a room property under the player's number and
 * finally a picture on GameOverStage. Room() hands the fixture a callback that writes the
 * preferences, and the tests then read back renderers, properties and images. Chosen is indexed by
 * seat while the properties go by player number, so the tests convert between the two through
 * LocalPlayerNumber.
 */
using Midline.Engine.Rendering;
using Midline.Engine.UI;
using Midline.Game.Online;
using Midline.Game.Players;
using Midline.Net.Protocol;

namespace Midline.Tests.Online;

// Stage 1: seat 0 steers "Attacker Right", seat 1 "Mine Right", seat 2 "Defender Left", seat 3 "Second Defender Left".
public sealed class RoomAnimalsTests
{
    // Seat 3 never chose: it plays as the lion.
    internal static readonly string?[] Chosen = ["panda", "rhino", "elephant", null];

    internal static RoomFixture Room() => new(devices =>
    {
        for (var seat = 0; seat < 4; seat++)
        {
            // The null entry of seat 3 is skipped, so no preference is written there and the
            // fallback to "lion" is exercised.
            if (Chosen[seat] is { } animal)
            {
                devices[seat].Prefs.SetString("selectedAnimalCharacter", animal);
            }
        }
    });

    private static string Picture(LobbyDevice d, string name) =>
        RoomFixture.Character(d, name).childVisualAid!.GetComponent<SpriteRenderer>()!.sprite;

    [Fact]
    public void Each_steering_device_shows_its_animal_on_all_four_a_little_after_the_stage_starts_and_records_it_in_the_room()
    {
        using var room = Room();
        // Read before this test runs the rig, so the inequality checked at the end shows that the
        // lion was put on by the dressing and was not the scene's own picture.
        var sceneLion = Picture(room.Master, "Second Defender Left");
        // The master steers from its first frame; its Raider is dressed 0.3 s after that on every device.
        var loaded = room.Master.LoadedAt("mainGame")!.Value;
        room.Rig.RunUntil(() => Picture(room.Master, "Attacker Right") == "animal/panda", 2, "the master's Raider dressed");
        // The rig advances in frames, so the range leaves room around 0.3 s instead of demanding
        // it exactly.
        Assert.InRange(room.Rig.Time - loaded, 0.29, 0.4);
        room.Rig.Run(1);

        Assert.All(room.Devices, d =>
        {
            Assert.Equal("animal/panda", Picture(d, "Attacker Right"));
            Assert.Equal("animal/rhino", Picture(d, "Mine Right"));
            Assert.Equal("animal/elephant", Picture(d, "Defender Left"));
            Assert.Equal("animal/lion", Picture(d, "Second Defender Left"));
            for (var seat = 0; seat < 4; seat++)
            {
                // The property holds the bare name without "animal/", and seat 3's fallback is
                // recorded as "lion" too.
                Assert.Equal(Chosen[seat] ?? "lion", d.Net.GetRoomProperty(RoomKeys.Animal(room.Devices[seat].Net.LocalPlayerNumber)));
            }
        });
        Assert.NotEqual("animal/lion", sceneLion);
        // Each device shows one tag, its own player's, in the own style; the others in their teams' colours.
        Assert.All(room.Devices, d =>
        {
            var own = RoomFixture.Characters(d).Where(c => c.nameText!.GetComponent<TextRenderer>()!.color == NameTagStyle.OwnText).ToList();
            // Whole lists are compared, so a second tag in the own style, or one on a character
            // this device does not steer, fails.
            Assert.Equal(RoomFixture.Steered(d), own.Select(c => c.gameObject.Name));
        });
    }

    [Fact]
    public void A_skin_call_from_the_steering_device_shows_there_before_the_call_returns_and_then_on_the_others()
    {
        using var room = Room();
        room.Rig.Run(1);
        Call(room.Devices[2], "Defender Left", "rhino");
        // No frame has run since the call: the sender already shows the rhino while seat 0 still
        // shows the elephant, which separates local execution from delivery.
        Assert.Equal("animal/rhino", Picture(room.Devices[2], "Defender Left"));
        Assert.Equal("animal/elephant", Picture(room.Devices[0], "Defender Left"));
        room.Rig.Run(0.2);
        Assert.All(room.Devices, d => Assert.Equal("animal/rhino", Picture(d, "Defender Left")));
    }

    [Fact]
    public void A_skin_call_from_a_device_that_does_not_steer_the_character_or_naming_no_animal_changes_nothing()
    {
        using var room = Room();
        room.Rig.Run(1);
        // Seat 1 does not steer the Raider: its call is dropped everywhere, its own device included.
        Call(room.Devices[1], "Attacker Right", "rhino");
        // Seat 2 steers its Defender but names no animal.
        Call(room.Devices[2], "Defender Left", "unicorn");
        // Nothing is expected to change, so the wait is longer than the 0.2 s in which an accepted
        // call reaches every device in the test above.
        room.Rig.Run(0.5);
        Assert.All(room.Devices, d =>
        {
            Assert.Equal("animal/panda", Picture(d, "Attacker Right"));
            Assert.Equal("animal/elephant", Picture(d, "Defender Left"));
        });
    }

    [Fact]
    public void Game_over_shows_the_four_players_animals_in_room_order_on_all_four_and_an_unknown_one_leaves_the_seat_plain()
    {
        using var room = Room();
        room.RunUntilStage("secondStage");
        // The animals are recorded once, in the first stage: a later stage's dressing writes nothing.
        room.Devices[1].Prefs.SetString("selectedAnimalCharacter", "lion");
        // A device that writes something other than an animal under its number.
        var odd = room.Devices[3].Net.LocalPlayerNumber;
        room.Devices[3].Net.SetRoomProperty(RoomKeys.Animal(odd), "unicorn");
        room.Rig.RunUntil(() => room.Devices.All(d => d.SceneName == "GameOverStage"), 200, "every device on GameOverStage");
        room.Rig.Run(0.2);

        foreach (var d in room.Devices)
        {
            var players = d.Net.PlayerList;
            for (var i = 0; i < 4; i++)
            {
                var image = d.Host.Scene!.FindIncludingHidden($"player{i + 1}")!.GetComponent<UiImage>()!;
                // Picture i + 1 belongs to the player at position i of PlayerList, and that
                // player's seat has to be looked up because Chosen is ordered by device.
                var seat = Array.FindIndex(room.Devices, x => x.Net.LocalPlayerNumber == players[i].PlayerNumber);
                if (players[i].PlayerNumber == odd)
                {
                    Assert.Equal(ShapeKind.Circle, image.shape);
                }
                else
                {
                    // Seat 1 is still expected as "animal/rhino" although its preference now says
                    // "lion", so the picture must come from the recorded property.
                    Assert.Equal((ShapeKind.Sprite, "animal/" + (Chosen[seat] ?? "lion")), (image.shape, image.sprite));
                }
            }
        }
    }

    [Fact]
    public void With_a_player_gone_before_the_end_the_pictures_stay_by_seat_his_too()
    {
        using var room = Room();
        room.RunUntilStage("fourthStage", 200);
        var gone = room.Devices[1];
        gone.Net.LeaveRoom();
        var stay = room.Devices.Where(d => d != gone).ToArray();
        room.Rig.RunUntil(() => stay.All(d => d.SceneName == "GameOverStage"), 60, "the three on GameOverStage");
        room.Rig.Run(0.2);
        foreach (var d in stay)
        {
            // The list is down to three players, yet four pictures are checked by seat: "player2"
            // still shows the departed player's rhino.
            Assert.Equal(3, d.Net.PlayerList.Count);
            for (var seat = 0; seat < 4; seat++)
            {
                Assert.Equal("animal/" + (Chosen[seat] ?? "lion"), Image(d, seat + 1).sprite);
            }
        }
    }

    private static UiImage Image(LobbyDevice d, int picture) =>
        d.Host.Scene!.FindIncludingHidden($"player{picture}")!.GetComponent<UiImage>()!;

    /// <summary>
    /// Sends the skin call straight through the character's NetworkView, so a test can pick a
    /// sender and an animal that normal play would not combine.
    /// </summary>
    private static void Call(LobbyDevice d, string character, string animal) =>
        RoomFixture.Character(d, character).GetComponent<NetworkView>()!
            .RemoteCall(nameof(CharacterBody.changePlayerCharacter), RemoteCallTarget.All, animal);
}
