/*
 * Checks what a stage shows its person: the start countdown, the freeze and carried-points marks,
 * the role icon, the name tags and the confetti. Apart from the contrast test, which works on
 * colours alone, the tests load a stage through GameFixture or Players.StageFixture, bring it into
 * the wanted state by input, by calling the game's methods or by setting its fields, run frames,
 * and then read the texts, colours and positions. The marks follow the game frame by frame, so a
 * change needs at least one frame before its assert.
 */
using Midline.Engine.Input;
using Midline.Engine.Rendering;
using Midline.Game;
using Midline.Game.Match;
using Midline.Game.Players;
using Midline.Game.Scenes;
using static Midline.Tests.ColourContrast;

namespace Midline.Tests.Match;

public sealed class StageFeedbackTests
{
    [Fact]
    public void The_start_freeze_counts_its_last_three_seconds_over_the_field_then_says_go_and_a_press_meanwhile_asks_to_wait()
    {
        var game = new GameFixture("BotMainGame");
        var count = game.Component<StageCountdown>();
        var manager = game.Component<BotGameManger>();
        var shown = new List<(double Time, string Text)>();
        var waited = new List<double>();
        for (var frame = 0; frame < 7 * 60; frame++)
        {
            // Frame 60 falls about 1 s in, inside the freeze, and frame 360 about 6 s in, after
            // it. The key is the same, so only the freeze can make the answers differ.
            if (frame == 60)
            {
                game.Host.Input.Tap(Key.Space);
            }
            if (frame == 6 * 60)
            {
                game.Host.Input.Tap(Key.Space);
            }
            game.RunFrame();
            // Keeps only changes of text, each with the time of the first frame that showed it.
            // The empty text at the start is recorded too, and the check of times skips it.
            if (shown.Count == 0 || shown[^1].Text != count.Shown)
            {
                shown.Add((Math.Round(game.Host.Clock.Time, 2), count.Shown));
            }
            if (count.WaitShown == StageCountdown.WaitText)
            {
                waited.Add(game.Host.Clock.Time);
            }
        }
        // The freeze runs 5 s from the person's stage message in the first frame; the clock and the freeze are the Parts'.
        var end = manager.FreezeEndsAt!.Value;
        Assert.Equal(5 + GameFixture.Frame, end, 3);
        Assert.Equal(new[] { "", "3", "2", "1", "GO!", "" }, shown.Select(s => s.Text));
        // With the freeze ending at 5.017 s, "3" is due at 2.017 s and "GO!" at 5.017 s. A text
        // can change only on a frame and the times were rounded to hundredths, hence the tolerance
        // of one frame.
        Assert.Equal(new[] { end - 3, end - 2, end - 1, end, end + StageCountdown.GoSeconds },
            shown.Skip(1).Select(s => s.Time), new ToleranceComparer(GameFixture.Frame + 1e-6));
        Assert.False(manager.isChangingStage);
        Assert.Equal("38", manager.stageTimeText!.text);
        // The press in the freeze asked to wait for a moment; the one after GO! did not.
        Assert.InRange(waited.Min(), 1, 1.05);
        // The upper bound also covers the second press: a wait text from it would put the latest
        // time past 6 s.
        Assert.InRange(waited.Max(), 1.8, 1.95);
    }

    [Fact]
    public void A_caught_raider_shows_its_freeze_seconds_and_the_points_it_carries_until_they_are_banked()
    {
        var s = new Players.StageFixture();
        var raider = s.Character<BotAttackerScript>("Attacker Right");
        var freeze = raider.GetComponent<FreezeMark>()!;
        // The text is picked out by its drawing order and colour together; Single fails the test
        // if none or more than one matches.
        var carried = raider.gameObject.GetComponents<TextRenderer>().Single(t => t.sortingOrder == 64 && t.color == Palette.Accent);
        raider.PointCollected = 2;
        s.Game.RunFrame();
        Assert.Equal("+2", carried.text);
        Assert.Equal("You carry +2: get home to bank it", s.Game.Find<Midline.Engine.UI.UiText>("RoleLine").text);

        raider.setStun("Defender Left");
        s.Game.RunFrame();
        Assert.Equal("3.0", freeze.Shown);
        // Half of the 3 s freeze leaves 1.5 on show; the further 1.6 s brings the total to 3.1 s,
        // past the end, and the text empties.
        s.Run(1.5);
        Assert.Equal("1.5", freeze.Shown);
        s.Run(1.6);
        Assert.Equal("", freeze.Shown);

        // Clearing the flag by hand takes the place of the raider's way home; the "+2" and the
        // role line must both follow on the next frame.
        s.Manager.hasNotReturnedBack = false;
        s.Game.RunFrame();
        Assert.Equal("", carried.text);
        Assert.Equal("You raid: touch the Defenders and come home", s.Game.Find<Midline.Engine.UI.UiText>("RoleLine").text);
    }

