using Midline.Engine.Physics;

namespace Midline.Game.Bots;

/// <summary>The computer control that a <see cref="BotReach"/> reports to.</summary>
public interface IBotReachOwner
{
    /// <summary>A target came into the reach, or is still in it when the reach re-arms.</summary>
    void Noticed(Collider other);

    /// <summary>Whether a target still in the reach is worth noticing again when the reach re-arms.</summary>
    bool StillAfter(Collider other) => true;

    /// <summary>A noticed target is still in the reach after a physics step.</summary>
    void StillNear(Collider other)
    {
    }
}
