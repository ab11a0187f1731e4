using Midline.Game.Frontend;
using Midline.Game.Replays;

namespace Midline.Desktop.CommandLine;

/// <summary>
/// "replay FILE --verify": plays a recorded match again headless and checks every frame's fingerprint and the final
/// score against the recording's; an online match also every message the device sent. A file that is no replay, another version's or damaged is refused in one
/// line, and nothing is written anywhere.
/// </summary>
public static class ReplayCommand
{
    /// <summary>What the command takes.</summary>
    public const string Usage = "usage: midline replay FILE [--verify] [--speed 0.5|1|2|4] [--stage N] [--paused] [--screenshot PNG --quit-after SECONDS] [--window-size WxH]";

    /// <summary>Runs the command; 0 when the replay agrees, 1 when it does not or cannot be read.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var view = ViewArguments.Parse(args);
        var path = view.Path;
        ReplayFile file;
        try
        {
            file = ReplayFile.Decode(Read(path), ReleaseVersion.Text);
        }
        catch (ReplayFileException e)
        {
            stderr.WriteLine($"midline: {path}: {e.Message}");
            return 1;
        }
        if (!view.Verify)
        {
            return Watch(file, view);
        }
        var check = new ReplayPlayer(file).Verify();
        if (file.Online is { } online)
        {
            // An online match as this device saw it: each frame's fingerprint, every message it sent and the room's score.
            var verdict = check.Passed ? "every frame, every message sent and the score agree"
                : check.FirstDifferentFrame is { } f ? $"frame {f} differs from the recording"
                : check.FirstDifferentSend is { } s ? $"frame {s} sent other than the recording"
                : "the score differs from the recording";
            var room = online.RoomCode.Length > 0 ? $"room {online.RoomCode}" : "random room";
            var seat = online.Seat >= 0 ? $"seat {online.Seat + 1}" : "no seat";
            stdout.WriteLine($"{Path.GetFileName(path)}: online match, {room}, {seat}, {check.Frames} frames, {online.Arrivals.Count} arrivals, "
                + $"{check.Sent} messages sent, score Blue {check.Right} : Red {check.Left} (recorded {file.Right} : {file.Left}): {verdict}");
        }
        else
        {
            var verdict = check.Passed ? "every frame and the score agree" : check.FirstDifferentFrame is { } f
                ? $"frame {f} differs from the recording" : "the score differs from the recording";
            stdout.WriteLine($"{Path.GetFileName(path)}: bot match, level {file.Level}, seed {file.Seed}, {check.Frames} frames, "
                + $"score {check.Right}:{check.Left} (recorded {file.Right}:{file.Left}): {verdict}");
        }
        return check.Passed ? 0 : 1;
    }

    // The window shows the match through the viewer; with no display, one line says so.
    private static int Watch(ReplayFile file, ViewArguments view)
    {
        if (FrameLoop.DisplayProbe.Problem() is string problem)
        {
            throw new NoDisplayException(problem);
        }
        var viewer = new ReplayViewer(file) { QuitsWindow = true, Speed = view.Speed, Playing = !view.Paused, QuitAfter = view.QuitAfter };
        if (view.Stage is { } stage)
        {
            viewer.SeekStage(stage);
        }
        return FrameLoop.WindowRunner.Run(viewer.Host, new FrameLoop.WindowOptions
        {
            Driver = viewer,
            ScreenshotPath = view.Screenshot,
            Size = view.Size,
            Sound = false,
            Opened = window => viewer.Painter = window.Painter,
        });
    }

    private static byte[] Read(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                throw new ReplayFileException("this is a folder, not a replay");
            }
            using var stream = File.OpenRead(path);
            if (stream.Length > ReplayFile.MaxBytes)
            {
                throw new ReplayFileException("this is too large to be a Midline replay");
            }
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException(e is FileNotFoundException or DirectoryNotFoundException ? "no such file"
                : e is UnauthorizedAccessException ? "permission denied" : e.Message);
        }
    }
}
