using Midline.Engine.Core;

namespace Midline.Game.Frontend;

/// <summary>On the main menu, a match of several people at this machine is over: their line-up and devices are let go.</summary>
public sealed class LocalMatchReset : Component
{
    /// <inheritdoc />
    public override void Start() => LocalLineup.End(Host);
}
