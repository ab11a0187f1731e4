using System.Collections;
using Midline.Engine.Core;

namespace Midline.Engine.Timing;

/// <summary>Runs the timed sequences of one scene against the host's game clock.</summary>
public sealed class SequenceScheduler
{
    // Due times are compared with a small slack so that 300 frames of 1/60 s make exactly 5 s.
    private const double Slack = 1e-7;
    private readonly Scene _scene;
    private readonly List<Sequence> _running = new();

    internal SequenceScheduler(Scene scene) => _scene = scene;

    /// <summary>Number of sequences still running.</summary>
    public int Count => _running.Count(s => !s.IsDone);

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        var sequence = new Sequence(owner, routine);
        _running.Add(sequence);
        // Like any engine's coroutines, the body runs at once up to its first wait.
        Advance(sequence);
        return sequence;
    }

    internal void StopAll(Component owner)
    {
        foreach (var s in _running)
        {
            if (s.Owner == owner)
            {
                s.Stop();
            }
        }
    }

    internal void StopAllOf(GameObject obj)
    {
        foreach (var s in _running)
        {
            if (s.Owner.gameObject == obj)
            {
                s.Stop();
            }
        }
    }

    /// <summary>Resumes the sequences whose timed or next-frame wait has ended.</summary>
    internal void RunDue()
    {
        var now = _scene.Time;
        var frame = _scene.Host.Clock.FrameCount;
        var count = _running.Count;
        for (var i = 0; i < count && !_scene.IsUnloaded; i++)
        {
            var s = _running[i];
            if (s.IsDone || s.AtEndOfFrame)
            {
                continue;
            }
            if (s.DueFrame >= 0 ? frame >= s.DueFrame : s.DueTime <= now + Slack)
            {
                Advance(s);
            }
        }
        Compact();
    }

    /// <summary>Resumes the sequences waiting for the end of the frame.</summary>
    internal void RunEndOfFrame()
    {
        var count = _running.Count;
        for (var i = 0; i < count && !_scene.IsUnloaded; i++)
        {
            var s = _running[i];
            if (!s.IsDone && s.AtEndOfFrame)
            {
                Advance(s);
            }
        }
        Compact();
    }

    private void Advance(Sequence s)
    {
        if (s.Owner.Destroyed || s.Owner.gameObject.IsDestroyed)
        {
            s.Finish();
            return;
        }
        s.AtEndOfFrame = false;
        s.DueFrame = -1;
        bool more;
        try
        {
            more = s.Routine.MoveNext();
        }
        catch (Exception e)
        {
            _scene.Host.Log.Error($"sequence of {s.Owner.GetType().Name} on {s.Owner.gameObject.Name} failed: {e}");
            s.Finish();
            return;
        }
        if (!more || s.IsDone)
        {
            s.Finish();
            return;
        }
        var clock = _scene.Host.Clock;
        switch (s.Routine.Current)
        {
            case WaitSeconds w:
                s.DueTime = _scene.Time + w.Duration;
                break;
            case WaitRandom r:
                s.DueTime = _scene.Time + _scene.Host.Random.Range(r.Min, r.Max);
                break;
            case WaitEndOfFrame:
                s.AtEndOfFrame = true;
                break;
            default:
                // null or NextFrame: resume in the next frame.
                s.DueFrame = clock.FrameCount + 1;
                break;
        }
    }

    // Finished sequences leave the list in place, in order, without a predicate call for each.
    private void Compact()
    {
        var kept = 0;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _running[i];
            if (!s.IsDone)
            {
                if (kept != i)
                {
                    _running[kept] = s;
                }
                kept++;
            }
        }
        if (kept < count)
        {
            _running.RemoveRange(kept, count - kept);
        }
    }
}
