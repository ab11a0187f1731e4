using Midline.Engine.Core;
using Midline.Engine.Rendering;
using Midline.Game.Match;

namespace Midline.Game.Frontend;

/// <summary>
/// Who plays a match at this machine, from the local lobby to the results: each person with his device, seat and
/// animal. It lives for the session only (the devices are this sitting's), from the lobby's Start until the main
/// menu. With one person it is the bot match; with more, each steers the character the plan gives his seat.
/// </summary>
public sealed class LocalLineup
{
    /// <summary>The colour of each person's marks, by place: the one-person match keeps the usual own colour.</summary>
    public static readonly IReadOnlyList<Rgba> Colours = new[]
    {
        Rgba.Hex("#6FF2FF"), Rgba.Hex("#FF7BD5"), Rgba.Hex("#A6FF5C"), Rgba.Hex("#FF9A3C"),
    };

    /// <summary>A line-up of people, in lobby order.</summary>
    public LocalLineup(IReadOnlyList<LocalPlayer> people) => People = people;

    /// <summary>The people, by place.</summary>
    public IReadOnlyList<LocalPlayer> People { get; }

    /// <summary>True with more than one person: the couch rules (each his own marks, no zoom, the HUD names everyone's role).</summary>
    public bool IsShared => People.Count > 1;

    /// <summary>The person at a place from 1, or null.</summary>
    public LocalPlayer? Person(int number) => People.FirstOrDefault(p => p.Number == number);

    /// <summary>The person seated in a slot, or null for a computer player.</summary>
    public LocalPlayer? In(PlayerSlot? slot) => slot == null ? null : People.FirstOrDefault(p => p.Slot == slot);

    /// <summary>True when a person plays for the team.</summary>
    public bool HasPersonOn(Team team) => People.Any(p => p.Team == team);

    /// <summary>The colour of a person's marks.</summary>
    public static Rgba ColourOf(int number) => Colours[Math.Clamp(number - 1, 0, Colours.Count - 1)];

    /// <summary>The line-up of the match being played at this host, or null outside one.</summary>
    public static LocalLineup? Of(GameHost host) => host.Session.Get<LocalLineup>();

    /// <summary>Starts a match at this machine: keeps the line-up and seats each person with his device.</summary>
    public static void Begin(GameHost host, LocalLineup lineup)
    {
        host.Session.Set(lineup);
        host.Input.SeatPeople(lineup.People.Select(p => (p.Number, p.Device)));
    }

    /// <summary>Ends it: the line-up is forgotten and the devices let go.</summary>
    public static void End(GameHost host)
    {
        host.Session.Set<LocalLineup>(null);
        host.Input.ClearPeople();
    }
}
