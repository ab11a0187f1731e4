using System.Numerics;
using Midline.Engine.Core;

namespace Midline.Engine.Physics;

/// <summary>A solid contact as handlers see it: the other object and collider and the first contact point.</summary>
public sealed class Collision
{
    internal Collision(Collider collider, Collider other, Vector2 point)
    {
        Collider = collider;
        OtherCollider = other;
        Point = point;
    }

    /// <summary>This side's collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other side's collider.</summary>
    public Collider OtherCollider { get; }

    /// <summary>The other side's object.</summary>
    public GameObject gameObject => OtherCollider.gameObject;

    /// <summary>The first contact point in world units.</summary>
    public Vector2 Point { get; }
}
