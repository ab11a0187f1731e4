/*
 * Checks that one choice of animal holds everywhere it appears: the menu's carousel and caption,
 * the stored profile, the character in a match and the bot result screens. Most tests build a
 * GameFixture on a memory profile, click buttons by name and read the scene's objects, with the
 * key selectedAnimalCharacter linking one screen to the next. Two tests send timed scripts through
 * HeadlessRun instead, and one calls the sprite script directly.
 */
using Midline.Engine.Rendering;
using Midline.Engine.UI;
using Midline.Game;
using Midline.Game.Frontend;

namespace Midline.Tests.Frontend;

public sealed class AnimalTests
{
    /// <summary>
    /// Single throws unless exactly one animal's title object is active, so each call also proves
    /// that two animals are not on show together. The search includes hidden objects because the
    /// animals not on show are inactive.
    /// </summary>
    private static string Shown(GameFixture game) =>
        Animals.All.Single(a => game.Scene.FindIncludingHidden(Animals.Title(a))!.ActiveSelf);

    /// <summary>
    /// The cases fix the order lion, panda, rhino, elephant. From panda, next, next, previous
    /// passes rhino and elephant and comes back to rhino; from lion, the third next reaches
    /// elephant and the fourth changes nothing.
    /// </summary>
    [Theory]
    [InlineData("elephant", new string[0], "elephant")]
    [InlineData("elephant", new[] { "next" }, "elephant")]
    [InlineData("elephant", new[] { "previous" }, "rhino")]
    [InlineData("lion", new[] { "next", "next", "next", "next" }, "elephant")]
    [InlineData("lion", new[] { "previous" }, "lion")]
    [InlineData("panda", new[] { "next", "next", "previous" }, "rhino")]
    public void The_carousel_opens_on_the_stored_animal_stops_at_its_ends_and_keeps_the_animal_on_show(string stored, string[] steps, string animal)
    {
        var prefs = MidlineGame.MemoryProfile();
        prefs.SetString("selectedAnimalCharacter", stored);
        var game = new GameFixture("characterSelection", prefs);
        game.RunFrame();
        Assert.Equal(stored, Shown(game));
        foreach (var step in steps)
        {
            game.Click(step == "next" ? "NextButton" : "PreviousButton");
        }
        game.RunFrame();
        Assert.Equal(animal, Shown(game));
        Assert.Equal(Animals.Title(animal), game.Find<UiText>("AnimalNameText").text);
        // What is on show is the player's animal, as the caption says, for every way to a match.
        Assert.Equal(animal, prefs.GetString("selectedAnimalCharacter"));
        Assert.Equal($"You play as the {animal}", game.Find<UiText>("ChosenAnimalText").text);
        // An arrow at its end is drawn faint, the other in full.
        Assert.Equal((animal == "lion", animal == "elephant"), (Faint(game, "PreviousButton"), Faint(game, "NextButton")));
    }

    private static bool Faint(GameFixture game, string arrow) =>
        game.Scene.FindIncludingHidden(arrow)!.FindChild("Label")!.GetComponent<UiText>()!.color.A < 255;

    [Fact]
    public void The_animal_chosen_before_a_bot_match_is_still_on_the_menu_after_it()
    {
        var prefs = MidlineGame.MemoryProfile();
        var game = new GameFixture("characterSelection", prefs, computerPlayers: true);
        var loaded = game.Host.SceneLoaded;
        // The handler already in place is kept and called first, because assigning a new one alone
        // would drop its work on every scene load.
        game.Host.SceneLoaded = s =>
        {
            loaded?.Invoke(s);
            Midline.Game.Bots.ComputerPlayers.SteerPersonsCharacter(s);
        };
        game.Click("NextButton");
        game.Click("NextButton");
        game.Click("PlayComputer");
        Assert.Equal("PreBotMatchScene", game.SceneName);
        // The two name tests together pick out a result screen: BotRewardScene matches, while
        // BotMainGame fails on its ending and PreBotMatchScene on its beginning.
        Assert.True(game.RunUntil(() => game.SceneName.StartsWith("Bot", StringComparison.Ordinal) && game.SceneName.EndsWith("Scene", StringComparison.Ordinal), 260),
            "the match never reached its result");
        game.Click("LeaveRoom");
        game.RunFrame();
        Assert.Equal("characterSelection", game.SceneName);
        Assert.Equal("rhino", Shown(game));
        Assert.Equal("You play as the rhino", game.Find<UiText>("ChosenAnimalText").text);
        // Play on the menu as it opens keeps the rhino.
        game.Click("PlayButton");
        Assert.Equal("rhino", prefs.GetString("selectedAnimalCharacter"));
    }

