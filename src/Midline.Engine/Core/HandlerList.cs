namespace Midline.Engine.Core;

/// <summary>
/// The components of a scene that override one per-frame handler, in the order the handlers run: object by
/// object in creation order, and on one object in the order its components were added.
/// </summary>
internal sealed class HandlerList
{
    private readonly List<Component> _components = new();
    private Component[] _snapshot = Array.Empty<Component>();
    private bool _changed;
    private bool _destroyedSome;

    public void Add(Component c)
    {
        var count = _components.Count;
        if (count == 0 || Compare(_components[count - 1], c) <= 0)
        {
            _components.Add(c);
        }
        else
        {
            // A component added later to an older object takes that object's place.
            var lo = 0;
            var hi = count;
            while (lo < hi)
            {
                var mid = (lo + hi) / 2;
                if (Compare(_components[mid], c) <= 0)
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid;
                }
            }
            _components.Insert(lo, c);
        }
        _changed = true;
    }

    /// <summary>Destroyed components leave the list before the next pass.</summary>
    public void NoteDestroyed() => _destroyedSome = true;

    /// <summary>The list as it stands at the start of a pass; what is added during the pass waits for the next.</summary>
    public Component[] Snapshot()
    {
        if (_destroyedSome)
        {
            _destroyedSome = false;
            // Compacted in place: no predicate to call per component, and the list keeps its order.
            var kept = 0;
            for (var i = 0; i < _components.Count; i++)
            {
                var c = _components[i];
                if (!c.Destroyed)
                {
                    _components[kept++] = c;
                }
            }
            if (kept < _components.Count)
            {
                _components.RemoveRange(kept, _components.Count - kept);
                _changed = true;
            }
        }
        if (_changed)
        {
            _snapshot = _components.ToArray();
            _changed = false;
        }
        return _snapshot;
    }

    private static int Compare(Component a, Component b)
    {
        var byObject = a.gameObject.Order.CompareTo(b.gameObject.Order);
        return byObject != 0 ? byObject : a.IndexOnObject.CompareTo(b.IndexOnObject);
    }
}
