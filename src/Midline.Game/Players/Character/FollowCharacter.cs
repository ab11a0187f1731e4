using System.Numerics;
using Midline.Engine.Core;

namespace Midline.Game.Players;

/// <summary>Keeps a detached picture or name tag over its character without turning with it.</summary>
public sealed class FollowCharacter : Component
{
    /// <summary>The character followed.</summary>
    public GameObject? target;

    /// <summary>Offset from the character's position in world units.</summary>
    public Vector3 offset;

    /// <summary>The follower's own fixed rotation, degrees (a tag stays level at 0).</summary>
    public float rotation;

    /// <inheritdoc />
    public override void Start() => Follow();

    /// <inheritdoc />
    public override void Update() => Follow();

    /// <inheritdoc />
    public override void FixedUpdate() => Follow();

    private void Follow()
    {
        if (target is { IsDestroyed: false })
        {
            gameObject.Position = target.Position + offset;
            gameObject.Rotation = rotation;
            gameObject.DrawOffset = target.DrawOffset;
        }
    }
}
