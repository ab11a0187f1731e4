/*
 * Drives the game's screens one after another through headless GameFixture hosts and checks where
 * each leads, what its labels show and what it stores. A test fills an in-memory profile, starts a
 * host in a named scene, steps time or sends input, then reads the current scene, its texts and
 * the profile. The profile is the only state carried between hosts, so handing the same one to a
 * second host stands for a later launch. The last test walks the graph of scenes instead of
 * playing it.
 */
using Midline.Engine.UI;
using Midline.Game;
using Midline.Game.Frontend;
using Midline.Game.Match;
using Midline.Game.Scenes;

namespace Midline.Tests.Frontend;

public sealed class SceneFlowTests
{
    [Fact]
    public void A_first_launch_walks_to_the_name_entry_and_a_named_player_to_the_menu()
    {
        // Both launches share this profile: the first finds no PlayerName in it, the second finds
        // the one set in between.
        var prefs = MidlineGame.MemoryProfile();
        var first = new GameFixture("companyLogo", prefs);
        // Eleven seconds cover both timed steps, at 5 and 10. Load times are sums of 1/60-second
        // frames, so they are rounded to two decimals before they are compared.
        first.Run(11);
        Assert.Equal(new[] { ("companyLogo", 0.0), ("artificialLoadingScreen", 5.0), ("userNameScene", 10.0) },
            first.Loads.Select(l => (l.Scene, Math.Round(l.Time, 2))));
        // The name entry has no timed transition: the player stays until a name is entered.
        first.Run(20);
        Assert.Equal("userNameScene", first.SceneName);

        prefs.SetString("PlayerName", "Ada");
        var later = new GameFixture("companyLogo", prefs);
        later.Run(11);
        Assert.Equal(new[] { "companyLogo", "artificialLoadingScreen", "characterSelection" }, later.Loads.Select(l => l.Scene));
    }

    /// <summary>
    /// Each wait is well short of the 5 seconds after which a splash moves on by itself, so only
    /// the press can explain the change of scene.
    /// </summary>
    [Theory]
    [InlineData("companyLogo", "key", 0.5)]
    [InlineData("companyLogo", "click", 1.2)]
    [InlineData("companyLogo", "pad", 0.1)]
    [InlineData("artificialLoadingScreen", "key", 1.0)]
    public void A_press_on_a_splash_goes_straight_to_where_the_loading_screen_leads(string scene, string press, double after)
    {
        var prefs = MidlineGame.MemoryProfile();
        prefs.SetString("PlayerName", "Ada");
        var game = new GameFixture(scene, prefs);
        game.Run(after);
        var input = game.Host.Input;
        switch (press)
        {
            case "key":
                input.Tap(Midline.Engine.Input.Key.Space);
                break;
            case "pad":
                input.ButtonDown(Midline.Engine.Input.PadButton.South);
                break;
            default:
                // A click on the field of the splash, away from its Continue button.
                input.PointerDown(new System.Numerics.Vector2(200, 200));
                input.PointerUp(new System.Numerics.Vector2(200, 200));
                break;
        }
        game.RunFrame();
        game.RunFrame();
        Assert.Equal("characterSelection", game.SceneName);
        // The longest case waits 1.2 seconds and then runs two frames, which stays under 2; a
        // timed transition would come at 5 at the earliest.
        Assert.True(game.Host.Clock.Time < 2);
        // The loading screen must be skipped, not merely passed quickly. The case that starts on
        // it is exempt, because the starting scene is itself recorded in Loads.
        Assert.DoesNotContain(game.Loads, l => l.Scene == "artificialLoadingScreen" && scene == "companyLogo");
    }

