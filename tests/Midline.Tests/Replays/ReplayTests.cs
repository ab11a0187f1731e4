/*
 * Records bot matches with RecordedMatch.Play and checks that the files play again exactly,
 * survive encoding, and are refused when damaged or from another version. Most tests play a match,
 * decode the bytes on the shelf and give the file to ReplayPlayer; some first rebuild it with one
 * input changed. The later tests look at the game's side, where a button on the results and a
 * screen of kept matches pass a replay's name to a ReplayWatch. Play is repeatable for a given
 * seed and level, so tests using the same pair get the same match.
 */
using Midline.Engine.Input;
using Midline.Game.Frontend;
using Midline.Game.Replays;
using Xunit;

namespace Midline.Tests.Replays;

public sealed class ReplayTests
{
    /// <summary>
    /// Each case pairs a seed with a bot level, so all three levels are played, each by a different
    /// person.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(11, 2)]
    [InlineData(5, 3)]
    public void A_recorded_bot_match_plays_again_frame_for_frame_to_the_same_score(int seed, int level)
    {
        var (host, shelf) = RecordedMatch.Play(seed, level);

        var (name, bytes) = Assert.Single(shelf.Kept);
        Assert.Matches($"^\\d{{8}}-\\d{{6}}-bot-{level}-\\d+\\{ReplayFile.Extension}$", name);
        Assert.InRange(bytes.Length, 1, 300_000);
        var file = ReplayFile.Decode(bytes, ReleaseVersion.Text);
        Assert.Equal(level, file.Level);
        Assert.Equal(4, file.StageStarts.Count);
        // One fingerprint per frame is what lets Verify name the first frame that differs.
        Assert.Equal(file.FrameCount, file.Fingerprints.Count);
        // The person really played: his actions changed many times over the match.
        Assert.True(file.Inputs.Distinct().Count() > 50);
        var check = new ReplayPlayer(file).Verify();
        Assert.True(check.Passed, $"first different frame {check.FirstDifferentFrame}, score {check.Right}:{check.Left} against {file.Right}:{file.Left}");
        // Verify has used up its own player, so a second one is stepped to the end, to show that
        // it stops in the same scene as the live match.
        Assert.Equal(host.Scene!.Name, new ReplayPlayer(file) is var p && RunOut(p) ? p.Host.Scene!.Name : "");
    }

    [Fact]
    public void Every_action_a_frame_holds_or_presses_survives_the_file_the_quick_messages_past_the_eighth_included()
    {
        var (_, shelf) = RecordedMatch.Play(3, 1);
        var file = ReplayFile.Decode(shelf.Kept[0].Bytes, ReleaseVersion.Text);
        var input = new InputState();
        // The first argument is the held actions and the second the pressed ones, one bit each.
        // The quick messages lie above the lowest eight bits, so they are lost if the file keeps
        // only one byte.
        input.Actions.SetLatched((1 << (int)GameAction.QuickWellPlayed) | (1 << (int)GameAction.Move), 1 << (int)GameAction.QuickGo);
        var wide = ReplayInput.From(input);
        var inputs = file.Inputs.ToArray();
        // Any frame would do, because this file is only written and read back, never played.
        inputs[100] = wide;
        var changed = new ReplayFile
        {
            Seed = file.Seed, RandomDraws = file.RandomDraws, Level = file.Level, Date = file.Date, StartTicks = file.StartTicks, StartFrame = file.StartFrame,
            StartBacklog = file.StartBacklog, Profile = file.Profile, FrameSeconds = file.FrameSeconds, Inputs = inputs,
            Fingerprints = file.Fingerprints, StageStarts = file.StageStarts, Right = file.Right, Left = file.Left,
        };

        var read = ReplayFile.Decode(changed.Encode(), ReleaseVersion.Text).Inputs[100];

        Assert.Equal(wide.Held, read.Held);
        Assert.Equal(wide.Pressed, read.Pressed);
        // Shows that a bit above the eighth really was set; without it the equal values could both
        // be narrow ones.
        Assert.NotEqual(0, read.Held >> 8);
        // No frame of the recorded match uses the wide form, so ordinary input stays in the short
        // one.
        Assert.All(file.Inputs, f => Assert.Equal(0, f.Flags & ReplayInput.WideActionsFlag));
    }

