using Midline.Engine.Core;
using Midline.Engine.Physics;

namespace Midline.Game.Bots;

/// <summary>
/// A computer player's reach: the detection area on a child object of its own, untagged, so that no one
/// but its owner's control hears of it; the tagged character it rides on is noticed only by its body.
/// It tells the owner of every character tagged <see cref="TargetTag"/> that comes into the area, and
/// re-arms: a target still inside <see cref="RearmAfter"/> after it was last noticed is noticed again if
/// the owner is still after it, so an area that covers its target from the start keeps reacting.
/// </summary>
public sealed class BotReach : Component
{
    /// <summary>How soon the level-2 reach (20 × 20) looks again at a target it still covers.</summary>
    public const float RearmSeconds = 2f;

    /// <summary>
    /// How soon this reach looks again at a target it still covers. The time falls with the area: 2 s at
    /// level 2, 0.5 s for level 3's 40 × 40, and a minute or more for the scene's reaches of 3 or 4 units,
    /// which so react, in effect, only when a contact begins. On this field a reach of 20 already covers
    /// every target a reaction can get to, so a wider one makes its owner keener by looking more often.
    /// </summary>
    public float RearmAfter
    {
        get
        {
            _area ??= GetComponent<CapsuleCollider>();
            var side = _area?.Size.X ?? BotLevel.LevelTwoDetection;
            var ratio = BotLevel.LevelTwoDetection / MathF.Max(side, 0.01f);
            return RearmSeconds * ratio * ratio;
        }
    }

    /// <summary>The tag of the characters this reach is for ("Raider" or "Defenders").</summary>
    public string TargetTag = "";

    private readonly Dictionary<Collider, double> _noticedAt = new();
    private IBotReachOwner? _owner;
    private CapsuleCollider? _area;

    /// <summary>The control that hears this reach (none: nobody); until one listens, contacts are only kept track of.</summary>
    public void Listen(IBotReachOwner? owner) => _owner = owner;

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
        if (Host.Clock.Time - at >= RearmAfter - 1e-6 && _owner.StillAfter(other))
        {
            _noticedAt[other] = Host.Clock.Time;
            _owner.Noticed(other);
        }
    }

    /// <inheritdoc />
    public override void OnTriggerExit(Collider other) => _noticedAt.Remove(other);
}
