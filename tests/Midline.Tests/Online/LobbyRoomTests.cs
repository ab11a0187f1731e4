using Midline.Engine.Net;
using Midline.Engine.UI;
using Midline.Game.Frontend;
using Midline.Net.Transport;
using Midline.Server.Service;

namespace Midline.Tests.Online;

public sealed class LobbyRoomTests
{
    private static readonly string[] NameKeys = ["firstPlayer", "secondPlayer", "thirdPlayer", "fourthPlayer"];
    private static readonly string[] SlotKeys = ["player1", "player2", "player3"];
    private static readonly string[] LineUpTexts = ["FirstPlayerText", "SecondPlayerText", "ThirdPlayerText", "FourthPlayerText"];

    [Fact]
    public void Four_players_pressing_play_within_seconds_meet_in_the_line_up_and_start_the_match_and_a_fifth_plays_the_bots()
    {
        using var rig = new LobbyRig();
        string[] names = ["Ada", "Ben", "Cleo", "Dan"];
        var four = names.Select(n => rig.Device(n)).ToArray();
        foreach (var device in four)
        {
            // A seating and names left over from an earlier match must not survive this one.
            foreach (var key in SlotKeys)
            {
                device.Prefs.SetInt(key, 9);
            }
            device.Prefs.SetString("fourthPlayer", "Old");
            device.Prefs.SetInt("EnergyLevel", 50);
        }
        var fifth = rig.Device("Eve");

        var pressedAt = new double[4];
        for (var i = 0; i < four.Length; i++)
        {
            four[i].Press("PlayButton");
            pressedAt[i] = rig.Time;
            rig.Run(0.9);
        }
        rig.RunUntil(() => four.All(d => d.SceneName == "PreMatchScene"), 1, "all four in the line-up");
        fifth.Press("PlayButton");
        var fifthPressedAt = rig.Time;

        var master = four[0];
        rig.RunUntil(() => fifth.Net.InRoom, 1, "the fifth player in a room");
        Assert.NotEqual(master.Net.RoomName, fifth.Net.RoomName);
        Assert.Equal(1, fifth.Net.RoomPlayerCount);
        Assert.True(master.Net.IsMasterClient);
        Assert.False(master.Net.IsRoomOpen);
        var seating = master.Net.PlayerListOthers.Select(p => p.PlayerNumber).ToArray();
        Assert.Equal(seating.Order(), seating);
        Assert.Equal(3, seating.Length);
        foreach (var device in four)
        {
            Assert.Equal(names, NameKeys.Select(k => device.Prefs.GetString(k)));
            Assert.Equal(seating, SlotKeys.Select(k => device.Prefs.GetInt(k)));
            Assert.Equal(names.Select(n => n == device.Net.NickName ? n + PreMatchSceneScript.YouMark : n),
                LineUpTexts.Select(t => device.Host.Scene!.FindIncludingHidden(t)!.GetComponent<UiText>()!.text));
            Assert.Equal("0", device.Net.GetRoomProperty("leftScorePrefKey"));
            Assert.Equal("0", device.Net.GetRoomProperty("rightScorePrefKey"));
            Assert.Equal(-50, device.Prefs.GetInt("EnergyLevel"));
            Assert.Equal(1, device.Prefs.GetInt("GameCount"));
            Assert.Contains(device.Host.Scene!.FindIncludingHidden("TipsText")!.GetComponent<UiText>()!.text, PreMatchTips.All);
        }

        // The master's 5 s, then the first stage for the whole room.
        rig.RunUntil(() => four.All(d => d.SceneName == "mainGame"), 5.5, "all four in the first stage");
        var masterLineUp = master.LoadedAt("PreMatchScene")!.Value;
        Assert.All(four, d => Assert.InRange(d.LoadedAt("mainGame")!.Value - masterLineUp, 5 - 2 * LobbyRig.Frame, 5 + 2 * LobbyRig.Frame));

        // Nobody of the four falls back, though every one's 10 s have long passed; the fifth does, on his own.
        rig.RunUntil(() => fifth.SceneName == "PreBotMatchScene", 11, "the fifth player's bot match");
        Assert.InRange(fifth.LoadedAt("PreBotMatchScene")!.Value - fifthPressedAt, 10 - LobbyRig.Frame, 10 + 2 * LobbyRig.Frame);
        Assert.False(fifth.Net.IsConnected);
        rig.Run(1);
        Assert.All(four, d => Assert.Equal("mainGame", d.SceneName));
        Assert.All(four, d => Assert.DoesNotContain(d.Loads, l => l.Scene == "PreBotMatchScene"));
        Assert.True(pressedAt[^1] - pressedAt[0] < 3);
    }
}

public sealed class LobbyFallBackTests
{
    public enum Service
    {
        None,
        WrongKey,
        Silent,
    }

