using Xunit.Sdk;

namespace Midline.Tests.Lanes;

/// <summary>The test starts another program (the room server or the game, headless), or runs the game on the wall clock as a program does.</summary>
[TraitDiscoverer(LaneDiscoverer.TypeName, "Midline.Tests")]
public sealed class ProcessLaneAttribute : LaneAttribute
{
    /// <inheritdoc/>
    public override string Name => "Process";
}