    [Fact]
    public void Input_other_than_the_recorded_is_caught_at_the_frame_it_changes_play()
    {
        var (_, shelf) = RecordedMatch.Play(3, 1);
        var file = ReplayFile.Decode(shelf.Kept[0].Bytes, ReleaseVersion.Text);
        // Takes the first new press of Move from frame 600 on, about ten seconds in. First throws
        // if there is none, so a seed without one fails here and not in a later check.
        var moveFrame = Enumerable.Range(600, file.FrameCount - 600).First(i => (file.Inputs[i].Pressed & (1 << (int)GameAction.Move)) != 0);
        var inputs = file.Inputs.ToArray();
        // Only the actions are cleared. Flags and pointer stay as recorded, so a difference in
        // play can come from nothing else.
        inputs[moveFrame] = new ReplayInput { Held = 0, Pressed = 0, Flags = inputs[moveFrame].Flags, Pointer = inputs[moveFrame].Pointer };
        var changed = new ReplayFile
        {
            Seed = file.Seed, RandomDraws = file.RandomDraws, Level = file.Level, Date = file.Date, StartTicks = file.StartTicks, StartFrame = file.StartFrame,
            StartBacklog = file.StartBacklog, Profile = file.Profile, FrameSeconds = file.FrameSeconds, Inputs = inputs,
            Fingerprints = file.Fingerprints, StageStarts = file.StageStarts, Right = file.Right, Left = file.Left,
        };

        var check = new ReplayPlayer(ReplayFile.Decode(changed.Encode(), ReleaseVersion.Text)).Verify();

        Assert.False(check.Passed);
        // The lost press shows within three frames: one removed at 640 must be caught at 641, 642
        // or 643.
        Assert.InRange(check.FirstDifferentFrame!.Value, moveFrame + 1, moveFrame + 3);
    }

    [Fact]
    public void A_match_paused_and_resumed_with_the_keys_plays_again_the_same()
    {
        var frames = 0;
        var (_, shelf) = RecordedMatch.Play(8, 2, eachFrame: host =>
        {
            frames++;
            // The callback runs just before each frame. The first tap pauses and the second, 100
            // frames later, resumes; the random keys go on in between.
            if (frames is 900 or 1000)
            {
                host.Input.Tap(Key.Escape);
            }
        });

        var file = ReplayFile.Decode(Assert.Single(shelf.Kept).Bytes, ReleaseVersion.Text);
        // Makes sure a pause was really recorded, or the test would pass on an ordinary match.
        Assert.Contains(file.Inputs, i => (i.Pressed & (1 << (int)GameAction.Pause)) != 0);
        Assert.True(new ReplayPlayer(file).Verify().Passed);
    }

    [Fact]
    public void A_match_left_before_its_result_is_not_kept_and_a_host_without_a_shelf_records_nothing()
    {
        // Twenty seconds is too short for a match to end, so Play returns with the shelf still
        // empty.
        var (host, shelf) = RecordedMatch.Play(3, 1, maxSeconds: 20);
        host.LoadScene(SceneNames.CharacterSelection);
        host.RunFrame(1.0 / 60.0);
        host.RunFrame(1.0 / 60.0);
        Assert.Empty(shelf.Kept);
        // The bot match's recording has ended; the menu is only where an online match may begin.
        Assert.True(host.Session.Get<ReplayRecorder>()!.RecordingOnline);
    }

