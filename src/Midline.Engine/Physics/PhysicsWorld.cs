using System.Runtime.CompilerServices;
using Midline.Engine.Core;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Midline.Engine.Physics;

/// <summary>The scene's physics world: steps Aether, collects contacts during a step and delivers them after it.</summary>
public sealed class PhysicsWorld
{
    private readonly Scene _scene;
    private readonly List<(Collider A, Collider B, Vector2 Point)> _begins = new();
    private Dictionary<long, Pair> _now = new();
    private readonly List<Pair> _stays = new();
    private readonly List<Pair> _ends = new();
    private int _nextColliderId;
    // Touching pairs keep the order they were found in: stays and ends are delivered in it.
    private Dictionary<long, Pair> _touching = new();
    private readonly HashSet<long> _ignored = new();
    private readonly HashSet<Collider> _dirty = new();
    private readonly List<Collider> _colliders = new();
    private bool _disposed;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        World = new World(new AVector2(0, 0));
        World.ContactManager.ContactFilter = ShouldCollide;
    }

    internal World World { get; }

    internal List<RigidBody> Bodies { get; } = new();

    internal List<FixedJoint> Joints { get; } = new();

    /// <summary>Number of physics steps taken in this scene.</summary>
    public long StepCount { get; private set; }

    /// <summary>Stops two colliders from touching each other; trigger reports between them stop too.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        var key = Key(a, b);
        if (ignore)
        {
            if (_ignored.Add(key) && a.Fixture != null)
            {
                // An existing contact between them is dropped by rebuilding one side.
                MarkDirty(a);
            }
        }
        else if (_ignored.Remove(key))
        {
            MarkDirty(a);
        }
    }

    /// <summary>True when the pair is ignored.</summary>
    public bool IsIgnored(Collider a, Collider b) => _ignored.Contains(Key(a, b));

    /// <summary>True when the two colliders are in contact after the last step.</summary>
    public bool AreTouching(Collider a, Collider b) => _touching.ContainsKey(Key(a, b));

    internal void AddCollider(Collider c)
    {
        if (!_colliders.Contains(c))
        {
            _colliders.Add(c);
        }
        c.Build(this);
    }

    internal void RemoveCollider(Collider c)
    {
        _colliders.Remove(c);
        _dirty.Remove(c);
        DropContactsOf(c);
        if (!_disposed)
        {
            c.Destroy(this);
        }
    }

    internal void MarkDirty(Collider c) => _dirty.Add(c);

    internal void QueueTeleport(Body body, AVector2 position, float angle)
    {
        if (_disposed || body.World == null)
        {
            return;
        }
        body.SetTransform(position, angle);
        body.Awake = true;
    }

    internal void SetBodyEnabled(Body body, bool enabled)
    {
        if (_disposed || body.World == null)
        {
            return;
        }
        body.Enabled = enabled;
        if (!enabled)
        {
            foreach (var (key, pair) in _touching.ToArray())
            {
                if (pair.A.Fixture?.Body == body || pair.B.Fixture?.Body == body)
                {
                    _touching.Remove(key);
                }
            }
        }
    }

    internal void RemoveBody(RigidBody rb)
    {
        Bodies.Remove(rb);
        foreach (var j in Joints.Where(j => j.A == rb || j.B == rb).ToArray())
        {
            RemoveJoint(j);
        }
        if (!_disposed && rb.Body != null && rb.Body.World != null)
        {
            foreach (var c in _colliders.Where(c => c.AttachedBody == rb).ToArray())
            {
                DropContactsOf(c);
                c.Destroy(this);
                _dirty.Add(c);
            }
            World.Remove(rb.Body);
        }
    }

    internal void RemoveJoint(FixedJoint? joint)
    {
        if (joint == null || joint.Removed)
        {
            return;
        }
        joint.Removed = true;
        Joints.Remove(joint);
        if (!_disposed && joint.Joint.World != null)
        {
            World.Remove(joint.Joint);
        }
    }

    /// <summary>One fixed step: physics handlers, the world step, then the step's contacts.</summary>
    internal void Step(float dt)
    {
        if (_disposed)
        {
            return;
        }
        RebuildDirty();
        _scene.RunFixedUpdates();
        if (_scene.IsUnloaded)
        {
            return;
        }
        RebuildDirty();
        if (_scene.Host.CountsPhysicsLibraryBytes)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            World.Step(dt);
            _scene.Host.PhysicsLibraryBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        else
        {
            World.Step(dt);
        }
        StepCount++;
        foreach (var rb in Bodies)
        {
            if (rb.Body is { Enabled: true })
            {
                rb.SyncToTransform();
            }
        }
        Deliver();
    }

    internal void Dispose()
    {
        _disposed = true;
        _touching.Clear();
    }

    private void RebuildDirty()
    {
        if (_dirty.Count == 0)
        {
            return;
        }
        foreach (var c in _dirty.ToArray())
        {
            _dirty.Remove(c);
            if (!c.Destroyed && c.IsActiveAndEnabled)
            {
                // Its pairs stay known: one still touching after the rebuild lasts, it does not begin again.
                c.Build(this);
            }
        }
    }

    private void DropContactsOf(Collider c)
    {
        foreach (var (key, pair) in _touching.ToArray())
        {
            if (pair.A == c || pair.B == c)
            {
                _touching.Remove(key);
            }
        }
    }

    private bool ShouldCollide(Fixture a, Fixture b)
    {
        if (ColliderOf(a) is not { } ca || ColliderOf(b) is not { } cb)
        {
            return true;
        }
        if (ca.AttachedBody != null && ca.AttachedBody == cb.AttachedBody)
        {
            return false;
        }
        return !_ignored.Contains(Key(ca, cb));
    }

    // Contacts are read off the world after each step and compared with the pairs that touched before it.
    // This keeps begin and end exact even when a collider is rebuilt (resized, moved on its body).
    private void Deliver()
    {
        var now = _now;
        now.Clear();
        _begins.Clear();
        // The contact list is a ring around its head; walked by hand it costs no enumerator a step.
        var head = World.ContactList;
        for (var contact = head.Next; contact != null && contact != head; contact = contact.Next)
        {
            if (!contact.IsTouching || !contact.Enabled)
            {
                continue;
            }
            if (ColliderOf(contact.FixtureA) is not { } a || ColliderOf(contact.FixtureB) is not { } b)
            {
                continue;
            }
            var key = Key(a, b);
            if (_ignored.Contains(key) || !now.TryAdd(key, Ordered(a, b)) || _touching.ContainsKey(key))
            {
                continue;
            }
            var point = Vector2.Zero;
            if (!a.IsTrigger && !b.IsTrigger)
            {
                if (contact.Manifold.PointCount > 0)
                {
                    contact.GetWorldManifold(out _, out var points);
                    point = new Vector2(points[0].X, points[0].Y);
                }
                else
                {
                    point = PlanarPosition(b);
                }
            }
            // A trigger's handlers get no point, so none is worked out for it.
            _begins.Add((a, b, point));
        }
        _stays.Clear();
        _ends.Clear();
        foreach (var (key, pair) in _touching)
        {
            (now.ContainsKey(key) ? _stays : _ends).Add(pair);
        }
        // This step's pairs become the touching ones, in the order they were found; last step's table is reused.
        (_touching, _now) = (now, _touching);
        // Handlers cannot step the world, so the lists stay as they are while they run.
        for (var i = 0; i < _begins.Count; i++)
        {
            var (a, b, point) = _begins[i];
            var trigger = a.IsTrigger || b.IsTrigger;
            Send(a, b, trigger, point, ContactPhase.Begin);
            Send(b, a, trigger, point, ContactPhase.Begin);
            if (_scene.IsUnloaded)
            {
                return;
            }
        }
        for (var i = 0; i < _stays.Count; i++)
        {
            var (a, b) = _stays[i];
            var trigger = a.IsTrigger || b.IsTrigger;
            var wanted = trigger ? Handlers.TriggerStay : Handlers.CollisionStay;
            if (!Hears(a, wanted) && !Hears(b, wanted))
            {
                continue;
            }
            var point = trigger ? Vector2.Zero : PlanarPosition(b);
            Send(a, b, trigger, point, ContactPhase.Stay);
            Send(b, a, trigger, point, ContactPhase.Stay);
            if (_scene.IsUnloaded)
            {
                return;
            }
        }
        for (var i = 0; i < _ends.Count; i++)
        {
            var (a, b) = _ends[i];
            var trigger = a.IsTrigger || b.IsTrigger;
            Send(a, b, trigger, Vector2.Zero, ContactPhase.End);
            Send(b, a, trigger, Vector2.Zero, ContactPhase.End);
            if (_scene.IsUnloaded)
            {
                return;
            }
        }
    }

    // Every fixture of this world is a collider's, which tags it with itself (Collider.Build), so the tag needs no
    // type check: this runs for every contact of every step and for every pair the broad phase finds.
    private static Collider? ColliderOf(Fixture? fixture) =>
        fixture?.Tag is { } tag ? Unsafe.As<Collider>(tag) : null;

    private static Vector2 PlanarPosition(Collider c)
    {
        var p = c.gameObject.Position;
        return new Vector2(p.X, p.Y);
    }

    // The collider's own object hears of the contact, and so does the body's object when it is another.
    private static bool Hears(Collider c, Handlers wanted) =>
        ((c.gameObject.Handlers | (c.AttachedBody?.gameObject.Handlers ?? Handlers.None)) & wanted) != 0;

    private void Send(Collider self, Collider other, bool trigger, Vector2 point, ContactPhase phase)
    {
        var wanted = Wanted(phase, trigger);
        if (!Hears(self, wanted) || self.Destroyed || !self.gameObject.ActiveInHierarchy)
        {
            return;
        }
        var own = self.gameObject;
        if ((own.Handlers & wanted) != 0)
        {
            Dispatch(own, self, other, wanted, point);
        }
        var bodyObj = self.AttachedBody?.gameObject;
        if (bodyObj != null && bodyObj != own && (bodyObj.Handlers & wanted) != 0)
        {
            Dispatch(bodyObj, self, other, wanted, point);
        }
    }

    private static Handlers Wanted(ContactPhase phase, bool trigger) => (phase, trigger) switch
    {
        (ContactPhase.Begin, true) => Handlers.TriggerEnter,
        (ContactPhase.Stay, true) => Handlers.TriggerStay,
        (ContactPhase.End, true) => Handlers.TriggerExit,
        (ContactPhase.Begin, false) => Handlers.CollisionEnter,
        (ContactPhase.Stay, false) => Handlers.CollisionStay,
        _ => Handlers.CollisionExit,
    };

    // Only components that override the phase's handler are called. Components added by a handler have not
    // started, so they are not called in this delivery.
    private void Dispatch(GameObject target, Collider self, Collider other, Handlers wanted, Vector2 point)
    {
        var components = target.Components;
        var count = components.Count;
        Collision? collision = null;
        for (var i = 0; i < count; i++)
        {
            var c = components[i];
            if ((c.Handlers & wanted) == 0 || !c.Started || c.Destroyed || !c.Enabled || !target.ActiveInHierarchy)
            {
                continue;
            }
            try
            {
                switch (wanted)
                {
                    case Handlers.TriggerEnter:
                        c.OnTriggerEnter(other);
                        break;
                    case Handlers.TriggerStay:
                        c.OnTriggerStay(other);
                        break;
                    case Handlers.TriggerExit:
                        c.OnTriggerExit(other);
                        break;
                    case Handlers.CollisionEnter:
                        c.OnCollisionEnter(collision ??= new Collision(self, other, point));
                        break;
                    case Handlers.CollisionStay:
                        c.OnCollisionStay(collision ??= new Collision(self, other, point));
                        break;
                    default:
                        c.OnCollisionExit(collision ??= new Collision(self, other, point));
                        break;
                }
            }
            catch (Exception e)
            {
                // A failing behaviour is logged and the delivery goes on, as the platform does.
                _scene.Host.Log.Error($"{c.GetType().Name} on {c.gameObject.Name}: {e}");
            }
        }
    }

    // The pair as its key orders it: the collider that got its number first comes first.
    private static Pair Ordered(Collider a, Collider b) => a.PhysicsId <= b.PhysicsId ? new Pair(a, b) : new Pair(b, a);

    // One number per unordered pair: the smaller collider number in the high half.
    private long Key(Collider a, Collider b)
    {
        if (a.PhysicsId == 0)
        {
            a.PhysicsId = ++_nextColliderId;
        }
        if (b.PhysicsId == 0)
        {
            b.PhysicsId = ++_nextColliderId;
        }
        var (lo, hi) = a.PhysicsId <= b.PhysicsId ? (a.PhysicsId, b.PhysicsId) : (b.PhysicsId, a.PhysicsId);
        return ((long)lo << 32) | (uint)hi;
    }

    private readonly record struct Pair(Collider A, Collider B);

    private enum ContactPhase
    {
        Begin,
        Stay,
        End,
    }
}
