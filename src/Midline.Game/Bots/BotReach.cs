using Midline.Engine.Core;
using Midline.Engine.Physics;

namespace Midline.Game.Bots;

/// <summary>
/// A computer player's reach: the detection area on a child object of its own, untagged, so that no one
/// but its owner's control hears of it; the tagged character it rides on is noticed only by its body.
/// It tells the owner of every character tagged <see cref="TargetTag"/> that comes into the area, and
/// re-arms: a target still inside <see cref="RearmSeconds"/> after it was last noticed is noticed again
/// if the owner is still after it, so an area that covers its target from the start keeps reacting.
/// </summary>
public sealed class BotReach : Component
{
    /// <summary>A target that stays in the area is noticed again this long after it was last noticed.</summary>
    public const float RearmSeconds = 2f;

    /// <summary>The tag of the characters this reach is for ("Raider" or "Defenders").</summary>
    public string TargetTag = "";

    private readonly Dictionary<Collider, double> _noticedAt = new();
    private IBotReachOwner? _owner;

    /// <summary>The control that hears this reach; until one listens, contacts are only kept track of.</summary>
    public void Listen(IBotReachOwner owner) => _owner = owner;

    /// <inheritdoc />
    public override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.Tag != TargetTag)
        {
            return;
        }
        _noticedAt[other] = Host.Clock.Time;
        _owner?.Noticed(other);
    }

    /// <inheritdoc />
    public override void OnTriggerStay(Collider other)
    {
        if (_owner == null || !_noticedAt.TryGetValue(other, out var at))
        {
            return;
        }
        _owner.StillNear(other);
        if (Host.Clock.Time - at >= RearmSeconds - 1e-6 && _owner.StillAfter(other))
        {
            _noticedAt[other] = Host.Clock.Time;
            _owner.Noticed(other);
        }
    }

    /// <inheritdoc />
    public override void OnTriggerExit(Collider other) => _noticedAt.Remove(other);
}
