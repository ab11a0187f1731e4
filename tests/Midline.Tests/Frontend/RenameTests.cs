/*
 * Drives the menu's rename dialog and the name entry with typed text and keys, then compares the
 * stored name with the expected one. The dialog cases begin from the stored name Ann, so a name
 * left alone can be told from a new one.
 */
using Midline.Engine.Input;
using Midline.Engine.UI;
using Midline.Game;
using Midline.Game.Frontend;

namespace Midline.Tests.Frontend;

/// <summary>Rename on the main menu keeps a name by the name entry's rules: trimmed, at most 20 characters, never empty.</summary>
public sealed class RenameTests
{
    /// <summary>
    /// The second row is cut after 20 characters: Bartholomew and the space take 12, Fitzgera the
    /// other 8.
    /// </summary>
    [Theory]
    [InlineData("  Zed  ", "Zed")]
    [InlineData("Bartholomew Fitzgerald III", "Bartholomew Fitzgera")]
    [InlineData("   ", "Ann")]
    [InlineData("", "Ann")]
    public void The_typed_name_is_kept_trimmed_and_cut_and_an_empty_one_changes_nothing(string typed, string kept)
    {
        var prefs = MidlineGame.MemoryProfile();
        prefs.SetString(ProfileKeys.PlayerName, "Ann");
        var game = new GameFixture("characterSelection", prefs);
        game.Click("Rename");
        var field = game.Find<UiTextField>("RenameField");
        Assert.Equal("Ann", field.text);
        // The field opens holding the stored name; one Backspace a frame clears its three letters,
        // so the typed text stands alone.
        for (var i = 0; i < 3; i++)
        {
            game.Host.Input.Tap(Key.Backspace);
            game.RunFrame();
        }
        game.Host.Input.TypeText(typed);
        game.Host.Input.Tap(Key.Enter);
        game.RunFrame();
        Assert.False(game.Scene.FindIncludingHidden("RenamePanel")!.ActiveSelf);
        Assert.Equal(kept, prefs.GetString(ProfileKeys.PlayerName));
        Assert.Equal(kept, game.Find<UiText>("NameText").text);
    }

    [Fact]
    public void Escape_closes_the_dialog_as_it_was_and_the_name_entry_trims_by_the_same_rule()
    {
        var prefs = MidlineGame.MemoryProfile();
        prefs.SetString(ProfileKeys.PlayerName, "Ann");
        var game = new GameFixture("characterSelection", prefs);
        game.Click("Rename");
        // Bob is typed but not confirmed, and Escape must drop it.
        game.Host.Input.TypeText("Bob");
        game.Host.Input.Tap(Key.Escape);
        game.RunFrame();
        Assert.False(game.Scene.FindIncludingHidden("RenamePanel")!.ActiveSelf);
        Assert.Equal("Ann", prefs.GetString(ProfileKeys.PlayerName));

        // This game is not given the profile above, so the name read back comes from the entry
        // screen.
        var entry = new GameFixture("userNameScene");
        entry.Host.Input.TypeText("  Cy ");
        entry.Host.Input.Tap(Key.Enter);
        entry.RunFrame();
        Assert.Equal("Cy", entry.Host.Prefs.GetString(ProfileKeys.PlayerName));
    }
}
