namespace Midline.Game.Bots;

/// <summary>A whole simulated bot match: its seed and level, the final scores, the result and the four stages.</summary>
public sealed record SimulatedMatch(int Seed, int Level, int Right, int Left, string Result, IReadOnlyList<SimulatedStage> Stages, double GameSeconds)
{
    /// <summary>The person's result, seen from the Right team.</summary>
    public static string ResultOf(int right, int left) => right > left ? "win" : right == left ? "draw" : "loss";
}
