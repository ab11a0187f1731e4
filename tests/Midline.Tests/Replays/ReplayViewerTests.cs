/*
 * Checks a recorded match played back through ReplayViewer, and the command line that opens one.
 * The viewer is sent forward to a stage, back to an earlier frame and on to the end, and its host
 * is compared with the fingerprints stored in the recording. The parsing tests need no recording.
 */
using Midline.Desktop.CommandLine;
using Midline.Game.Frontend;
using Midline.Game.Replays;
using Xunit;

namespace Midline.Tests.Replays;

public sealed class ReplayViewerTests
{
    [Fact]
    public void Going_to_a_stage_or_back_to_a_frame_shows_the_match_exactly_as_it_was_there()
    {
        var (_, shelf) = RecordedMatch.Play(11, 2);
        var file = ReplayFile.Decode(shelf.Kept[0].Bytes, ReleaseVersion.Text);
        var viewer = new ReplayViewer(file);

        viewer.SeekStage(3);
        Assert.Equal(SceneNames.BotThirdStage, viewer.Host.Scene!.Name);
        Assert.Equal(3, viewer.Stage);
        // Fingerprints[n - 1] belongs to the state after n frames, as with frame 500 and index 499
        // below. StageStarts counts from zero, so index 2 is stage 3.
        Assert.Equal(file.Fingerprints[file.StageStarts[2] - 1], ReplayFingerprint.Of(viewer.Host));

        // Back: played again from the start, headless.
        viewer.Seek(500);
        Assert.Equal(1, viewer.Stage);
        Assert.Equal(file.Fingerprints[499], ReplayFingerprint.Of(viewer.Host));

        viewer.Seek(file.FrameCount);
        Assert.Equal(4, viewer.Stage);
        // Checked only at the last frame, so that the whole recording has been played by then.
        Assert.Null(viewer.DifferentFrame);
    }

    [Theory]
    [InlineData(new[] { "x.mlreplay", "--verify" }, true, 1.0, null)]
    [InlineData(new[] { "--speed", "4", "x.mlreplay", "--stage", "3" }, false, 4.0, 3)]
    public void The_command_line_says_what_to_show(string[] args, bool verify, double speed, int? stage)
    {
        var view = ViewArguments.Parse(args);
        Assert.Equal("x.mlreplay", view.Path);
        Assert.Equal(verify, view.Verify);
        Assert.Equal(speed, view.Speed);
        Assert.Equal(stage, view.Stage);
    }

    [Theory]
    [InlineData("x.mlreplay", "--speed", "3")]
    [InlineData("x.mlreplay", "--stage", "5")]
    [InlineData("x.mlreplay", "y.mlreplay")]
    [InlineData("x.mlreplay", "--screenshot", "a.png")]
    [InlineData("--verify")]
    public void The_command_line_refuses_what_it_cannot_do(params string[] args) =>
        Assert.Throws<UsageException>(() => ViewArguments.Parse(args));
}
