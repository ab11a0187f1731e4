namespace Midline.Tests.Bots;

/// <summary>One turn of a loop as seen from outside: when, by how much, and the push that followed (0 for none).</summary>
internal sealed record LoopCycle(double Time, float Turn, float Push, bool StageChanging);
