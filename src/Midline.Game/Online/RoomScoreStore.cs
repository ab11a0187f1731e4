using Midline.Engine.Net;
using Midline.Game.Match;

namespace Midline.Game.Online;

/// <summary>
/// Online scores, kept in the room's properties as decimal text. A write is made only if the score still holds the
/// value it was read as, so two writes that cross never lose a point: the one the room refuses is added again on top
/// of the value that won.
/// </summary>
public sealed class RoomScoreStore(NetSession net) : IScoreStore
{
    private readonly Dictionary<Team, string?> _read = new();
    private readonly List<(Team Team, string Expected, string Value)> _pending = new();

    /// <summary>The room property of a team's score.</summary>
    public static string KeyOf(Team team) => team == Team.Left ? RoomKeys.LeftScore : RoomKeys.RightScore;

    /// <inheritdoc />
    public string Read(Team team)
    {
        var value = net.GetRoomProperty(KeyOf(team));
        _read[team] = value;
        return value ?? "0";
    }

    /// <inheritdoc />
    public void Write(Team team, string value)
    {
        var key = KeyOf(team);
        // Expected as read: a score the room does not hold yet is expected absent.
        var expected = _read.TryGetValue(team, out var read) ? read : net.GetRoomProperty(key);
        _pending.Add((team, expected ?? "0", value));
        net.SetRoomProperties(
            new Dictionary<string, string?> { [key] = value },
            new Dictionary<string, string?> { [key] = expected });
    }

    /// <summary>Points this device added to a team's score that the room has not yet taken or refused.</summary>
    public int PendingPoints(Team team) =>
        _pending.Where(p => p.Team == team).Sum(p => unchecked(Parse(p.Value) - Parse(p.Expected)));

    /// <summary>The room took a score write of this device: its points are in the room's score now.</summary>
    public void Accepted(IReadOnlyDictionary<string, string?> attempted)
    {
        foreach (var team in new[] { Team.Left, Team.Right })
        {
            if (attempted.TryGetValue(KeyOf(team), out var value) && _pending.FindIndex(p => p.Team == team && p.Value == value) is var i and >= 0)
            {
                _pending.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// The room refused a score write: returns the team and the points that write added, so they can be added again
    /// to the score as it now stands; null if the refusal was no score write of this device.
    /// </summary>
    public (Team Team, int Points)? Refused(IReadOnlyDictionary<string, string?> attempted)
    {
        foreach (var team in new[] { Team.Left, Team.Right })
        {
            if (!attempted.TryGetValue(KeyOf(team), out var value))
            {
                continue;
            }
            var i = _pending.FindIndex(p => p.Team == team && p.Value == value);
            if (i < 0)
            {
                continue;
            }
            var (_, expected, written) = _pending[i];
            _pending.RemoveAt(i);
            return (team, unchecked(Parse(written) - Parse(expected)));
        }
        return null;
    }

    private static int Parse(string text) => BotResult.ParseScore(text);
}
