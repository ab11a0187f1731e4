/*
 * Moves through three states: waiting, measuring and done. FrameStarted makes both changes by
 * comparing game time with the window's bounds, while the other callbacks add CPU time only during
 * measuring. Each frame must call FrameStarted, DrawStarted, DrawEnded and FrameEnded in that
 * order and on the same thread, because the readings are differences of the calling thread's
 * clock. Figures can be asked for only after a frame has started past the window's end.
 */
using Midline.Desktop.Drawing;
using Midline.Desktop.FrameLoop;

namespace Midline.FrameBench;

/// <summary>
/// Times the frames that start inside a measuring window of game time: update and draw CPU of the main thread
/// frame by frame, and the main thread's and the process's CPU over the whole span (waits between frames included).
/// </summary>
internal sealed class FrameMeter(Func<double> gameTime, double from, double until, Func<DrawTally?> tally) : IFrameMeter
{
    private double _frameStart, _drawStart, _drawTotal, _workTotal;
    private double _threadStart, _processStart, _wallStart;
    private double _threadEnd, _processEnd, _wallEnd;
    private ThreadTimes _others;
    private int _frames;
    private bool _measuring, _done;
    private DrawnPerFrame? _drawn;

    public void FrameStarted()
    {
        var t = gameTime();
        // The small tolerance lets a frame count when rounding leaves its game time just short of
        // the bound.
        if (!_measuring && !_done && t >= from - 1e-9)
        {
            _measuring = true;
            _others = ThreadTimes.Read();
            (_threadStart, _processStart, _wallStart) = (CpuClock.Thread(), CpuClock.Process(), Wall());
            // Drops what the warm-up frames drew, so the averages cover measured frames alone.
            tally()?.Clear();
        }
        else if (_measuring && t >= until - 1e-9)
        {
            // Cleared before the count below, so the closing frame is left out: a window from 20
            // to 30 at 60 frames per game second holds 600.
            _measuring = false;
            _done = true;
            (_threadEnd, _processEnd, _wallEnd) = (CpuClock.Thread(), CpuClock.Process(), Wall());
            _others = ThreadTimes.Read() - _others;
            _drawn = PerFrame(tally(), _frames);
        }
        if (_measuring)
        {
            _frames++;
        }
        _frameStart = CpuClock.Thread();
    }

    public void DrawStarted() => _drawStart = CpuClock.Thread();

    public void DrawEnded()
    {
        if (_measuring)
        {
            _drawTotal += CpuClock.Thread() - _drawStart;
        }
    }

    public void FrameEnded()
    {
        if (_measuring)
        {
            _workTotal += CpuClock.Thread() - _frameStart;
        }
    }

    /// <summary>The figures, once the measuring window has passed.</summary>
    public FrameFigures Figures(string renderer, bool multisampled)
    {
        if (!_done || _frames == 0)
        {
            throw new InvalidOperationException("the run ended before the measuring window did");
        }
        var n = _frames;
        // Drawing happens inside the frame's work, so update time is the work less the drawing.
        return new FrameFigures(n, 1000 * (_workTotal - _drawTotal) / n, 1000 * _drawTotal / n, 1000 * (_threadEnd - _threadStart) / n,
            1000 * (_processEnd - _processStart) / n, 1000 * _others.Renderer / n, 1000 * _others.Runtime / n, n / (_wallEnd - _wallStart), renderer, multisampled, _drawn!);
    }

    private static double Wall() => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

    /// <summary>
    /// Without a tally every average is zero. The casts keep fractions: 5 circles over 2 frames is
    /// 2.5.
    /// </summary>
    private static DrawnPerFrame PerFrame(DrawTally? t, int frames) => t == null
        ? new DrawnPerFrame(0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0)
        : new DrawnPerFrame((double)t.Round.Count / frames, (double)t.Cornered.Count / frames, (double)t.Large.Count / frames,
            (double)t.RoundOutlines / frames, (double)t.CornerOutlines / frames, t.OutlineSpan / frames, t.OutlineWidth / frames,
            (double)t.Texts / frames, (double)t.Glyphs / frames, t.Round.Area / frames, t.Cornered.Area / frames, t.Large.Area / frames,
            t.TextPixels / frames);
}
