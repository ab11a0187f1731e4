using Midline.Desktop.CommandLine;
using Midline.Engine.Rendering;
using Midline.Engine.UI;
using Midline.Game;
using Midline.Game.Frontend;

namespace Midline.Tests.Frontend;

public sealed class AnimalTests
{
    private static string Shown(GameFixture game) =>
        Animals.All.Single(a => game.Scene.FindIncludingHidden(Animals.Title(a))!.ActiveSelf);

    [Theory]
    [InlineData(new[] { "next", "next" }, "rhino")]
    [InlineData(new[] { "next", "next", "next", "next" }, "elephant")]
    [InlineData(new[] { "previous" }, "lion")]
    [InlineData(new[] { "next", "next", "next", "next", "previous" }, "rhino")]
    [InlineData(new[] { "next" }, "panda")]
    public void The_carousel_steps_without_wrapping_and_select_stores_the_animal_shown(string[] steps, string animal)
    {
        var prefs = MidlineGame.MemoryProfile();
        prefs.SetString("selectedAnimalCharacter", "elephant");
        var game = new GameFixture("characterSelection", prefs);
        Assert.Equal("lion", Shown(game));
        foreach (var step in steps)
        {
            game.Click(step == "next" ? "moveToNextCharacter" : "moveToPreviousCharacter");
        }
        Assert.Equal(animal, Shown(game));
        Assert.Equal(Animals.Title(animal), game.Find<UiText>("AnimalNameText").text);
        game.Click("selectAnimalCharacterHandler");
        Assert.Equal(animal, prefs.GetString("selectedAnimalCharacter"));
        Assert.Equal($"You play as the {animal}", game.Find<UiText>("ChosenAnimalText").text);
    }

    [Fact]
    public void A_headless_script_on_the_menu_stores_the_rhino()
    {
        var dir = Path.Combine(Path.GetTempPath(), "midline-animal-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            var script = Path.Combine(dir, "pick.txt");
            File.WriteAllLines(script, new[] { "0.5 click moveToNextCharacter", "1.0 click moveToNextCharacter", "1.5 click selectAnimalCharacterHandler" });
            var code = GameLauncher.Run(LaunchOptions.Parse(new[] { "--headless", "--quit-after", "2", "--scene", "characterSelection", "--profile", dir, "--input", script }), TextWriter.Null);
            Assert.Equal(0, code);
            Assert.Equal("rhino", MidlineGame.OpenProfile(dir).GetString("selectedAnimalCharacter"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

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
        script.changeSprite("unicorn");
        Assert.Equal("animal/rhino", renderer.sprite);
    }
}