    [Theory]
    [InlineData(Service.None)]
    [InlineData(Service.WrongKey)]
    [InlineData(Service.Silent)]
    public void A_room_service_that_cannot_be_reached_ends_in_the_bot_match_after_10_s(Service service)
    {
        using var rig = new LobbyRig(new RoomServiceOptions { Key = "right" });
        var session = service switch
        {
            Service.None => new NetSession(),
            Service.WrongKey => new NetSession(rig.Connector("wrong")),
            _ => new NetSession(new SilentConnector()),
        };
        var alone = rig.Device("Ada", session: session);
        alone.Press("PlayButton");
        rig.RunFrame();
        var pressedAt = rig.Time - LobbyRig.Frame;
        rig.RunUntil(() => alone.SceneName != "launcherScene", 11, "the bot match");
        Assert.Equal("PreBotMatchScene", alone.SceneName);
        Assert.InRange(alone.Loads[^1].Time - pressedAt, 10 - 1e-6, 10 + 2 * LobbyRig.Frame);
        Assert.False(alone.Net.IsConnected);
        Assert.DoesNotContain(alone.Host.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_connection_hides_the_searching_text_but_the_countdown_runs_on()
    {
        using var rig = new LobbyRig(new RoomServiceOptions { Key = "right" });
        var alone = rig.Device("Ada", session: new NetSession(rig.Connector("wrong")));
        alone.Press("PlayButton");
        rig.Run(1.5);
        Assert.False(alone.Host.Scene!.FindIncludingHidden("ProgressLabel")!.ActiveSelf);
        Assert.Equal("8", alone.Host.Scene.FindIncludingHidden("StageTimeText")!.GetComponent<UiText>()!.text);
    }

    [Theory]
    [InlineData("https://midline.example/download", true)]
    [InlineData("http://midline.example/download", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://user:secret@midline.example/", false)]
    [InlineData("--help", false)]
    [InlineData("https://midline.example/a b;rm -rf ~", true)]
    public void The_update_button_opens_only_an_https_store_page_as_one_address(string address, bool opened)
    {
        using var rig = new LobbyRig();
        var device = rig.Device("Ada");
        var launcher = device.Host.Scene!.FindComponent<Launcher>()!;
        launcher.storePageAddress = address;
        var panel = device.Host.Scene.CreateObject("UpdatePanel");
        launcher.updatePanel = panel;
        launcher.updateGame();
        Assert.False(panel.ActiveSelf);
        Assert.Equal(opened ? 1 : 0, device.Host.Device.OpenedPages.Count);
        if (opened)
        {
            // Whatever the address holds travels as one escaped address, never as words for a shell.
            Assert.DoesNotContain(' ', device.Host.Device.OpenedPages[0].AbsoluteUri);
        }
    }

    private sealed class SilentConnector : INetConnector
    {
        public INetConnection Connect() => new Silent();

        private sealed class Silent : INetConnection
        {
            public void Send(ReadOnlySpan<byte> message, NetDelivery delivery, int sequence = 0)
            {
            }

            public void Flush()
            {
            }

            public void Poll(INetConnectionHandler handler)
            {
            }

            public void Disconnect()
            {
            }

            public void Dispose()
            {
            }
        }
    }
}

public sealed class LobbyTimingTests
{
    [Fact]
    public void A_fourth_player_at_9_s_of_the_first_players_timer_still_takes_the_room_to_the_line_up()
    {
        using var rig = new LobbyRig();
        var four = new[] { "Ada", "Ben", "Cleo", "Dan" }.Select(n => rig.Device(n)).ToArray();
        foreach (var (device, at) in four.Zip(new[] { 0.0, 3.0, 6.0, 9.5 }))
        {
            rig.Run(at - rig.Time);
            device.Press("PlayButton");
        }
        rig.RunUntil(() => four.All(d => d.SceneName == "PreMatchScene"), 1, "all four in the line-up");

        // The master's fall-back was stopped when the room filled; the others' ended with their lobby.
        rig.Run(2);
        Assert.All(four, d => Assert.Equal("PreMatchScene", d.SceneName));
        Assert.All(four, d => Assert.True(d.Net.InRoom));
    }

    [Fact]
    public void A_player_still_connected_from_before_joins_a_room_as_soon_as_he_presses_play()
    {
        using var rig = new LobbyRig();
        var waiting = rig.Device("Ada");
        waiting.Press("PlayButton");
        rig.Run(0.5);
        var back = rig.Device("Ben", scene: "characterSelection");
        // Connected from an earlier match: the lobby set the game version then.
        back.Net.GameVersion = Launcher.GameVersion;
        back.Net.Connect();
        rig.RunUntil(() => back.Net.IsConnected, 1, "connected");
        back.Host.LoadScene("launcherScene");
        rig.RunFrame();
        back.Press("PlayButton");
        rig.RunUntil(() => back.Net.InRoom, 3 * LobbyRig.Frame, "joined at once");
        Assert.Equal(waiting.Net.RoomName, back.Net.RoomName);
    }
}
