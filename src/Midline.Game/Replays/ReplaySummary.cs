namespace Midline.Game.Replays;

/// <summary>One kept replay as the Replays screen lists it: the score and the teams with the person's own team first.</summary>
public sealed record ReplaySummary(string Name, DateTime LocalDate, string Mode, int Level, string PersonName, int Right, int Left)
{
    /// <summary>Online: the room's code, or empty for a random room.</summary>
    public string RoomCode { get; init; } = "";

    /// <summary>Online: the four names by seat.</summary>
    public IReadOnlyList<string> Names { get; init; } = [];

    /// <summary>Online: this device's seat (0 to 3), -1 for none.</summary>
    public int Seat { get; init; } = -1;

    /// <summary>What a recording shows in the list.</summary>
    public static ReplaySummary Of(string name, ReplayFile file, DateTime localDate)
    {
        var person = file.Profile.TryGetValue(Frontend.ProfileKeys.PlayerName, out var n) && n is string s && s.Length > 0 ? s : "You";
        return new ReplaySummary(name, localDate, file.Mode, file.Level, person, file.Right, file.Left)
        {
            RoomCode = file.Online?.RoomCode ?? "",
            Names = file.Online?.Names ?? [],
            Seat = file.Online?.Seat ?? -1,
        };
    }

    /// <summary>True for an online match.</summary>
    public bool IsOnline => Mode == ReplayFile.OnlineMode;

    // Online, the person's team is Blue (the Right) from the first two seats, Red (the Left) from the last two.
    private bool OwnTeamIsRight => !IsOnline || Seat is -1 or 0 or 1;

    /// <summary>The mode as the list names it: "Bot, level N", "Online", or "Online, code ABCDE".</summary>
    public string ModeText => !IsOnline ? $"Bot, level {Level}" : RoomCode.Length > 0 ? $"Online, code {RoomCode}" : "Online";

    /// <summary>The teams as the list names them, the person's first: with its computer partner against the computer's pair, or online the two pairs by name.</summary>
    public string Teams
    {
        get
        {
            if (!IsOnline)
            {
                return $"{PersonName} and partner v computer";
            }
            string Pair(int first) => string.Join(" and ", Names.Skip(first).Take(2).Where(x => x.Length > 0).DefaultIfEmpty("?"));
            return OwnTeamIsRight ? $"{Pair(0)} v {Pair(2)}" : $"{Pair(2)} v {Pair(0)}";
        }
    }

    /// <summary>The person's team's score.</summary>
    public int Own => OwnTeamIsRight ? Right : Left;

    /// <summary>The other team's score.</summary>
    public int Other => OwnTeamIsRight ? Left : Right;
}