    [Theory]
    [InlineData("characterSelection", "PlayComputer", 2)]
    [InlineData("BotRewardScene", "PlayAgain", 3)]
    [InlineData("BotLoserScene", "PlayAgain", 1)]
    [InlineData("BotDrawScene", "PlayAgain", 2)]
    public void Play_vs_computer_and_play_again_go_straight_to_the_bot_interlude_which_names_the_level(string scene, string button, int level)
    {
        var prefs = MidlineGame.MemoryProfile();
        prefs.SetInt("BotLevel", level);
        var game = new GameFixture(scene, prefs);
        game.RunFrame();
        game.Click(button);
        game.RunFrame();
        Assert.Equal("PreBotMatchScene", game.SceneName);
        // The expected level is read from the profile after the click, not from the parameter,
        // because a result screen may move the stored level. The win at 3 and the loss at 1 sit at
        // the ends of the range, where there is no further level to move to.
        Assert.Equal($"Computer level {prefs.GetInt("BotLevel")} of 3", game.Find<UiText>("BotLevelText").text);
        game.Run(5.1);
        Assert.Equal("BotMainGame", game.SceneName);
    }

    /// <summary>
    /// A win names the level above, a loss the one below, and a draw or the end of the range names
    /// none. The stored level is first brought into range: a loss at 6 counts as played at 3, so
    /// the next is 2, and a loss at -3 counts as 1, with nothing below it.
    /// </summary>
    [Theory]
    [InlineData("BotRewardScene", 2, 2, "Computer level 2 of 3, next match at level 3")]
    [InlineData("BotLoserScene", 2, 2, "Computer level 2 of 3, next match at level 1")]
    [InlineData("BotRewardScene", 3, 3, "Computer level 3 of 3")]
    [InlineData("BotDrawScene", 2, 2, "Computer level 2 of 3")]
    // A stored level outside 1 to 3 is played and named as the nearest of them.
    [InlineData("BotLoserScene", 6, 3, "Computer level 3 of 3, next match at level 2")]
    [InlineData("BotRewardScene", 0, 1, "Computer level 1 of 3, next match at level 2")]
    [InlineData("BotLoserScene", -3, 1, "Computer level 1 of 3")]
    public void A_bot_result_names_the_level_played_and_the_next_one_once_the_advert_moves_it(string scene, int stored, int played, string shown)
    {
        var prefs = MidlineGame.MemoryProfile();
        prefs.SetInt("BotLevel", stored);
        var game = new GameFixture(scene, prefs);
        // After a single frame only the level played is named; the part about the next match has
        // to appear within the two seconds that follow.
        game.RunFrame();
        Assert.Equal($"Computer level {played} of 3", game.Find<UiText>("BotLevelText").text);
        game.Run(2);
        Assert.Equal(shown, game.Find<UiText>("BotLevelText").text);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(6, 3)]
    public void A_stored_level_outside_one_to_three_is_the_nearest_level_for_the_label_and_the_computer_players_alike(int stored, int nearest)
    {
        (string Label, string Reach) Played(int level)
        {
            // Plays the interlude and the start of the match in a fresh profile. The computer
            // players must be switched on, since the fixture otherwise makes them stand still at
            // every scene load.
            var prefs = MidlineGame.MemoryProfile();
            prefs.SetInt("BotLevel", level);
            var game = new GameFixture("PreBotMatchScene", prefs, computerPlayers: true);
            game.RunFrame();
            var label = game.Find<UiText>("BotLevelText").text;
            // The first call waits for the interlude to give way to the match, the second lets the
            // match run before the detection areas are read.
            game.RunUntilSceneChanges(6);
            game.Run(6);
            // Every computer player's detection area, as the level sized it.
            var reach = string.Join(";", game.Scene.FindComponents<Midline.Engine.Physics.CapsuleCollider>()
                .Where(c => c.IsTrigger).Select(c => $"{c.gameObject.Name}={c.Size}"));
            // The areas are joined into one string so that two results compare by value as a
            // tuple.
            return (label, reach);
        }
        // The nearest valid level gives the yardstick. Its label is checked on its own first, as
        // two runs could agree with each other and both be wrong.
        var expected = Played(nearest);
        Assert.Equal($"Computer level {nearest} of 3", expected.Label);
        Assert.Equal(expected, Played(stored));
    }

