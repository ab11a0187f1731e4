using System.Numerics;
using Midline.Engine.Physics;
using Midline.Engine.Rendering;
using Midline.Engine.Timing;

namespace Midline.Engine.Core;

/// <summary>A loaded scene: its objects, physics world, timed sequences and camera.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private readonly List<GameObject> _all = new();
    private readonly List<Component> _toStart = new();
    private readonly List<(GameObject Obj, double Due)> _pendingDestroy = new();
    private readonly List<GameObject> _dueNow = new();
    private readonly HandlerList _updaters = new();
    private readonly HandlerList _fixedUpdaters = new();
    private bool _running;
    private long _nextOrder;
    private long _pausedTicks;

    internal Scene(GameHost host, string name)
    {
        Host = host;
        Name = name;
        Sequences = new SequenceScheduler(this);
        Physics = new PhysicsWorld(this);
    }

    /// <summary>The host running this scene.</summary>
    public GameHost Host { get; }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>The scene's timed sequences.</summary>
    public SequenceScheduler Sequences { get; }

    /// <summary>The scene's physics world.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>Top-level objects in creation order.</summary>
    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Every live object in creation order.</summary>
    public IReadOnlyList<GameObject> AllObjects => _all;

    /// <summary>True once the scene has been replaced.</summary>
    public bool IsUnloaded { get; private set; }

    /// <summary>
    /// While set, the host's frames leave the scene's bodies, every-frame handlers, timed sequences and
    /// delayed destroys where they are (a pause menu); the UI still takes presses and the frame still ends.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Which presses move the menu focus here; a screen whose own controls use the arrows or the pads takes them back.</summary>
    public Input.MenuNavigation MenuNavigation { get; set; } = Input.MenuNavigation.All;

    /// <summary>The button or text field the menu focus is on, or null.</summary>
    public Component? Focused { get; internal set; }

    /// <summary>The scene's own clock: the host's game time less the frames the scene spent paused. Timed waits run on it.</summary>
    public double Time => _pausedTicks == 0 ? Host.Clock.Time : FrameClock.ToSeconds(Host.Clock.Ticks - _pausedTicks);

    /// <summary>The camera the world is drawn through: the first shown one.</summary>
    public Camera2D? MainCamera
    {
        get
        {
            foreach (var o in _all)
            {
                if (o.ActiveInHierarchy && o.GetComponent<Camera2D>() is { Enabled: true } cam)
                {
                    return cam;
                }
            }
            return null;
        }
    }

    /// <summary>Creates an object, optionally under a parent.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var obj = new GameObject(this, name, _nextOrder++);
        _all.Add(obj);
        if (parent == null)
        {
            _roots.Add(obj);
        }
        else
        {
            obj.SetParent(parent);
        }
        return obj;
    }

    /// <summary>Creates an object at a world position and rotation.</summary>
    public GameObject CreateObject(string name, Vector3 position, float rotation = 0, GameObject? parent = null)
    {
        var obj = CreateObject(name, parent);
        obj.Position = position;
        obj.Rotation = rotation;
        return obj;
    }

    /// <summary>Makes a copy of a registered template at a position and rotation; in a running scene it wakes at once.</summary>
    public GameObject? Instantiate(string template, Vector3 position, float rotation = 0)
    {
        var obj = Host.Catalog.BuildTemplate(this, template, position, rotation);
        if (obj != null && _running)
        {
            WakeTree(obj);
        }
        return obj;
    }

    /// <summary>Destroys an object and its children, now or after a delay in game seconds.</summary>
    public void Destroy(GameObject obj, double delaySeconds = 0)
    {
        if (delaySeconds > 0)
        {
            _pendingDestroy.Add((obj, Time + delaySeconds));
            return;
        }
        DestroyNow(obj);
    }

    /// <summary>The first shown object with this name.</summary>
    public GameObject? Find(string name)
    {
        var slash = name.IndexOf('/');
        if (slash >= 0)
        {
            var rootName = name.AsSpan(0, slash);
            GameObject? root = null;
            foreach (var o in _all)
            {
                if (o.ActiveInHierarchy && rootName.SequenceEqual(o.Name))
                {
                    root = o;
                    break;
                }
            }
            var child = root?.FindChild(name.AsSpan(slash + 1));
            return child is { ActiveInHierarchy: true } ? child : null;
        }
        foreach (var o in _all)
        {
            if (o.Name == name && o.ActiveInHierarchy)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>The first object with this name, shown or hidden.</summary>
    public GameObject? FindIncludingHidden(string name)
    {
        foreach (var o in _all)
        {
            if (o.Name == name && !o.IsDestroyed)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>The first shown object with this tag.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in _all)
        {
            if (o.Tag == tag && o.ActiveInHierarchy)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>The first component of the type on any object, shown or hidden.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var o in _all)
        {
            if (!o.IsDestroyed && o.GetComponent<T>() is { } c)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Every component of the type on live objects.</summary>
    public IEnumerable<T> FindComponents<T>() where T : class
    {
        List<T>? found = null;
        foreach (var o in _all)
        {
            if (o.IsDestroyed)
            {
                continue;
            }
            foreach (var c in o.Components)
            {
                if (c is T t)
                {
                    (found ??= new List<T>()).Add(t);
                }
            }
        }
        return found?.ToArray() ?? [];
    }

    internal void AddRoot(GameObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    internal void Begin()
    {
        _running = true;
        foreach (var root in _roots.ToArray())
        {
            WakeTree(root);
        }
        RunPendingStarts();
    }

    internal void Unload()
    {
        foreach (var o in _all.ToArray())
        {
            foreach (var c in o.Components)
            {
                if (!c.Destroyed)
                {
                    c.Destroyed = true;
                    SafeCall(c, static x => x.OnDestroy());
                }
            }
        }
        IsUnloaded = true;
        _running = false;
        Physics.Dispose();
    }

    internal void OnComponentAdded(Component c)
    {
        if ((c.Handlers & Handlers.Update) != 0)
        {
            _updaters.Add(c);
        }
        if ((c.Handlers & Handlers.FixedUpdate) != 0)
        {
            _fixedUpdaters.Add(c);
        }
        if (_running && c.gameObject.ActiveInHierarchy)
        {
            Wake(c);
        }
    }

    internal void NotifyActiveChanged(GameObject obj, bool nowActive)
    {
        if (!_running)
        {
            return;
        }
        foreach (var o in obj.SelfAndDescendants())
        {
            if (o != obj && !o.ActiveSelf)
            {
                continue;
            }
            // Components added by these handlers are woken as they are added, not again here.
            var components = o.Components;
            var count = components.Count;
            for (var i = 0; i < count; i++)
            {
                var c = components[i];
                if (nowActive)
                {
                    Wake(c);
                }
                else if (c.Awoken && !c.Destroyed)
                {
                    SafeCall(c, static x => x.OnDisable());
                }
            }
            if (!nowActive)
            {
                // Sequences end with their object being hidden, as an engine's coroutines do.
                Sequences.StopAllOf(o);
            }
        }
    }

    internal void RunPendingStarts()
    {
        while (_toStart.Count > 0)
        {
            var batch = _toStart.ToArray();
            _toStart.Clear();
            foreach (var c in batch)
            {
                if (c.Started || c.Destroyed || !c.gameObject.ActiveInHierarchy)
                {
                    continue;
                }
                c.Started = true;
                SafeCall(c, static x => x.Start());
            }
        }
    }

    internal void RunFixedUpdates() => RunHandlers(_fixedUpdaters, fixedStep: true, pausedOnly: false);

    internal void RunUpdates() => RunHandlers(_updaters, fixedStep: false, pausedOnly: false);

    // Only components that override the handler are visited. Objects made during the pass wait for the next
    // one; so do components added during it (they have not started yet).
    private void RunHandlers(HandlerList handlers, bool fixedStep, bool pausedOnly)
    {
        foreach (var c in handlers.Snapshot())
        {
            if (!c.Started || !c.Enabled || c.Destroyed || (pausedOnly && !c.UpdatesWhilePaused))
            {
                continue;
            }
            var o = c.gameObject;
            if (!o.ActiveInHierarchy)
            {
                continue;
            }
            try
            {
                if (fixedStep)
                {
                    c.FixedUpdate();
                }
                else
                {
                    c.Update();
                }
            }
            catch (Exception e)
            {
                Host.Log.Error($"{c.GetType().Name} on {o.Name}: {e}");
            }
            if (IsUnloaded)
            {
                return;
            }
        }
    }

    // A paused frame does not count on the scene's clock; only the handlers that asked to run while paused run.
    internal void RunPausedFrame()
    {
        _pausedTicks += Host.Clock.FrameTicks;
        RunHandlers(_updaters, fixedStep: false, pausedOnly: true);
    }

    internal void RunDelayedDestroys()
    {
        if (_pendingDestroy.Count == 0)
        {
            return;
        }
        // The due ones leave the list first, in the order they were asked for, then go.
        var now = Time;
        _dueNow.Clear();
        var kept = 0;
        for (var i = 0; i < _pendingDestroy.Count; i++)
        {
            var pending = _pendingDestroy[i];
            if (pending.Due <= now + 1e-7)
            {
                _dueNow.Add(pending.Obj);
            }
            else
            {
                _pendingDestroy[kept++] = pending;
            }
        }
        if (_dueNow.Count == 0)
        {
            return;
        }
        _pendingDestroy.RemoveRange(kept, _pendingDestroy.Count - kept);
        foreach (var obj in _dueNow.ToArray())
        {
            DestroyNow(obj);
        }
    }

    // The engine's own calls pass a handler that needs no closure.
    internal void SafeCall(Component c, Action<Component> handler)
    {
        try
        {
            handler(c);
        }
        catch (Exception e)
        {
            // A failing behaviour is logged and the frame goes on, as the platform does.
            Host.Log.Error($"{c.GetType().Name} on {c.gameObject.Name}: {e}");
        }
    }

    internal void SafeCall(Component c, Action handler)
    {
        try
        {
            handler();
        }
        catch (Exception e)
        {
            // A failing behaviour is logged and the frame goes on, as the platform does.
            Host.Log.Error($"{c.GetType().Name} on {c.gameObject.Name}: {e}");
        }
    }

    private void WakeTree(GameObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var components = obj.Components;
        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            Wake(components[i]);
        }
        foreach (var child in obj.Children.ToArray())
        {
            WakeTree(child);
        }
    }

    private void Wake(Component c)
    {
        if (c.Destroyed)
        {
            return;
        }
        if (!c.Awoken)
        {
            c.Awoken = true;
            SafeCall(c, static x => x.Awake());
        }
        SafeCall(c, static x => x.OnEnable());
        if (!c.Started)
        {
            _toStart.Add(c);
        }
    }

    private void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        var tree = obj.SelfAndDescendants().ToArray();
        foreach (var o in tree)
        {
            foreach (var c in o.Components)
            {
                if (c.Destroyed)
                {
                    continue;
                }
                if (c.Awoken && o.ActiveInHierarchy)
                {
                    SafeCall(c, static x => x.OnDisable());
                }
                c.Destroyed = true;
                SafeCall(c, static x => x.OnDestroy());
            }
            Sequences.StopAllOf(o);
        }
        foreach (var o in tree)
        {
            o.IsDestroyed = true;
            _all.Remove(o);
        }
        _updaters.NoteDestroyed();
        _fixedUpdaters.NoteDestroyed();
        obj.Parent?.RemoveChild(obj);
        _roots.Remove(obj);
    }
}
