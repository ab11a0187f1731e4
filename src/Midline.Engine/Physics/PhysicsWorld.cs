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
    private readonly HashSet<(Collider, Collider)> _now = new();
    private readonly List<(Collider, Collider)> _stays = new();
    private readonly List<(Collider, Collider)> _ends = new();
    private int _nextColliderId;
    private readonly HashSet<(Collider, Collider)> _touching = new();
    private readonly HashSet<(Collider, Collider)> _ignored = new();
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
    public bool AreTouching(Collider a, Collider b) => _touching.Contains(Key(a, b));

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
            foreach (var pair in _touching.ToArray())
            {
                if (pair.Item1.Fixture?.Body == body || pair.Item2.Fixture?.Body == body)
                {
                    _touching.Remove(pair);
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
        World.Step(dt);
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
        foreach (var pair in _touching.ToArray())
        {
            if (pair.Item1 == c || pair.Item2 == c)
            {
                _touching.Remove(pair);
            }
        }
    }

    private bool ShouldCollide(Fixture a, Fixture b)
    {
        if (a.Tag is not Collider ca || b.Tag is not Collider cb)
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
        foreach (var contact in World.ContactList)
        {
            if (!contact.IsTouching || !contact.Enabled)
            {
                continue;
            }
            if (contact.FixtureA?.Tag is not Collider a || contact.FixtureB?.Tag is not Collider b)
            {
                continue;
            }
            var key = Key(a, b);
            if (_ignored.Contains(key) || !now.Add(key) || _touching.Contains(key))
            {
                continue;
            }
            var point = Vector2.Zero;
            if (!a.IsTrigger && !b.IsTrigger && contact.Manifold.PointCount > 0)
            {
                contact.GetWorldManifold(out _, out var points);
                point = new Vector2(points[0].X, points[0].Y);
            }
            else
            {
                // Triggers have no contact points; the other body's position stands in.
                var p = b.gameObject.Position;
                point = new Vector2(p.X, p.Y);
            }
            _begins.Add((a, b, point));
        }
        _stays.Clear();
        _ends.Clear();
        foreach (var k in _touching)
        {
            (now.Contains(k) ? _stays : _ends).Add(k);
        }
        _touching.Clear();
        _touching.UnionWith(now);
        if (_begins.Count == 0 && _stays.Count == 0 && _ends.Count == 0)
        {
            return;
        }
        var stays = _stays.ToArray();
        var ends = _ends.ToArray();
        foreach (var (a, b, point) in _begins.ToArray())
        {
            var trigger = a.IsTrigger || b.IsTrigger;
            Send(a, b, trigger, point, ContactPhase.Begin);
            Send(b, a, trigger, point, ContactPhase.Begin);
            if (_scene.IsUnloaded)
            {
                return;
            }
        }
        foreach (var (a, b) in stays)
        {
            var trigger = a.IsTrigger || b.IsTrigger;
            var p = b.gameObject.Position;
            Send(a, b, trigger, new Vector2(p.X, p.Y), ContactPhase.Stay);
            Send(b, a, trigger, new Vector2(p.X, p.Y), ContactPhase.Stay);
            if (_scene.IsUnloaded)
            {
                return;
            }
        }
        foreach (var (a, b) in ends)
        {
            var trigger = a.IsTrigger || b.IsTrigger;
            Send(a, b, trigger, Vector2.Zero, ContactPhase.End);
            Send(b, a, trigger, Vector2.Zero, ContactPhase.End);
            if (_scene.IsUnloaded)
            {
                return;
            }
        }
    }

    private void Send(Collider self, Collider other, bool trigger, Vector2 point, ContactPhase phase)
    {
        if (self.Destroyed || !self.gameObject.ActiveInHierarchy)
        {
            return;
        }
        // The collider's own object hears of the contact, and so does the body's object when it is another.
        Dispatch(self.gameObject, self, other, trigger, point, phase);
        var bodyObj = self.AttachedBody?.gameObject;
        if (bodyObj != null && bodyObj != self.gameObject)
        {
            Dispatch(bodyObj, self, other, trigger, point, phase);
        }
    }

    private void Dispatch(GameObject target, Collider self, Collider other, bool trigger, Vector2 point, ContactPhase phase)
    {
        Collision? collision = trigger ? null : new Collision(self, other, point);
        foreach (var c in target.Components.ToArray())
        {
            if (!c.Started || c.Destroyed || !c.Enabled || !target.ActiveInHierarchy)
            {
                continue;
            }
            switch (phase, trigger)
            {
                case (ContactPhase.Begin, true):
                    _scene.SafeCall(c, () => c.OnTriggerEnter(other));
                    break;
                case (ContactPhase.Stay, true):
                    _scene.SafeCall(c, () => c.OnTriggerStay(other));
                    break;
                case (ContactPhase.End, true):
                    _scene.SafeCall(c, () => c.OnTriggerExit(other));
                    break;
                case (ContactPhase.Begin, false):
                    _scene.SafeCall(c, () => c.OnCollisionEnter(collision!));
                    break;
                case (ContactPhase.Stay, false):
                    _scene.SafeCall(c, () => c.OnCollisionStay(collision!));
                    break;
                default:
                    _scene.SafeCall(c, () => c.OnCollisionExit(collision!));
                    break;
            }
        }
    }

    private (Collider, Collider) Key(Collider a, Collider b)
    {
        if (a.PhysicsId == 0)
        {
            a.PhysicsId = ++_nextColliderId;
        }
        if (b.PhysicsId == 0)
        {
            b.PhysicsId = ++_nextColliderId;
        }
        return a.PhysicsId <= b.PhysicsId ? (a, b) : (b, a);
    }

    private enum ContactPhase
    {
        Begin,
        Stay,
        End,
    }

}
