using Xunit.Sdk;

namespace Midline.Tests.Lanes;

/// <summary>
/// Puts a test class or method in a slow lane, beside the fast in-process one, as the trait <c>Lane</c>:
/// <c>dotnet test --filter "Lane!=Process&amp;Lane!=Socket&amp;Lane!=Window"</c> runs only the fast lane.
/// A test carries one lane, the heaviest thing it needs.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method, AllowMultiple = false)]
public abstract class LaneAttribute : Attribute, ITraitAttribute
{
    /// <summary>The trait's name.</summary>
    public const string Trait = "Lane";

    /// <summary>The lane's value of the trait.</summary>
    public abstract string Name { get; }
}
