/*
 * Checks that the camera keeps the person's character inside the view through bot matches, an
 * online raid and the tutorial lesson, and that zoom moves are gradual. Apart from the easing
 * test, which measures the view centre itself, the tests put a FramingProbe into each scene they
 * watch, play on, and then read its list of faults. An empty list proves little by itself, so the
 * tests also require minimum counts of frames seen, zoomed or moving.
 */
using System.Numerics;
using Midline.Engine.Rendering;
using Midline.Game;
using Midline.Game.Bots;
using Midline.Game.Match;
using Midline.Game.Players;
using Midline.Tests.Online;
using Midline.Tests.Tutorial;

namespace Midline.Tests.Match;

public sealed class CameraFramingTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 3)]
    public void Every_frame_of_a_whole_bot_match_keeps_the_persons_character_framed(int seed, int level)
    {
        var prefs = MidlineGame.MemoryProfile();
        prefs.SetInt("BotLevel", level);
        prefs.SetString("PlayerName", "Maximilian Longname");
        var game = new GameFixture("BotMainGame", prefs, seed, computerPlayers: true);
        var probes = new List<FramingProbe>();
        // The handler puts steering and a probe into each scene as it loads, since components of
        // one scene do not carry over to the next. The fixture has already loaded its first scene
        // by now, which is why the test loads BotMainGame again below.
        game.Host.SceneLoaded = s =>
        {
            ComputerPlayers.SteerPersonsCharacter(s);
            if (StagePlan.StageNumber(MatchMode.Bot, s.Name) > 0)
            {
                probes.Add(FramingProbe.Into(s));
            }
        };
        game.Host.LoadScene("BotMainGame");
        game.RunFrame();
        // The pattern "is not > 0" also holds for null, so the wait ends on any scene without a
        // stage number. Four stages of 47 s need 188 s, within the limit of 260 s.
        Assert.True(game.RunUntil(() => StagePlan.StageNumber(MatchMode.Bot, game.SceneName) is not > 0, 260));
        Assert.Equal(4, probes.Count);
        Assert.Empty(probes.SelectMany(p => p.Faults));
        // A probe that finds no camera or no CameraFraming leaves its loop at once with no faults
        // and zero frames; the frame count rules out passing that way.
        Assert.All(probes, p => Assert.True(p.Frames > 100));
        // The zoom and its moves were there to be framed.
        Assert.True(probes.Sum(p => p.ZoomedFrames) > 100 && probes.Sum(p => p.MovingFrames) > 50);
    }

    [Fact]
    public void A_zoom_on_a_crossing_moves_the_view_in_easing_steps_never_in_a_jump()
    {
        var s = new Players.StageFixture();
        var camera = s.Game.Scene.MainCamera!;
        var before = camera.ViewCentre;
        s.Manager.zoomCameraIn(-7);
        var steps = new List<float>();
        // 90 frames are 1.5 s of game time, and each step is the distance the view centre covers
        // in one frame.
        for (var i = 0; i < 90; i++)
        {
            var from = camera.ViewCentre;
            s.Game.RunFrame();
            steps.Add(Vector2.Distance(from, camera.ViewCentre));
        }
        // The rest position jumps by 7 at once; the view covers it over many frames, the biggest step small.
        Assert.True(steps.Max() < 1f, string.Join(", ", steps.Take(5)));
        Assert.True(Vector2.Distance(before, camera.ViewCentre) > 2f);
        // The three checks work together: no step reaches 1, the whole move is more than 2, and
        // more than 20 frames take part, so neither a jump nor a camera that stands still passes.
        Assert.True(steps.Count(d => d > 1e-3f) > 20);
    }

    [Fact]
    public void An_online_stage_keeps_each_devices_own_character_framed_on_all_four_through_a_crossing()
    {
        using var room = new RoomFixture();
        room.RunUntilStage("mainGame", 5);
        // The probes can only go in once the stage has loaded, because each belongs to its
        // device's current scene.
        var probes = room.Devices.Select(d => FramingProbe.Into(d.Host.Scene!)).ToArray();
        room.Rig.Run(1);
        // The master's Raider is pushed over the line: every device zooms on the raid.
        var raider = RoomFixture.Character(room.Master, "Attacker Right");
        // Only the master's copy is pushed; the other devices have to learn of the crossing
        // through the room for their own cameras to zoom.
        raider._body!.Velocity = new Vector2(-9, -2.5f);
        room.Rig.Run(1.5);
        raider._body!.Velocity = new Vector2(-6, 0);
        room.Rig.Run(5);
        Assert.Empty(probes.SelectMany(p => p.Faults));
        Assert.All(probes, p => Assert.True(p.ZoomedFrames > 60, $"{p.ZoomedFrames} zoomed of {p.Frames} frames, raider at {raider.gameObject.Position}"));
        // The probe reports no framing fault while Framed is null, so this makes sure that each
        // device really had a character to keep in view.
        Assert.All(room.Devices, d => Assert.NotNull(d.Host.Scene!.MainCamera!.GetComponent<CameraFraming>()!.Framed));
    }

    [Fact]
    public void The_whole_lesson_keeps_the_character_of_each_step_framed_and_marks_only_it_as_the_persons()
    {
        var prefs = MidlineGame.MemoryProfile();
        prefs.SetString("PlayerName", "Ada");
        var lesson = new LessonDriver(prefs);
        var probe = FramingProbe.Into(lesson.Game.Scene);
        var seen = new Dictionary<int, string>();
        // Requires exactly one marked character at the moment of the call and files its name under
        // the current step. A second call in the same step replaces the name, so the dictionary
        // holds the last one seen.
        void Marked()
        {
            var marked = OwnMarked(lesson.Game.Scene).ToList();
            Assert.True(marked.Count == 1, $"step {lesson.Manager.currentStage}: {string.Join(", ", marked)}");
            seen[lesson.Manager.currentStage] = marked[0];
        }

        lesson.Game.RunFrame();
        Marked();
        lesson.PlayRaiderLesson();
        Marked();
        Assert.True(lesson.RunUntil(() => lesson.PopUpOpen, 1.1));
        lesson.Ok();
        lesson.GrabTheRaider();
        Marked();
        Assert.True(lesson.RunUntil(() => lesson.PopUpOpen, 6.5));
        lesson.Ok();
        lesson.Tap(Midline.Engine.Input.Key.Q);
        Assert.True(lesson.RunUntil(() => lesson.PopUpOpen, 3.2));
        lesson.Ok();
        Marked();
        var defender = lesson.Defender.gameObject;
        Assert.True(lesson.SteerTo(lesson.Support, new Vector2(defender.Position.X, defender.Position.Y), () => lesson.PopUpOpen, 15));
        Marked();

        // Five calls of Marked leave three entries: some calls fall in the same step, and none
        // falls in step 1 or 2.
        Assert.Equal(new Dictionary<int, string> { [0] = "Attacker Left", [3] = "Defender Right", [4] = "Mine Left" }, seen);
        Assert.Empty(probe.Faults);
        Assert.True(probe.ZoomedFrames > 100 && probe.MovingFrames > 50);
    }

    // The characters that show the marks of one's own now: the halo and pointer, and the own nose.
    internal static IEnumerable<string> OwnMarked(Midline.Engine.Core.Scene scene) =>
        scene.FindComponents<CharacterBody>()
            .Where(c => c.gameObject.ActiveInHierarchy)
            .Where(c => c.gameObject.FindChild("OwnHalo") is { ActiveInHierarchy: true } halo && halo.GetComponent<SpriteRenderer>()!.rendererEnabled
                || c.GetComponent<FacingMarker>() is { IsOwn: true })
            .Select(c => c.gameObject.Name);
}