    [Theory]
    [InlineData("BotMainGame", "AttackIcon")]
    [InlineData("BotSecondStage", "DefenceIcon")]
    [InlineData("BotThirdStage", "MineIcon")]
    [InlineData("BotFourthStage", "SecondDefenceIcon")]
    public void The_current_stages_role_icon_is_marked_and_every_tag_but_the_persons_wears_its_teams_colours(string scene, string icon)
    {
        var prefs = MidlineGame.MemoryProfile();
        prefs.SetString("PlayerName", "Ada");
        var game = new GameFixture(scene, prefs);
        game.Run(1);
        Assert.Equal(icon, game.Component<RoleIconMark>().Marked?.Name);
        var tags = game.Scene.FindComponents<CharacterBody>().Select(c => (c, Tag: c.nameText!.GetComponent<TextRenderer>()!)).ToList();
        // The person's tag is found by colour first and only then checked for its owner, so a
        // wrongly coloured tag fails either the count or the owner check.
        var own = tags.Where(t => t.Tag.color == NameTagStyle.OwnText).ToList();
        Assert.Single(own);
        Assert.True(own[0].c.IsPersonsCharacter);
        Assert.All(tags.Except(own), t => Assert.Equal(NameTagStyle.TextOf(t.c.CharacterTeam), t.Tag.color));
    }

