using Midline.Desktop.CommandLine;
using Midline.Desktop.Online;
using Midline.Engine.Input;
using Midline.Engine.UI;
using Midline.Game;
using Midline.Game.Frontend;

namespace Midline.Tests.Online;

public sealed class LobbySettingsTests
{
    [Fact]
    public void The_online_screen_from_the_menu_stores_the_address_and_key_and_refuses_a_bad_address()
    {
        var game = new GameFixture("characterSelection");
        game.Click("OnlineButton");
        Assert.Equal("onlineSettings", game.SceneName);

        game.Click("ServerField");
        game.Host.Input.TypeText("party host");
        game.RunFrame();
        game.Click("KeyField");
        game.Host.Input.TypeText("s3cret");
        game.RunFrame();
        Assert.Equal("******", game.Find<UiTextField>("KeyField").ShownText);
        game.Click("SaveButton");
        Assert.Equal("onlineSettings", game.SceneName);
        Assert.Equal(OnlineSettingsScript.BadAddressText, game.Find<UiText>("StatusText").text);
        Assert.False(game.Host.Prefs.HasKey(OnlineSettings.ServerAddressKey));

        // The address field has the typing again: mend it and Enter through to the key, Enter again saves.
        for (var i = 0; i < " host".Length; i++)
        {
            game.Host.Input.Tap(Key.Backspace);
            game.RunFrame();
        }
        game.Host.Input.TypeText("-host:7400");
        game.Host.Input.Tap(Key.Enter);
        game.RunFrame();
        game.Host.Input.Tap(Key.Enter);
        game.RunFrame();
        Assert.Equal("characterSelection", game.SceneName);
        Assert.Equal("party-host:7400", game.Host.Prefs.GetString(OnlineSettings.ServerAddressKey));
        Assert.Equal("s3cret", game.Host.Prefs.GetString(OnlineSettings.ServerKeyKey));
    }

    [SocketLane]
    [Theory]
    [InlineData(new string[0], "", null)]
    [InlineData(new string[0], "127.0.0.7:7401", "127.0.0.7:7401")]
    [InlineData(new[] { "--server", "127.0.0.8:7402" }, "127.0.0.7:7401", "127.0.0.8:7402")]
    [InlineData(new[] { "--host", "--server", "127.0.0.8:7403" }, "127.0.0.7:7401", "127.0.0.1:7403")]
    public void Play_connects_where_the_command_line_says_else_where_the_online_screen_says_else_searches(
        string[] args, string stored, string? expected)
    {
        var prefs = MidlineGame.MemoryProfile();
        prefs.SetString(OnlineSettings.ServerAddressKey, stored);
        using var online = OnlinePlay.Start(LaunchOptions.Parse(args), prefs, _ => null, _ => { });
        online.Session.Connect();
        var choice = online.Connector.LastChoice!;
        Assert.Equal(expected, choice.Host is null ? null : $"{choice.Host}:{choice.Port}");
    }

    [SocketLane]
    [Theory]
    [InlineData("flag", "env", "stored", "flag")]
    [InlineData(null, "env", "stored", "env")]
    [InlineData(null, null, "stored", "stored")]
    [InlineData(null, "", "", null)]
    public void The_key_comes_from_the_command_line_else_the_environment_else_the_online_screen(string? flag, string? env, string stored, string? expected)
    {
        var prefs = MidlineGame.MemoryProfile();
        prefs.SetString(OnlineSettings.ServerKeyKey, stored);
        string[] args = flag is null ? ["--server", "127.0.0.9:7404"] : ["--server", "127.0.0.9:7404", "--server-key", flag];
        using var online = OnlinePlay.Start(LaunchOptions.Parse(args), prefs, name => name == OnlinePlay.KeyVariable ? env : null, _ => { });
        online.Session.Connect();
        Assert.Equal(expected, online.Connector.LastChoice!.Key);
    }
}
