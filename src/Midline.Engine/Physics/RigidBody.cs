using Midline.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Midline.Engine.Physics;

/// <summary>How a body moves.</summary>
public enum BodyKind
{
    /// <summary>Moved by forces and contacts.</summary>
    Dynamic,

    /// <summary>Moved only by code.</summary>
    Kinematic,

    /// <summary>Never moves.</summary>
    Static,
}

/// <summary>A 2D rigid body over the physics world. The object's pose follows the body after each step.</summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private float _linearDrag;
    private float _angularDrag = 0.05f;
    private bool _freezeRotation;
    private BodyKind _kind = BodyKind.Dynamic;

    internal Body? Body { get; private set; }

    /// <summary>Dynamic, kinematic or static.</summary>
    public BodyKind Kind
    {
        get => _kind;
        set
        {
            _kind = value;
            if (Body != null)
            {
                Body.BodyType = ToAether(value);
                ApplyMassSettings();
            }
        }
    }

    /// <summary>Mass in mass units; the colliders' shapes do not change it.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 0.0001f);
            ApplyMassSettings();
        }
    }

    /// <summary>Linear drag: velocity shrinks by (1 − dt·drag) each step.</summary>
    public float LinearDrag
    {
        get => _linearDrag;
        set
        {
            _linearDrag = value;
            if (Body != null)
            {
                Body.LinearDamping = value;
            }
        }
    }

    /// <summary>Angular drag.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = value;
            if (Body != null)
            {
                Body.AngularDamping = value;
            }
        }
    }

    /// <summary>When set, contacts never turn the body.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body != null)
            {
                Body.FixedRotation = value;
            }
        }
    }

    /// <summary>Velocity in units per second.</summary>
    public Vector2 Velocity
    {
        get => Body == null ? Vector2.Zero : new Vector2(Body.LinearVelocity.X, Body.LinearVelocity.Y);
        set
        {
            if (Body != null)
            {
                Body.LinearVelocity = new AVector2(value.X, value.Y);
                Body.Awake = true;
            }
        }
    }

    /// <summary>Angular velocity in degrees per second.</summary>
    public float AngularVelocity
    {
        get => Body == null ? 0 : Body.AngularVelocity * 180f / MathF.PI;
        set
        {
            if (Body != null)
            {
                Body.AngularVelocity = value * MathF.PI / 180f;
            }
        }
    }

    /// <summary>Body position in world units.</summary>
    public Vector2 Position
    {
        get => new(gameObject.Position.X, gameObject.Position.Y);
        set
        {
            var p = gameObject.Position;
            gameObject.Position = new System.Numerics.Vector3(value, p.Z);
        }
    }

    /// <summary>Body rotation about z in degrees.</summary>
    public float Rotation
    {
        get => gameObject.Rotation;
        set => gameObject.Rotation = value;
    }

    /// <summary>Adds a force that acts over the next physics step.</summary>
    public void AddForce(Vector2 force)
    {
        if (Body != null && _kind == BodyKind.Dynamic)
        {
            Body.ApplyForce(new AVector2(force.X, force.Y));
        }
    }

    /// <summary>Ties this body to another with a fixed joint, keeping their present relative pose.</summary>
    public FixedJoint? AddFixedJoint(RigidBody other)
    {
        if (Body == null || other.Body == null || Body == other.Body)
        {
            return null;
        }
        var anchor = Body.Position;
        var weld = JointFactory.CreateWeldJoint(Scene.Physics.World, Body, other.Body, anchor, anchor, true);
        var joint = new FixedJoint(this, other, weld);
        Scene.Physics.Joints.Add(joint);
        return joint;
    }

    /// <summary>Removes a joint added by AddFixedJoint.</summary>
    public void RemoveFixedJoint(FixedJoint? joint) => Scene.Physics.RemoveJoint(joint);

    /// <summary>The joints this body takes part in.</summary>
    public IEnumerable<FixedJoint> FixedJoints => Scene.Physics.Joints.Where(j => j.A == this || j.B == this).ToArray();

    /// <inheritdoc />
    public override void Awake() => CreateBody();

    /// <inheritdoc />
    public override void OnEnable()
    {
        if (Body == null)
        {
            CreateBody();
        }
        if (Body != null)
        {
            Scene.Physics.SetBodyEnabled(Body, true);
            SyncFromTransform();
        }
    }

    /// <inheritdoc />
    public override void OnDisable()
    {
        if (Body != null)
        {
            Scene.Physics.SetBodyEnabled(Body, false);
        }
    }

    /// <inheritdoc />
    public override void OnDestroy()
    {
        Scene.Physics.RemoveBody(this);
        Body = null;
    }

    internal void CreateBody()
    {
        if (Body != null)
        {
            return;
        }
        var p = gameObject.Position;
        Body = Scene.Physics.World.CreateBody(new AVector2(p.X, p.Y), gameObject.Rotation * MathF.PI / 180f, ToAether(_kind));
        Body.Tag = this;
        Body.LinearDamping = _linearDrag;
        Body.AngularDamping = _angularDrag;
        Body.FixedRotation = _freezeRotation;
        Body.SleepingAllowed = true;
        Scene.Physics.Bodies.Add(this);
        // Colliders that woke before this body re-attach to it.
        foreach (var o in gameObject.SelfAndDescendants())
        {
            foreach (var c in o.GetComponents<Collider>())
            {
                c.MarkDirty();
            }
        }
    }

    internal void ApplyMassSettings()
    {
        if (Body == null || _kind != BodyKind.Dynamic || Body.World == null)
        {
            return;
        }
        // The mass is the scene's choice; the shapes only decide how it spreads for turning.
        Body.ResetMassData();
        var shapeMass = Body.Mass;
        var shapeInertia = Body.Inertia;
        Body.Mass = _mass;
        if (!_freezeRotation && shapeMass > 0 && shapeInertia > 0)
        {
            Body.Inertia = shapeInertia * _mass / shapeMass;
        }
    }

    internal void SyncFromTransform()
    {
        if (Body == null)
        {
            return;
        }
        var p = gameObject.Position;
        Scene.Physics.QueueTeleport(Body, new AVector2(p.X, p.Y), gameObject.Rotation * MathF.PI / 180f);
    }

    internal void SyncToTransform()
    {
        if (Body == null || _kind == BodyKind.Static)
        {
            return;
        }
        gameObject.SetPoseFromPhysics(new Vector2(Body.Position.X, Body.Position.Y), Body.Rotation * 180f / MathF.PI);
    }

    private static BodyType ToAether(BodyKind kind) => kind switch
    {
        BodyKind.Kinematic => BodyType.Kinematic,
        BodyKind.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };
}

/// <summary>A fixed joint between two bodies, removable at run time.</summary>
public sealed class FixedJoint
{
    internal FixedJoint(RigidBody a, RigidBody b, WeldJoint joint)
    {
        A = a;
        B = b;
        Joint = joint;
    }

    /// <summary>The body that added the joint.</summary>
    public RigidBody A { get; }

    /// <summary>The connected body.</summary>
    public RigidBody B { get; }

    internal WeldJoint Joint { get; }

    /// <summary>True once removed.</summary>
    public bool Removed { get; internal set; }
}