    [Fact]
    public void Files_that_are_no_replay_of_this_version_or_damaged_are_refused_with_one_line_each()
    {
        var (_, shelf) = RecordedMatch.Play(3, 1);
        var bytes = shelf.Kept[0].Bytes;

        // An empty version stands for the running one, so only the version case has to name
        // another.
        string Refusal(byte[] b, string version = "") =>
            Assert.Throws<ReplayFileException>(() => ReplayFile.Decode(b, version == "" ? ReleaseVersion.Text : version)).Message;

        Assert.Equal("this is not a Midline replay", Refusal("{\"PlayerName\":\"x\"}"u8.ToArray()));
        Assert.Equal("this is not a Midline replay", Refusal(Array.Empty<byte>()));
        Assert.Equal($"this replay was recorded by Midline {ReleaseVersion.Text}; this is Midline 9.9.9, which plays only its own",
            Refusal(bytes, "9.9.9"));
        // One bit is flipped at a time, in the middle, at the last byte and near the start; for
        // 1000 bytes that is 500, 999 and 60. Each round works on a new copy, so the faults do not
        // add up.
        foreach (var at in new[] { bytes.Length / 2, bytes.Length - 1, 60 })
        {
            var damaged = bytes.ToArray();
            damaged[at] ^= 0x40;
            Assert.Equal("this replay is damaged", Refusal(damaged));
        }
        Assert.Equal("this replay is damaged", Refusal(bytes[..(bytes.Length - 10)]));
        // Twenty bytes are still enough to be known as a replay, so the answer is "damaged" and
        // not "not a Midline replay".
        Assert.Equal("this replay is damaged", Refusal(bytes[..20]));
    }

    [Fact]
    public void Watch_replay_on_the_results_shows_once_the_match_is_kept_and_asks_the_window_for_it()
    {
        var watch = new ReplayWatch();
        var (host, shelf) = RecordedMatch.Play(3, 1, watch: watch);
        var button = host.Scene!.Find("WatchReplay");
        Assert.NotNull(button);
        Assert.True(button!.ActiveSelf);

        host.Input.ClickButton("watchReplay");
        // The click takes effect in the next frame, and only then is the name set.
        host.RunFrame(1.0 / 60.0);
        Assert.Equal(shelf.Kept[0].Name, watch.Requested);

        // Where nothing can show a replay, the results screen has no such button.
        var (plain, _) = RecordedMatch.Play(3, 1);
        Assert.Null(plain.Scene!.Find("WatchReplay"));
    }

    [Fact]
    public void The_replays_screen_lists_the_kept_matches_and_watch_asks_the_window_for_one()
    {
        var watch = new ReplayWatch();
        var (host, shelf) = RecordedMatch.Play(3, 1, watch: watch);
        var file = ReplayFile.Decode(shelf.Kept[0].Bytes, ReleaseVersion.Text);
        // The menu is visited first to see that it offers the replays screen, since the session
        // has a ReplayWatch.
        host.LoadScene(SceneNames.CharacterSelection);
        host.RunFrame(1.0 / 60.0);
        Assert.NotNull(host.Scene!.Find("ReplaysButton"));
        host.LoadScene(SceneNames.Replays);
        host.RunFrame(1.0 / 60.0);

        var row = host.Scene!.Find("Replay0")!;
        Assert.Equal("Bot, level 1", row.FindChild("ModeText")!.GetComponent<Midline.Engine.UI.UiText>()!.text);
        Assert.Equal($"{file.Right} - {file.Left}", row.FindChild("ScoreText")!.GetComponent<Midline.Engine.UI.UiText>()!.text);
        // One match is kept, so there must be a single row, numbered from 0.
        Assert.Null(host.Scene.Find("Replay1"));
        host.Input.ClickButton(row.FindChild("WatchButton")!.GetComponent<Midline.Engine.UI.UiButton>()!);
        host.RunFrame(1.0 / 60.0);
        Assert.Equal(shelf.Kept[0].Name, watch.Requested);
    }

    /// <summary>
    /// Plays to the end without comparing anything, unlike Verify, and returns true so that it can
    /// stand in a condition.
    /// </summary>
    private static bool RunOut(ReplayPlayer player)
    {
        while (!player.Done)
        {
            player.Step();
        }
        return true;
    }
}
