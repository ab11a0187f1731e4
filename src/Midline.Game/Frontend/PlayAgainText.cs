using System.Globalization;
using Midline.Net.Protocol;

namespace Midline.Game.Frontend;

/// <summary>
/// What the results and the new room's waiting screen say of the four who play again together: who is in, who is
/// awaited and for how long, who went to the menu.
/// </summary>
public static class PlayAgainText
{
    /// <summary>The results' button.</summary>
    public const string ButtonText = "Play again together";

    /// <summary>The button once pressed, while the device goes to the new room.</summary>
    public const string JoiningText = "Joining...";

    /// <summary>The lobby's line while the device is on its way to the new room.</summary>
    public const string OnTheWayText = "Joining the new room of your four...";

    /// <summary>The results' line where the new room was full when this player pressed.</summary>
    public static string FullText(string code) =>
        code.Length > 0 ? $"The new room {code} is full: your seat was given up when the wait ended." : "There is no room for you to play again in.";

    /// <summary>The results' line: who is in and who is awaited; empty while nobody has pressed.</summary>
    public static string Results(PlayAgainGroupMessage? group, double secondsLeft)
    {
        if (group is null)
        {
            return "";
        }

        var playing = Names(group.Members.Where(m => m.State == PlayAgainState.In).Select(m => m.NickName));
        var left = Names(group.Members.Where(m => m.State == PlayAgainState.Left).Select(m => m.NickName));
        var line = $"{playing} {(Count(group, PlayAgainState.In) == 1 ? "plays" : "play")} again";
        line += secondsLeft > 0 ? $": join within {Seconds(secondsLeft)} s." : $" in room {group.Code}.";
        return left.Length > 0 ? $"{line} {left} went to the menu." : line;
    }

    /// <summary>
    /// The waiting screen's line while the seats are kept: who of the four is still awaited, by name against the room's
    /// players; null once the wait is over or nobody is awaited, where the room waits as any room with a code.
    /// </summary>
    public static string? Waiting(PlayAgainGroupMessage? group, double secondsLeft, IEnumerable<string> inRoom)
    {
        if (group is null || secondsLeft <= 0)
        {
            return null;
        }

        var present = inRoom.ToList();
        var awaited = new List<string>();
        foreach (var member in group.Members.Where(m => m.State is PlayAgainState.Awaited or PlayAgainState.In))
        {
            if (!present.Remove(member.NickName) && member.State == PlayAgainState.Awaited)
            {
                awaited.Add(member.NickName);
            }
        }

        return awaited.Count == 0 ? null : $"Seats kept {Seconds(secondsLeft)} s more for {Names(awaited)}; then the room waits for anyone with its code.";
    }

    private static int Count(PlayAgainGroupMessage group, PlayAgainState state) => group.Members.Count(m => m.State == state);

    private static string Seconds(double seconds) => ((int)Math.Ceiling(seconds)).ToString(CultureInfo.InvariantCulture);

    // "Ada", "Ada and Ben", "Ada, Ben and Cleo".
    private static string Names(IEnumerable<string> names)
    {
        var list = names.Select(n => n.Length == 0 ? "a player" : n).ToList();
        return list.Count switch
        {
            0 => "",
            1 => list[0],
            _ => string.Join(", ", list.Take(list.Count - 1)) + " and " + list[^1],
        };
    }
}
