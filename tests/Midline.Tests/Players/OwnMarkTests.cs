/*
 * Checks that the marks for the person's own character sit on that character alone, and that marks
 * vanish and return with a character that hides. The stage plan supplies the name to expect, and
 * the scene is searched for the components that carry the marks. The other tests drive keys or a
 * disappearance through the clock and read what shows.
 */
using Midline.Engine.Input;
using Midline.Engine.Rendering;
using Midline.Game.Match;
using Midline.Game.Players;

namespace Midline.Tests.Players;

/// <summary>Which character is the person's, which way it faces, and markers that never give away a hidden character.</summary>
public sealed class OwnMarkTests
{
    [Theory]
    [InlineData("BotMainGame")]
    [InlineData("BotSecondStage")]
    [InlineData("BotThirdStage")]
    [InlineData("BotFourthStage")]
    public void Only_the_persons_character_wears_the_halo_pointer_and_heading_cue(string scene)
    {
        var s = new StageFixture(scene);
        // Taken from the plan because the steered character differs from stage to stage.
        var person = StagePlan.ByScene(MatchMode.Bot, scene)!.SteeredBy(PlayerSlot.First)!.Name;
        var cue = Assert.Single(s.Game.Scene.FindComponents<HeadingCue>());
        Assert.Equal(person, cue.gameObject.Name);
        var marks = s.Game.Scene.FindComponents<HiddenWithCharacter>().Where(h => h.gameObject.Name.StartsWith("Own", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, marks.Count);
        Assert.All(marks, m => Assert.Equal(person, m.owner!.gameObject.Name));
    }

    [Fact]
    public void The_heading_cue_shows_while_a_turn_key_is_held_and_goes_soon_after()
    {
        var s = new StageFixture();
        var cue = s.Game.Scene.FindIncludingHidden("HeadingCue")!;
        Assert.False(cue.ActiveSelf);
        var input = s.Game.Host.Input;
        input.KeyDown(Key.A);
        s.Run(0.3);
        Assert.True(cue.ActiveSelf);
        input.KeyUp(Key.A);
        // Looks 0.1 s before the end of Linger and then 0.1 s after it, so both a shorter and a
        // longer stay would fail.
        s.Run(HeadingCue.Linger - 0.1);
        Assert.True(cue.ActiveSelf);
        s.Run(0.2);
        Assert.False(cue.ActiveSelf);
        input.Tap(Key.Right);
        s.Game.RunFrame();
        Assert.True(cue.ActiveSelf);
    }

    [Fact]
    public void A_hidden_defenders_catch_ring_hides_with_it_and_comes_back_only_if_it_was_shown()
    {
        var s = new StageFixture();
        var caught = s.Character<BotDefenderModelScript>("Defender Left");
        var other = s.Character<BotDefenderModelScript>("Second Defender Left");
        caught.fullCircleAnimation!.SetActive(true);
        caught.makeCharacterDisappear();
        other.makeCharacterDisappear();
        s.Game.RunFrame();
        var ring = caught.fullCircleAnimation.GetComponent<SpriteRenderer>()!;
        // Hiding turns off the renderer and leaves the object active, so the ring's own state
        // survives and decides whether it comes back.
        Assert.True(caught.fullCircleAnimation.ActiveInHierarchy && !ring.rendererEnabled);
        s.Run(CharacterBody.DisappearSeconds + 0.1);
        Assert.True(ring.rendererEnabled);
        // This ring was never switched on, so the end of the disappearance must not bring it up.
        Assert.False(other.fullCircleAnimation!.ActiveSelf);
    }
}