    [Fact]
    public void The_name_entry_keeps_its_buttons_off_until_a_name_is_typed_and_enter_continues()
    {
        var prefs = MidlineGame.MemoryProfile();
        var game = new GameFixture("userNameScene", prefs);
        game.RunFrame();
        Assert.False(game.Button("ContinueButton").interactable);
        Assert.False(game.Button("TutorialButton").interactable);

        // The buttons are off, so neither a click nor Enter may leave the screen or store an empty
        // name.
        game.Click("ContinueButton");
        Assert.Equal("userNameScene", game.SceneName);
        game.Host.Input.Tap(Midline.Engine.Input.Key.Enter);
        game.RunFrame();
        Assert.False(prefs.HasKey("PlayerName"));
        Assert.False(game.Button("ContinueButton").interactable);

        // The control character in the middle must be dropped and the space kept, which gives
        // "Grace Hopper".
        game.Host.Input.TypeText("Grace\u0007 Hopper");
        game.RunFrame();
        Assert.True(game.Button("ContinueButton").interactable);
        game.Host.Input.Tap(Midline.Engine.Input.Key.Enter);
        game.RunFrame();
        Assert.Equal("Grace Hopper", prefs.GetString("PlayerName"));
        Assert.Equal("Grace Hopper", game.Host.Net.NickName);
        // With no isTutorialDone in the profile, continuing leads to the tutorial; the test with
        // it set ends on the menu.
        Assert.Equal("overViewTutorial", game.SceneName);
    }

    [Fact]
    public void Names_are_cut_to_twenty_characters_and_backspace_edits_them()
    {
        var prefs = MidlineGame.MemoryProfile();
        var game = new GameFixture("userNameScene", prefs);
        // Of the 26 letters the first 20, a to t, are kept, and the backspace then removes the t.
        // Without the cut the text would end in y.
        game.Host.Input.TypeText("abcdefghijklmnopqrstuvwxyz");
        game.RunFrame();
        game.Host.Input.Tap(Midline.Engine.Input.Key.Backspace);
        game.RunFrame();
        Assert.Equal("abcdefghijklmnopqrs", game.Find<UiTextField>("NameInputField").text);
        game.Host.Input.Tap(Midline.Engine.Input.Key.Enter);
        game.RunFrame();
        Assert.Equal("abcdefghijklmnopqrs", prefs.GetString("PlayerName"));
    }

    [Fact]
    public void After_the_tutorial_the_name_entry_hides_its_tutorial_button_and_leads_to_the_menu()
    {
        var prefs = MidlineGame.MemoryProfile();
        prefs.SetString("PlayerName", "Ada");
        // The flag is stored as the text "true", not as a number.
        prefs.SetString("isTutorialDone", "true");
        var game = new GameFixture("userNameScene", prefs);
        game.RunFrame();
        Assert.False(game.Scene.FindIncludingHidden("TutorialButton")!.ActiveSelf);
        Assert.Equal("Ada", game.Find<UiTextField>("NameInputField").text);
        Assert.True(game.Button("ContinueButton").interactable);
        game.Click("LeaveRoom");
        Assert.Equal("characterSelection", game.SceneName);
    }

    [Fact]
    public void The_pre_match_screen_shows_the_line_up_and_a_tip_and_takes_the_match_coins()
    {
        var prefs = MidlineGame.MemoryProfile();
        prefs.SetInt("EnergyLevel", 50);
        prefs.SetString("thirdPlayer", "Cleo");
        var game = new GameFixture("PreMatchScene", prefs, seed: 5);
        // The stake of 100 is taken while the scene opens, before any frame is run, and may push
        // the balance below zero: 50 - 100 = -50.
        Assert.Equal(-50, prefs.GetInt("EnergyLevel"));
        Assert.Equal(1, prefs.GetInt("GameCount"));
        Assert.Equal("Cleo", game.Find<UiText>("ThirdPlayerText").text);
        // The tip varies, so the test only asks that it is one of the list.
        Assert.Contains(game.Find<UiText>("TipsText").text, PreMatchTips.All);
        // Offline there is no room to start: the screen stays.
        game.Run(6);
        Assert.Equal("PreMatchScene", game.SceneName);
        // Opening the screen again with the same profile counts another match, so a needless
        // reload of this scene would change the player's figures.
        new GameFixture("PreMatchScene", prefs);
        Assert.Equal(2, prefs.GetInt("GameCount"));
    }

