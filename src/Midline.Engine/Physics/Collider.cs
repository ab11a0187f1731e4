using System.Numerics;
using Midline.Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Midline.Engine.Physics;

/// <summary>A collider or trigger of settable size. It joins the nearest body up its hierarchy, or stands as a fixed one.</summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector2 _offset;

    /// <summary>A trigger reports overlaps and does not push.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            MarkDirty();
        }
    }

    /// <summary>Offset of the shape's centre from the object, in the object's local frame.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            MarkDirty();
        }
    }

    /// <summary>Surface friction.</summary>
    public float Friction { get; set; } = 0.2f;

    /// <summary>Bounciness.</summary>
    public float Restitution { get; set; }

    /// <summary>Density used when a body's mass is not set explicitly.</summary>
    public float Density { get; set; } = 1f;

    /// <summary>The body this collider belongs to, or null when it stands alone.</summary>
    public RigidBody? AttachedBody { get; private set; }

    internal Fixture? Fixture { get; private set; }

    internal bool Dirty { get; private set; }

    internal int PhysicsId { get; set; }

    private Body? _ownStaticBody;

    // Where the shape sits in its body's frame, as last built.
    private (Vector2 Local, float Rotation) _poseOnBody;

    internal void MarkDirty()
    {
        if (Fixture != null)
        {
            Dirty = true;
            Scene.Physics.MarkDirty(this);
        }
    }

    internal abstract Shape CreateShape(AVector2 center, float rotationRadians, float scale);

    /// <inheritdoc />
    public override void OnEnable() => Scene.Physics.AddCollider(this);

    /// <inheritdoc />
    public override void OnDisable() => Scene.Physics.RemoveCollider(this);

    internal void Build(PhysicsWorld world)
    {
        Destroy(world);
        AttachedBody = FindBody();
        Body body;
        AVector2 center;
        float rotation;
        var scale = MathF.Max(MathF.Abs(gameObject.LocalScale.X), MathF.Abs(gameObject.LocalScale.Y));
        if (AttachedBody != null && AttachedBody.Body != null)
        {
            body = AttachedBody.Body;
            // Place the shape in the body's frame: this object's pose relative to the body's object.
            var bodyObj = AttachedBody.gameObject;
            var world0 = gameObject.Position;
            var local = Rotate(new Vector2(world0.X, world0.Y) - new Vector2(bodyObj.Position.X, bodyObj.Position.Y), -bodyObj.Rotation);
            var off = Rotate(_offset * scale, gameObject.Rotation - bodyObj.Rotation);
            center = new AVector2(local.X + off.X, local.Y + off.Y);
            rotation = (gameObject.Rotation - bodyObj.Rotation) * MathF.PI / 180f;
            _poseOnBody = (local, gameObject.Rotation - bodyObj.Rotation);
        }
        else
        {
            var p = gameObject.Position;
            _ownStaticBody = world.World.CreateBody(new AVector2(p.X, p.Y), gameObject.Rotation * MathF.PI / 180f, BodyType.Static);
            body = _ownStaticBody;
            center = new AVector2(_offset.X * scale, _offset.Y * scale);
            rotation = 0f;
        }
        var shape = CreateShape(center, rotation, scale);
        shape.Density = Density;
        var fixture = body.CreateFixture(shape);
        fixture.IsSensor = _isTrigger;
        fixture.Friction = Friction;
        fixture.Restitution = Restitution;
        fixture.Tag = this;
        Fixture = fixture;
        Dirty = false;
        AttachedBody?.ApplyMassSettings();
    }

    internal void Destroy(PhysicsWorld world)
    {
        if (Fixture != null)
        {
            var body = Fixture.Body;
            if (body != null && body.World != null)
            {
                body.Remove(Fixture);
            }
            Fixture = null;
            AttachedBody?.ApplyMassSettings();
        }
        if (_ownStaticBody != null)
        {
            if (_ownStaticBody.World != null)
            {
                world.World.Remove(_ownStaticBody);
            }
            _ownStaticBody = null;
        }
        AttachedBody = null;
    }

    internal void OnTransformChanged()
    {
        if (Fixture == null)
        {
            return;
        }
        if (_ownStaticBody != null)
        {
            var p = gameObject.Position;
            Scene.Physics.QueueTeleport(_ownStaticBody, new AVector2(p.X, p.Y), gameObject.Rotation * MathF.PI / 180f);
        }
        else if (AttachedBody != null && AttachedBody.gameObject != gameObject && !StillSitsOnBody(AttachedBody.gameObject))
        {
            MarkDirty();
        }
    }

    // A child's shape needs rebuilding only when it moved on its body, not when the body turned or moved it.
    private bool StillSitsOnBody(GameObject bodyObj)
    {
        var p = gameObject.Position;
        var local = Rotate(new Vector2(p.X, p.Y) - new Vector2(bodyObj.Position.X, bodyObj.Position.Y), -bodyObj.Rotation);
        var turn = gameObject.Rotation - bodyObj.Rotation - _poseOnBody.Rotation;
        turn -= 360f * MathF.Round(turn / 360f);
        return Vector2.DistanceSquared(local, _poseOnBody.Local) < 1e-8f && MathF.Abs(turn) < 1e-3f;
    }

    private RigidBody? FindBody()
    {
        for (var o = gameObject; o != null; o = o.Parent)
        {
            if (o.GetComponent<RigidBody>() is { } rb && rb.Body != null && o.ActiveInHierarchy)
            {
                return rb;
            }
        }
        return null;
    }

    internal static Vector2 Rotate(Vector2 v, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }
}

/// <summary>A box collider; Size is the full width and height.</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 _size = Vector2.One;

    /// <summary>Full width and height in world units.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            MarkDirty();
        }
    }

    internal override Shape CreateShape(AVector2 center, float rotationRadians, float scale)
    {
        var v = PolygonTools.CreateRectangle(_size.X * scale / 2f, _size.Y * scale / 2f, center, rotationRadians);
        return new PolygonShape(v, Density);
    }
}

/// <summary>A circle collider.</summary>
public sealed class CircleCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in world units.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkDirty();
        }
    }

    internal override Shape CreateShape(AVector2 center, float rotationRadians, float scale) =>
        new CircleShape(_radius * scale, Density) { Position = center };
}

/// <summary>A capsule collider along the object's local x axis (Horizontal) or y axis.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector2 _size = new(1f, 2f);
    private bool _horizontal;

    /// <summary>Full width and height in world units; the shorter one is the diameter.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            MarkDirty();
        }
    }

    /// <summary>Lay the capsule along x instead of y.</summary>
    public bool Horizontal
    {
        get => _horizontal;
        set
        {
            _horizontal = value;
            MarkDirty();
        }
    }

    internal override Shape CreateShape(AVector2 center, float rotationRadians, float scale)
    {
        var w = _size.X * scale;
        var h = _size.Y * scale;
        var along = _horizontal ? w : h;
        var radius = MathF.Min(w, h) / 2f;
        // A capsule no longer than it is wide is a circle; Aether refuses it as a capsule.
        if (along <= 2 * radius * 1.001f)
        {
            return new CircleShape(radius, Density) { Position = center };
        }
        // Aether's capsule height is the full length, end caps included.
        var verts = PolygonTools.CreateCapsule(along, radius, 8);
        var angle = rotationRadians + (_horizontal ? MathF.PI / 2f : 0f);
        verts.Rotate(angle);
        verts.Translate(ref center);
        return new PolygonShape(verts, Density);
    }
}