    [Fact]
    public void Name_tags_read_at_least_four_and_a_half_to_one_against_whatever_field_they_stand_on()
    {
        // No one colour of letters reaches 4.5 : 1 on both the grass and the home zones, so every tag brings its own plate.
        Assert.Equal(255, NameTagStyle.Plate.A);
        var grounds = new[] { Palette.Grass, Palette.GrassStripe, Over(Palette.Red.WithAlpha(0.16f), Palette.Grass), Over(Palette.Blue.WithAlpha(0.16f), Palette.Grass), Over(Palette.Chalk.WithAlpha(0.12f), Palette.Grass) };
        foreach (var ground in grounds)
        {
            // With an opaque plate this gives the plate's own colour on every ground. A
            // see-through plate would let the ground in, which is why the alpha is asserted first.
            var plate = Over(NameTagStyle.Plate, ground);
            Assert.True(Contrast(NameTagStyle.RedText, plate) >= 4.5, $"red on {ground}");
            Assert.True(Contrast(NameTagStyle.BlueText, plate) >= 4.5, $"blue on {ground}");
            Assert.True(Contrast(NameTagStyle.OwnText, plate) >= 4.5, $"own on {ground}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Confetti_falls_into_the_view_from_just_above_its_top_edge_and_across_all_of_it(bool zoomed)
    {
        var s = new Players.StageFixture();
        var camera = s.Game.Find<Camera2D>("Main Camera");
        if (zoomed)
        {
            s.Manager.zoomCameraIn(-7);
            // Gives the zoom time to play out before the burst, since the edges of the view are
            // measured against the pieces afterwards.
            s.Run(3);
        }
        s.Manager.setRaiderScore();
        s.Run(0.1);
        var burst = s.Game.Scene.FindComponents<ParticleBurst>().Single(b => b.gameObject.Name == EffectTemplates.Confetti);
        var (centre, half) = (camera.ViewCentre, camera.HalfExtent);
        var top = centre.Y + half.Y;
        // None starts inside the picture; all start close above it, from one side of the view to the other.
        Assert.All(burst.Pieces, p => Assert.InRange(p.Position.Y, top - 0.5f, top + 1f));
        // With a half-width of 10 around 0, the leftmost piece must lie between -10 and -8 and the
        // rightmost between 8 and 10.
        Assert.InRange(burst.Pieces.Min(p => p.Position.X), centre.X - half.X, centre.X - half.X * 0.8f);
        Assert.InRange(burst.Pieces.Max(p => p.Position.X), centre.X + half.X * 0.8f, centre.X + half.X);
        s.Run(1.5);
        Assert.True(burst.Pieces.Count(p => p.Position.Y < top - 1) > burst.Pieces.Count / 2, "the confetti falls into view");
    }

    // Who stands where, and whose tag makes way by fading (null: stepping aside is enough).
    public static TheoryData<string[], float[], string?> Scrums => new()
    {
        // Two Defenders shoulder to shoulder, one a little higher.
        { ["Defender Left", "Second Defender Left"], [-5f, 0f, -4.1f, 0.2f], null },
        // The person's Raider touching a Defender.
        { ["Attacker Right", "Second Defender Left"], [3f, 0f, 4.05f, 0f], null },
        // A Defender between the other and the person's Raider has nowhere to step: its tag fades, the person's never.
        { ["Defender Left", "Second Defender Left", "Attacker Right"], [-6.1f, 0f, -5.05f, 0f, -4f, 0f], "Second Defender Left" },
    };

    [Theory]
    [MemberData(nameof(Scrums))]
    public void Touching_characters_tags_step_aside_or_the_lighter_one_fades(string[] names, float[] places, string? fades)
    {
        var prefs = MidlineGame.MemoryProfile();
        prefs.SetString("PlayerName", "Ada");
        var s = new Players.StageFixture(prefs: prefs);
        s.ClearExcept(names);
        for (var i = 0; i < names.Length; i++)
        {
            // The places hold x and y in turn, so the second name stands at places[2], places[3]
            // and the array must be twice as long as the names.
            s.Place(names[i], places[2 * i], places[2 * i + 1]);
        }
        s.Run(0.5);
        var tags = names.ToDictionary(n => n, n => s.Game.Scene.Find(n)!.GetComponent<CharacterBody>()!.nameText!.GetComponent<TextRenderer>()!);
        // SingleOrDefault gives null when no tag has faded, which matches the rows that expect
        // none, and throws if two have.
        Assert.Equal(fades, tags.Where(t => t.Value.alpha < 0.5f).Select(t => t.Key).SingleOrDefault());
        // Every two tags that both show whole are apart.
        var whole = tags.Values.Where(t => t.alpha > 0.9f).ToList();
        foreach (var t in whole)
        {
            foreach (var u in whole.Where(u => u != t))
            {
                var (a, b) = (t.gameObject.DrawnPosition + t.offset, u.gameObject.DrawnPosition + u.offset);
                // Positions are the centres of the tags, so two are apart once their distance on
                // either axis reaches half their summed size: widths of 1.2 and 0.8 need 1.0
                // across, whatever their heights.
                Assert.True(MathF.Abs(a.X - b.X) >= (t.EstimatedWidth + u.EstimatedWidth) / 2 || MathF.Abs(a.Y - b.Y) >= (t.EstimatedHeight + u.EstimatedHeight) / 2,
                    $"{t.text} at {a} and {u.text} at {b} overlap");
            }
        }
        // The tags still stand over their characters: only how they are drawn moved.
        for (var i = 0; i < names.Length; i++)
        {
            Assert.Equal(new System.Numerics.Vector2(places[2 * i], places[2 * i + 1]), s.Game.Scene.Find(names[i])!.DrawnPosition, new VectorComparer());
        }
    }

    /// <summary>
    /// Near values count as equal though their bits differ, so a hash taken from the value could
    /// break the rule that equal values hash alike; a constant keeps it.
    /// </summary>
    private sealed class VectorComparer : IEqualityComparer<System.Numerics.Vector2>
    {
        public bool Equals(System.Numerics.Vector2 x, System.Numerics.Vector2 y) => System.Numerics.Vector2.Distance(x, y) < 0.05f;

        public int GetHashCode(System.Numerics.Vector2 obj) => 0;
    }

    /// <summary>
    /// The hash is constant for the same reason as in VectorComparer. Here a difference of exactly
    /// the tolerance still counts as equal.
    /// </summary>
    private sealed class ToleranceComparer(double tolerance) : IEqualityComparer<double>
    {
        public bool Equals(double x, double y) => Math.Abs(x - y) <= tolerance;

        public int GetHashCode(double obj) => 0;
    }
}
