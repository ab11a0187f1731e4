using Midline.Net.Protocol;
using Midline.Tests.Net;

namespace Midline.Tests.Online;

/// <summary>A full room whose master never starts the match: the service hands it to a player whose game starts it.</summary>
public sealed class LobbyHandOverTests
{
    [Fact]
    public void Three_players_in_a_full_room_whose_master_never_starts_are_in_the_line_up_within_seconds()
    {
        using var rig = new LobbyRig();
        var stranger = new RawDevice(rig.Connector());
        rig.RunUntil(() => { stranger.Poll(); return stranger.Connected; }, 1, "the stranger connected");
        stranger.Greet(new HelloMessage(NetLimits.ProtocolVersion, Midline.Game.Frontend.Launcher.GameVersion, "stranger"));
        stranger.Send(new FindRoomMessage());
        rig.RunUntil(() => { stranger.Poll(); return stranger.PlayerNumber == 1; }, 1, "the stranger's room made");

        var three = new[] { "Ada", "Ben", "Cleo" }.Select(n => rig.Device(n)).ToArray();
        foreach (var device in three)
        {
            device.Press("PlayButton");
        }

        // The stranger answers pings but never closes the room or loads the line-up.
        rig.RunUntil(() =>
        {
            stranger.Poll();
            return three.All(d => d.SceneName == "PreMatchScene");
        }, 6, "the three in the line-up");
        Assert.Equal(1, three.Count(d => d.Net.IsMasterClient));
        Assert.All(three, d => Assert.Equal(4, d.Net.RoomPlayerCount));
    }
}
