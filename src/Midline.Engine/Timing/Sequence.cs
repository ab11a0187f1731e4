using System.Collections;
using Midline.Engine.Core;

namespace Midline.Engine.Timing;

/// <summary>A running timed sequence: an iterator that yields waits.</summary>
public sealed class Sequence
{
    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal Component Owner { get; }

    internal IEnumerator Routine { get; }

    internal double DueTime { get; set; }

    internal bool AtEndOfFrame { get; set; }

    internal long DueFrame { get; set; } = -1;

    /// <summary>True once the sequence has finished or been stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Stops the sequence; it never resumes.</summary>
    public void Stop() => IsDone = true;

    internal void Finish() => IsDone = true;
}
