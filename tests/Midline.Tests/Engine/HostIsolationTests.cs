/*
 * Checks that state belongs to one host and that input between frames is counted correctly. The
 * first test runs two games in step and compares their scenes, profiles and clocks. The random
 * test compares two generators with equal seeds. The input test queues keys and clicks, runs
 * frames and reads the counts a KeyWatcher has gathered.
 */
using Midline.Engine.Core;
using Midline.Engine.Input;
using Midline.Engine.UI;
using Midline.Game;

namespace Midline.Tests.Engine;

public sealed class HostIsolationTests
{
    [Fact]
    public void Two_hosts_with_their_own_seeds_and_profiles_do_not_affect_each_other()
    {
        var prefsA = MidlineGame.MemoryProfile();
        var prefsB = MidlineGame.MemoryProfile();
        prefsB.SetString("PlayerName", "Bea");
        var a = new GameFixture("companyLogo", prefsA, seed: 1);
        var b = new GameFixture("PreMatchScene", prefsB, seed: 2);
        // The hosts take turns frame by frame, so any state they shared would be mixed up during
        // the run and not only at its start.
        for (var i = 0; i < 11 * 60; i++)
        {
            a.RunFrame();
            b.RunFrame();
            if (i == 10)
            {
                b.Host.Input.TypeText("typed into b only");
            }
        }
        Assert.Equal("userNameScene", a.SceneName);
        Assert.Equal("PreMatchScene", b.SceneName);
        Assert.False(prefsA.HasKey("PlayerName"));
        Assert.False(prefsA.HasKey("GameCount"));
        Assert.Equal(1, prefsB.GetInt("GameCount"));
        // 11 × 60 frames of a sixtieth of a second come to 11 seconds on each clock; a shared
        // clock would run twice as far.
        Assert.Equal(11.0, a.Host.Clock.Time, 6);
        Assert.Equal(11.0, b.Host.Clock.Time, 6);
    }

    [Fact]
    public void Same_seed_same_draws_per_host()
    {
        var x = new GameRandom(42);
        var y = new GameRandom(42);
        // Both sequences are lazy, so the draws are made during the comparison; each generator
        // must keep its own position for them to agree.
        Assert.Equal(Enumerable.Range(0, 5).Select(_ => x.Range(-1f, 1f)), Enumerable.Range(0, 5).Select(_ => y.Range(-1f, 1f)));
    }

    /// <summary>
    /// Counts presses and held frames apart, since a held key adds to the second on each frame but
    /// to the first only once. Clicks is raised by the button's handler, not by Update.
    /// </summary>
    private sealed class KeyWatcher : Component
    {
        public int SpacePresses;
        public int SpaceFramesHeld;
        public int Clicks;

        public override void Update()
        {
            if (Host.Input.GetKeyDown(Key.Space))
            {
                SpacePresses++;
            }
            if (Host.Input.GetKey(Key.Space))
            {
                SpaceFramesHeld++;
            }
        }
    }

    [Fact]
    public void A_key_tapped_between_frames_and_a_quick_click_are_each_seen_once()
    {
        KeyWatcher? w = null;
        UiButton? button = null;
        var host = EngineFixture.HostWith(s =>
        {
            w = s.CreateObject("watcher").AddComponent(new KeyWatcher());
            var b = s.CreateObject("PlayButton");
            b.AddComponent(new UiElement());
            button = b.AddComponent(new UiButton());
            button.OnClick("play", () => w!.Clicks++);
        });
        // Down and up before the next frame begins: a tap the window saw only in its queue.
        host.Input.KeyDown(Key.Space);
        host.Input.KeyUp(Key.Space);
        host.Input.ClickButton(button!);
        host.RunFrame(EngineFixture.Frame);
        // A second frame with no new input shows that neither the tap nor the click is delivered
        // again.
        host.RunFrame(EngineFixture.Frame);
        Assert.Equal((1, 1, 1), (w!.SpacePresses, w.SpaceFramesHeld, w.Clicks));

        // Two taps in one frame still make one press of that frame; a held key stays held.
        host.Input.Tap(Key.Space);
        host.Input.Tap(Key.Space);
        // Here the click goes by the name given to OnClick, not by the object's name, PlayButton.
        host.Input.ClickButton("play");
        host.RunFrame(EngineFixture.Frame);
        Assert.Equal((2, 2), (w.SpacePresses, w.Clicks));
        host.Input.KeyDown(Key.Space);
        host.RunSeconds(0.1);
        Assert.Equal(3, w.SpacePresses);
        // The two tapped frames gave one held frame each, and 0.1 seconds adds six frames of a
        // sixtieth with the key down.
        Assert.Equal(2 + 6, w.SpaceFramesHeld);
    }
}