    [Theory]
    [InlineData(0, "lion")]
    [InlineData(1, "panda")]
    [InlineData(3, "elephant")]
    public void The_menu_names_the_animal_the_match_dresses_the_player_in_and_the_result_shows(int steps, string animal)
    {
        // Nothing chosen before: Play takes the animal on show, whatever the defaults would give.
        var prefs = MidlineGame.MemoryProfile();
        var game = new GameFixture("characterSelection", prefs);
        for (var i = 0; i < steps; i++)
        {
            game.Click("moveToNextCharacter");
        }
        game.RunFrame();
        Assert.Equal($"You play as the {animal}", game.Find<UiText>("ChosenAnimalText").text);
        game.Click("PlayButton");
        Assert.Equal("launcherScene", game.SceneName);
        game.Click("Connect");
        // Two scene changes lie between Connect and BotMainGame, each waited for with its own
        // limit.
        game.RunUntilSceneChanges(11);
        game.RunUntilSceneChanges(6);
        Assert.Equal("BotMainGame", game.SceneName);
        game.Run(1);
        Assert.Equal(Animals.SpriteOf(animal), game.Scene.FindIncludingHidden("Attacker Right")!
            .GetComponent<Midline.Game.Players.CharacterBody>()!.childVisualAid!.GetComponent<SpriteRenderer>()!.sprite);
        // A new game on the same profile opens the result screen, so the animal can reach it only
        // through what was stored.
        Assert.Equal(Animals.SpriteOf(animal), new GameFixture("BotRewardScene", prefs).Find<UiImage>("PlayerAnimal").sprite);
    }

    [Fact]
    public void A_headless_script_on_the_menu_stores_the_rhino()
    {
        var (code, _, profile) = HeadlessRun.Play("characterSelection", 2,
            "0.5 click moveToNextCharacter", "1.0 click moveToNextCharacter");
        Assert.Equal(0, code);
        Assert.Equal("rhino", profile.GetString("selectedAnimalCharacter"));
    }

    [Fact]
    public void Quit_on_the_menu_ends_a_run_before_its_time()
    {
        var (code, state, _) = HeadlessRun.Play("characterSelection", 30, "0.5 click QuitButton");
        Assert.Equal(0, code);
        // The run was given 30 seconds, so an end time just after the click at 0.5 shows that the
        // button ended it.
        Assert.InRange(state["time"]!.GetValue<double>(), 0.5, 0.6);
    }

    /// <summary>
    /// An empty stored value means the key is not set at all. Both that and a name that is no
    /// animal, such as tiger, come out as the lion.
    /// </summary>
    [Theory]
    [InlineData("BotRewardScene", "panda", "animal/panda")]
    [InlineData("BotDrawScene", "", "animal/lion")]
    [InlineData("BotLoserScene", "tiger", "animal/lion")]
    public void Bot_result_screens_show_the_players_animal(string scene, string stored, string sprite)
    {
        var prefs = MidlineGame.MemoryProfile();
        if (stored.Length > 0)
        {
            prefs.SetString("selectedAnimalCharacter", stored);
        }
        var game = new GameFixture(scene, prefs);
        Assert.Equal(sprite, game.Find<UiImage>("PlayerAnimal").sprite);
    }

    [Fact]
    public void Change_sprite_shows_known_animals_and_ignores_anything_else()
    {
        var game = new GameFixture("BotMainGame");
        var o = game.Scene.CreateObject("Attacker Right");
        var renderer = o.AddComponent(new SpriteRenderer { shape = ShapeKind.Circle });
        var script = o.AddComponent(new SelectedCharacterScript());
        script.changeSprite("rhino");
        Assert.Equal("animal/rhino", renderer.sprite);
        // An unknown name has to leave the earlier sprite alone, which shows only because rhino
        // was set first.
        script.changeSprite("unicorn");
        Assert.Equal("animal/rhino", renderer.sprite);
    }
}
