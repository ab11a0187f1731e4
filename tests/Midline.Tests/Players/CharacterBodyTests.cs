/*
 * Checks when the direction arrow shows and when a character that was hidden comes back into
 * sight. The first test moves a pointer over the on-screen stick and looks after each frame. The
 * second replays a timetable of hides against the host's clock and compares what was seen with
 * what was due.
 */
using System.Numerics;
using Midline.Engine.Rendering;
using Midline.Engine.UI;
using Midline.Game.Players;

namespace Midline.Tests.Players;

public sealed class CharacterBodyTests
{
    private const string Raider = "Attacker Right";

    [Theory]
    // With the on-screen stick alone, and with handheld play set as by --touch.
    [InlineData(false)]
    [InlineData(true)]
    public void The_direction_arrow_shows_exactly_while_the_stick_points_up_or_down(bool touchSetting)
    {
        var s = new StageFixture();
        var input = s.Game.Host.Input;
        input.IsHandheld = touchSetting;
        var raider = s.Character<BotAttackerScript>(Raider);
        var centre = s.Game.Find<UiElement>("Joystick").CanvasCenter;

        input.PointerDown(centre);
        // The sign turns over between pointer and rotation: -200 in y turns the raider to 90
        // degrees, +200 to -90.
        input.Pointer = centre + new Vector2(0, -200);
        s.Game.RunFrame();
        Assert.True(raider._DirectionArrow!.ActiveSelf);
        Assert.Equal(90f, raider.gameObject.Rotation, 3);

        // Exactly sideways: no vertical value, no arrow.
        input.Pointer = centre + new Vector2(-200, 0);
        s.Game.RunFrame();
        Assert.False(raider._DirectionArrow.ActiveSelf);

        input.Pointer = centre + new Vector2(0, 200);
        s.Game.RunFrame();
        Assert.True(raider._DirectionArrow.ActiveSelf);
        input.PointerUp(centre + new Vector2(0, 200));
        s.Game.RunFrame();
        Assert.False(raider._DirectionArrow.ActiveSelf);
        // Letting go of the stick hides the arrow but leaves the raider facing the way it last
        // pointed.
        Assert.Equal(-90f, raider.gameObject.Rotation, 3);
        s.Run(0.5);
        Assert.False(raider._DirectionArrow.ActiveSelf);
    }

    /// <summary>
    /// All four signs must agree, so a character that comes back only in part counts as not seen.
    /// </summary>
    private static bool Shown(CharacterBody c) =>
        c.rend!.rendererEnabled && c.childVisualAid!.GetComponent<SpriteRenderer>()!.rendererEnabled && c.CharacterCanvas!.ActiveSelf && !c.IsHidden;

    /// <summary>
    /// A hide lasts 3 s, and another one during it changes nothing. With hides at 0, 2 and 4 the
    /// one at 2 is ignored, so the character is back at 3.05; the one at 4 starts afresh and ends
    /// at 7.
    /// </summary>
    [Theory]
    // Hide times, then the times at which the character should be seen (s after the first hide) and not.
    [InlineData(new[] { 0.0 }, new[] { 3.05, 10.0 }, new[] { 0.05, 2.95 })]
    [InlineData(new[] { 0.0, 2.0 }, new[] { 3.05, 4.95, 10.0 }, new[] { 2.5, 2.95 })]
    [InlineData(new[] { 0.0, 2.0, 4.0 }, new[] { 3.05, 7.05, 10.0 }, new[] { 4.05, 5.05, 6.95 })]
    [InlineData(new[] { 0.0, 1.0, 2.0, 2.9 }, new[] { 3.05, 10.0 }, new[] { 2.95 })]
    public void A_hiding_disappearance_that_overlaps_another_never_extends_it_or_leaves_the_character_hidden(
        double[] hides, double[] seen, double[] unseen)
    {
        var s = new StageFixture();
        var raider = s.Character<BotAttackerScript>(Raider);
        var start = s.Game.Host.Clock.Time;
        var pending = new Queue<double>(hides);
        var checks = seen.Select(t => (t, true)).Concat(unseen.Select(t => (t, false))).OrderBy(c => c.t).ToList();
        var observed = new List<(double, bool)>();
        while (checks.Count > 0)
        {
            var now = s.Game.Host.Clock.Time - start;
            // Hides that are due go first, so a check in the same pass sees their effect. The
            // small tolerance covers frame times that add up to just under the due time.
            while (pending.Count > 0 && pending.Peek() <= now + 1e-6)
            {
                pending.Dequeue();
                raider.makeCharacterDisappear();
            }
            if (now >= checks[0].t - 1e-6)
            {
                // Records the planned time, not the clock's, so that the two lists can be equal.
                observed.Add((checks[0].t, Shown(raider)));
                checks.RemoveAt(0);
                continue;
            }
            s.Game.RunFrame();
        }
        Assert.Equal(seen.Select(t => (t, true)).Concat(unseen.Select(t => (t, false))).OrderBy(c => c.Item1), observed);
    }
}
