namespace Midline.Tests.Lanes;

/// <summary>
/// Tests that time a real store's answers against the server's own one-second time-outs: they run after the parallel
/// ones, alone, since a machine busy with every other test starved their answers past that second.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunAlone
{
    public const string Name = "run alone";
}
