using Midline.Engine.UI;
using Midline.Game.Frontend;
using Midline.Tests.Online;

namespace Midline.Tests.Frontend;

/// <summary>The online line-up: who plays for which team, each with his animal, and this device's own name marked.</summary>
public sealed class LineUpTests
{
    private static readonly string[] Seats = ["FirstPlayer", "SecondPlayer", "ThirdPlayer", "FourthPlayer"];

    [Fact]
    public void The_line_up_shows_every_player_s_animal_by_seat_and_marks_this_device_s_own_name()
    {
        // Seat by seat, the animal each device's profile keeps; the third keeps none that is an animal.
        string[] animals = ["panda", "elephant", "tiger", "rhino"];
        using var room = new RoomFixture(devices =>
        {
            for (var seat = 0; seat < 4; seat++)
            {
                devices[seat].Prefs.SetString(ProfileKeys.SelectedAnimalCharacter, animals[seat]);
            }
        });
        room.Master.Net.LoadLevel("PreMatchScene");
        room.Rig.RunUntil(() => room.Devices.All(d => d.SceneName == "PreMatchScene"), 5, "every device on the line-up");
        room.Rig.Run(0.3);
        string[] shown = ["animal/panda", "animal/elephant", "animal/lion", "animal/rhino"];
        for (var seat = 0; seat < 4; seat++)
        {
            var device = room.Devices[seat];
            var names = Seats.Select(s => device.Host.Scene!.FindIncludingHidden(s + "Text")!.GetComponent<UiText>()!.text).ToArray();
            Assert.Equal(RoomFixture.Names.Select((n, i) => i == seat ? n + PreMatchSceneScript.YouMark : n), names);
            Assert.Equal(shown, Seats.Select(s => device.Host.Scene!.FindIncludingHidden(s + "Animal")!.GetComponent<UiImage>()!.sprite));
            Assert.All(Seats, s => Assert.True(device.Host.Scene!.FindIncludingHidden(s + "Animal")!.ActiveInHierarchy));
        }
    }
}
