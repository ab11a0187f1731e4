using Midline.Desktop.Drawing;
using Midline.Engine.Input;
using Midline.Engine.Rendering;
using Midline.Engine.UI;
using Midline.Game;
using static Midline.Tests.ColourContrast;

namespace Midline.Tests.Frontend;

public sealed class NameEntryTests
{
    // Keystrokes: letters are typed, '<' is Backspace; each goes in its own frame, as a person types.
    private static void Keys(GameFixture game, string keys)
    {
        foreach (var ch in keys)
        {
            if (ch == '<')
            {
                game.Host.Input.Tap(Key.Backspace);
            }
            else
            {
                game.Host.Input.TypeText(ch.ToString());
            }
            game.RunFrame();
        }
    }

    [Fact]
    public void Backspace_held_deletes_one_letter_then_after_a_pause_many_a_second_until_let_go()
    {
        var game = new GameFixture("userNameScene");
        Keys(game, "Annabelle");
        var field = game.Find<UiTextField>("NameInputField");
        game.Host.Input.KeyDown(Key.Backspace);
        game.RunFrame();
        Assert.Equal("Annabell", field.text);
        game.Run(HeldKeyRepeat.Delay - 0.05);
        Assert.Equal("Annabell", field.text);
        // Then one every 0.05 s: four more by 0.62 s after the press.
        game.Run(0.22);
        Assert.Equal("Anna", field.text);
        game.Host.Input.KeyUp(Key.Backspace);
        game.Run(0.5);
        Assert.Equal("Anna", field.text);
    }

    [Fact]
    public void The_typed_name_reads_clearly_on_the_fields_own_fill()
    {
        var game = new GameFixture("userNameScene");
        var fill = game.Find<UiImage>("NameInputField").color;
        Assert.True(Contrast(UiRenderer.FieldText(fill, placeholder: false), fill) >= 7, "typed text");
        Assert.True(Contrast(UiRenderer.FieldText(fill, placeholder: true), fill) >= 4.5, "placeholder");
        // A field without a picture of its own is drawn white.
        Assert.True(Contrast(UiRenderer.FieldText(Rgba.White, placeholder: false), Rgba.White) >= 7);
    }

    [Theory]
    // Nothing stored: an erased name leaves nothing behind and the buttons off again.
    [InlineData(null, "Bob<<<", "", null, false, "userNameScene")]
    [InlineData(null, "Bob<<<", "Enter", null, false, "userNameScene")]
    [InlineData(null, "Bob<<<Al", "ContinueButton", "Al", true, "overViewTutorial")]
    [InlineData(null, "Bob", "TutorialButton", "Bob", true, "overViewTutorial")]
    // Typing alone stores nothing; the buttons come on so that the name can be confirmed.
    [InlineData(null, "Bob", "", null, true, "userNameScene")]
    // A stored name survives an emptied field, and the buttons stay on.
    [InlineData("Ann", "<<<", "ContinueButton", "Ann", true, "overViewTutorial")]
    [InlineData("Ann", "<<<", "Enter", "Ann", true, "overViewTutorial")]
    [InlineData("Ann", "<<<Cy", "", "Ann", true, "userNameScene")]
    [InlineData("Ann", "<<<Cy", "Enter", "Cy", true, "overViewTutorial")]
    public void The_name_is_stored_when_it_is_confirmed_and_an_empty_field_changes_nothing(
        string? stored, string keys, string confirm, string? expected, bool buttonsOn, string scene)
    {
        var prefs = MidlineGame.MemoryProfile();
        if (stored != null)
        {
            prefs.SetString("PlayerName", stored);
        }
        var game = new GameFixture("userNameScene", prefs);
        game.RunFrame();
        Keys(game, keys);
        var (cont, tutorial) = (game.Button("ContinueButton"), game.Button("TutorialButton"));
        Assert.Equal(buttonsOn, cont.interactable);
        Assert.Equal(buttonsOn, tutorial.interactable);
        if (confirm == "Enter")
        {
            game.Host.Input.Tap(Key.Enter);
            game.RunFrame();
        }
        else if (confirm.Length > 0)
        {
            game.Click(confirm);
        }
        Assert.Equal(expected, prefs.HasKey("PlayerName") ? prefs.GetString("PlayerName") : null);
        Assert.Equal(scene, game.SceneName);
        if (expected != null && scene != "userNameScene")
        {
            Assert.Equal(expected, game.Host.Net.NickName);
        }
    }
}
