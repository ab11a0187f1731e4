using Xunit.Sdk;

namespace Midline.Tests.Lanes;

/// <summary>The test opens real sockets in this process (UDP on a loopback port, a name lookup) and starts no program.</summary>
[TraitDiscoverer(LaneDiscoverer.TypeName, "Midline.Tests")]
public sealed class SocketLaneAttribute : LaneAttribute
{
    /// <inheritdoc/>
    public override string Name => "Socket";
}
