using Xunit.Abstractions;
using Xunit.Sdk;

namespace Midline.Tests.Lanes;

/// <summary>Turns a lane attribute into its <c>Lane</c> trait.</summary>
public sealed class LaneDiscoverer : ITraitDiscoverer
{
    /// <summary>This type's full name, as the trait attributes name their discoverer.</summary>
    public const string TypeName = "Midline.Tests.Lanes.LaneDiscoverer";

    /// <inheritdoc/>
    public IEnumerable<KeyValuePair<string, string>> GetTraits(IAttributeInfo traitAttribute)
    {
        var lane = (LaneAttribute)((IReflectionAttributeInfo)traitAttribute).Attribute;
        yield return new(LaneAttribute.Trait, lane.Name);
    }
}
