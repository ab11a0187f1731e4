using Midline.Engine.Input;
using Midline.Game.Frontend;
using Midline.Game.Replays;
using Midline.Tests.Online;
using Xunit;

namespace Midline.Tests.Replays;

/// <summary>A whole online match of four devices from the lobby, each recording what it saw, restless people at the keys.</summary>
internal sealed class RecordedRoom : IDisposable
{
    private static readonly Key[] Keys = { Key.Left, Key.Right, Key.Space, Key.Enter, Key.Q };

    public RecordedRoom(int seed = 1)
    {
        Rig = new LobbyRig();
        Devices = RoomFixture.Names.Select(n => Rig.Device(n, "characterSelection")).ToArray();
        Shelves = Devices.Select(d =>
        {
            var shelf = new ListShelf();
            ReplayRecorder.Enable(d.Host, shelf);
            d.Host.LoadScene(SceneNames.LauncherScene);
            return shelf;
        }).ToArray();
        Rig.Run(0.2);
        foreach (var d in Devices)
        {
            d.Press("PlayButton");
            Rig.Run(0.9);
        }
        Rig.RunUntil(() => Devices.All(d => d.SceneName == "mainGame"), 15, "the first stage");
#pragma warning disable RS0030 // the test's own people, seeded: not the game's random source
        var people = Devices.Select((_, i) => new Random(seed * 31 + i)).ToArray();
#pragma warning restore RS0030
        Rig.RunUntil(() =>
        {
            for (var i = 0; i < Devices.Length; i++)
            {
                if (people[i].Next(6) == 0 && Devices[i].SceneName != "GameOverStage")
                {
                    var key = Keys[people[i].Next(Keys.Length)];
                    var input = Devices[i].Host.Input;
                    if (input.GetKey(key))
                    {
                        input.KeyUp(key);
                    }
                    else
                    {
                        input.KeyDown(key);
                    }
                }
            }
            return Devices.All(d => d.SceneName == "GameOverStage");
        }, 260, "the results");
        Rig.Run(0.1);
    }

    public LobbyRig Rig { get; }

    public LobbyDevice[] Devices { get; }

    public ListShelf[] Shelves { get; }

    public void Dispose() => Rig.Dispose();
}

public sealed class OnlineReplayTests
{
    [Fact]
    public void An_online_match_recorded_on_each_of_four_devices_plays_again_on_each_to_the_match_s_score_frame_for_frame()
    {
        using var room = new RecordedRoom();
        var right = room.Devices[0].Net.GetRoomProperty("rightScorePrefKey");
        var left = room.Devices[0].Net.GetRoomProperty("leftScorePrefKey");
        for (var i = 0; i < 4; i++)
        {
            var (name, bytes) = Assert.Single(room.Shelves[i].Kept);
            Assert.Matches($"^\\d{{8}}-\\d{{6}}-online-\\d-\\d+\\{ReplayFile.Extension}$", name);
            Assert.InRange(bytes.Length, 1, 350_000);
            var file = ReplayFile.Decode(bytes, ReleaseVersion.Text);
            Assert.Equal(ReplayFile.OnlineMode, file.Mode);
            Assert.Equal(4, file.StageStarts.Count);
            Assert.Equal((right, left), (file.Right.ToString(), file.Left.ToString()));
            var check = new ReplayPlayer(file).Verify();
            Assert.True(check.Passed, $"device {i}: first different frame {check.FirstDifferentFrame}, first different send {check.FirstDifferentSend}, "
                + $"score {check.Right}:{check.Left} against {file.Right}:{file.Left}, {bytes.Length} bytes");
        }
    }
}
