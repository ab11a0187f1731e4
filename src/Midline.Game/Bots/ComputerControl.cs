using Midline.Engine.Core;
using Midline.Engine.Physics;

namespace Midline.Game.Bots;

/// <summary>A computer player's control of one character; its detection area rides on an untagged child.</summary>
public abstract class ComputerControl : Component
{
    /// <summary>The detection area the control listens to: a square trigger of the level's side.</summary>
    public abstract CapsuleCollider? DetectionCollider { get; set; }
}
