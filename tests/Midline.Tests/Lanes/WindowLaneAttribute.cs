using Xunit.Sdk;

namespace Midline.Tests.Lanes;

/// <summary>The test opens a window: it starts an X server (Xvfb) and the game on it.</summary>
[TraitDiscoverer(LaneDiscoverer.TypeName, "Midline.Tests")]
public sealed class WindowLaneAttribute : LaneAttribute
{
    /// <inheritdoc/>
    public override string Name => "Window";
}
