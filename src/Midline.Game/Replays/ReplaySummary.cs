namespace Midline.Game.Replays;

/// <summary>One kept replay as the Replays screen lists it.</summary>
public sealed record ReplaySummary(string Name, DateTime LocalDate, string Mode, int Level, string PersonName, int Right, int Left)
{
    /// <summary>What a recording shows in the list.</summary>
    public static ReplaySummary Of(string name, ReplayFile file, DateTime localDate)
    {
        var person = file.Profile.TryGetValue(Frontend.ProfileKeys.PlayerName, out var n) && n is string s && s.Length > 0 ? s : "You";
        return new ReplaySummary(name, localDate, file.Mode, file.Level, person, file.Right, file.Left);
    }

    /// <summary>The teams as the list names them: the person's with its computer partner against the computer's pair.</summary>
    public string Teams => $"{PersonName} and partner v computer";
}