    [Fact]
    public void Every_scene_builds_cleanly_and_every_screen_outside_online_play_is_reachable()
    {
        var catalog = MidlineScenes.CreateCatalog();
        // The names are read by reflection, so a new scene constant is checked without touching
        // this test. Every public field of SceneNames must hold a string, or the cast throws.
        var all = typeof(SceneNames).GetFields().Select(f => (string)f.GetValue(null)!).Distinct().ToArray();
        Assert.All(all, name => Assert.True(catalog.HasScene(name), name));

        // Follow every button link, timed transition and stage end from the splash.
        var reached = new HashSet<string> { SceneNames.First };
        var queue = new Queue<string>(reached);
        while (queue.Count > 0)
        {
            var name = queue.Dequeue();
            var prefs = MidlineGame.MemoryProfile();
            var game = new GameFixture(name, prefs);
            // Starting the host builds the scene; a fault while building shows up as an error line
            // in the log.
            Assert.DoesNotContain(game.Host.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
            var next = game.Scene.FindComponents<SceneLinkBehaviour>().Select(l => l.sceneName).ToList();
            // These screens have exits that are not link components, so the exits are added by
            // hand, recognised by a component on the screen. A new exit of this kind must be added
            // here too, or its target counts as unreachable.
            if (game.Scene.FindComponent<CharacterSelectionScript>() != null)
            {
                next.Add(SceneNames.LauncherScene);
                // The menu's Replays button is there where the window offers replays (ReplayTests show it).
                next.Add(SceneNames.Replays);
            }
            if (game.Scene.FindComponent<LocalLobby>() != null)
            {
                next.Add(SceneNames.PreBotMatchScene);
            }
            if (game.Scene.FindComponent<Midline.Game.Tutorial.OverViewManager>() != null)
            {
                next.Add(SceneNames.TutorialStage1);
            }
            // Each condition is answered both ways so that both branches are followed; OfType
            // drops the nulls of scenes that lead nowhere.
            next.AddRange(new[] { StartUpChain.AfterTimer(name, _ => false), StartUpChain.AfterTimer(name, _ => true),
                StartUpChain.OnContinue(name, _ => false), StartUpChain.OnContinue(name, _ => true) }.OfType<string>());
            var stage = StagePlan.ByScene(MatchMode.Bot, name);
            if (stage != null)
            {
                // A stage without a next scene ends the match, and the draw screen stands in as
                // its exit; the other results are added for stage 4 only.
                next.Add(stage.NextScene ?? SceneNames.BotDrawScene);
                // With several people at the machine the last stage leads to their results instead.
                next.AddRange(new[] { SceneNames.BotRewardScene, SceneNames.BotLoserScene, SceneNames.LocalResults }.Where(_ => stage.Number == 4));
            }
            // Add returns false for a scene already reached, so each is queued once and the walk
            // ends although screens link back to one another.
            foreach (var n in next.Where(reached.Add))
            {
                queue.Enqueue(n);
            }
        }
        // The comparison works both ways: an offline screen that nothing leads to fails, and so
        // does an online one that the walk reaches. A new online scene has to be listed here.
        var onlineOnly = new[] { "PreMatchScene", "mainGame", "secondStage", "thirdStage", "fourthStage", "GameOverStage", "rewardScene", "loserScene" };
        Assert.Equal(all.Except(onlineOnly).OrderBy(n => n), reached.OrderBy(n => n));
    }
}
