using Midline.Game.Match;

namespace Midline.Game.Players;

/// <summary>Whose a character is, seen from the person at this device.</summary>
public enum SeatOwner
{
    /// <summary>The person's own character.</summary>
    Person,

    /// <summary>The person's team mate's.</summary>
    Partner,

    /// <summary>One of the other team's.</summary>
    Opponent,
}

/// <summary>What steers a character.</summary>
public enum SeatSteering
{
    /// <summary>The person at this device.</summary>
    Person,

    /// <summary>A computer player on this device.</summary>
    Computer,

    /// <summary>The device of a player in the room (this one included, while it controls the character).</summary>
    Room,

    /// <summary>Nobody: the lesson places it and moves it itself.</summary>
    Lesson,
}

/// <summary>
/// A character's seat, handed over by the builder that places it: whose it is and what steers it, and online the
/// room seat of the player who steers it in this stage.
/// </summary>
/// <param name="Owner">Whose the character is.</param>
/// <param name="SteeredBy">What steers it.</param>
/// <param name="Slot">Online: the player slot that steers it; in a bot match First for the person's character, in a local match each person's seat.</param>
/// <param name="Person">In a local match: the place (from 1) in the local lobby of the person who steers it; 0 otherwise.</param>
public readonly record struct Seat(SeatOwner Owner, SeatSteering SteeredBy, PlayerSlot? Slot = null, int Person = 0)
{
    /// <summary>A character no builder seated: nobody's own, steered by nothing.</summary>
    public static readonly Seat None = new(SeatOwner.Opponent, SeatSteering.Lesson);

    /// <summary>True for the person's own character.</summary>
    public bool IsPersons => Owner == SeatOwner.Person;

    /// <summary>True while a computer player steers the character.</summary>
    public bool IsComputerSteered => SteeredBy == SeatSteering.Computer;

    /// <summary>The seat of a bot match character: the person steers the plan's First, the computer the rest.</summary>
    public static Seat InBotMatch(StageCharacter c) => c.SteeredBy == PlayerSlot.First
        ? new Seat(SeatOwner.Person, SeatSteering.Person, PlayerSlot.First)
        : new Seat(c.Team == Team.Right ? SeatOwner.Partner : SeatOwner.Opponent, SeatSteering.Computer);

    /// <summary>
    /// The seat of a bot stage character in a match of several people at this machine: a person steers the plan's
    /// character of his seat; a computer player is his team's partner where a person plays for its team, else an
    /// opponent, as in the bot match.
    /// </summary>
    public static Seat InLocalMatch(StageCharacter c, Func<PlayerSlot?, int> personIn, Func<Team, bool> teamHasPerson)
    {
        if (personIn(c.SteeredBy) is > 0 and var person)
        {
            return new Seat(SeatOwner.Person, SeatSteering.Person, c.SteeredBy, person);
        }
        return new Seat(teamHasPerson(c.Team) ? SeatOwner.Partner : SeatOwner.Opponent, SeatSteering.Computer);
    }

    /// <summary>The seat of an online character on the device seated in <paramref name="local"/>.</summary>
    public static Seat InRoom(StageCharacter c, PlayerSlot local)
    {
        var owner = c.SteeredBy == local ? SeatOwner.Person
            : c.SteeredBy is { } slot && TeamOf(slot) == TeamOf(local) ? SeatOwner.Partner : SeatOwner.Opponent;
        return new Seat(owner, SeatSteering.Room, c.SteeredBy);
    }

    /// <summary>
    /// A character as a watcher sees it: nobody's his own; the Blue team stands as the partners, the Red as the
    /// opponents, as they stand for the first player.
    /// </summary>
    public static Seat Watched(StageCharacter c) =>
        new(c.SteeredBy is { } slot && TeamOf(slot) == TeamOf(PlayerSlot.First) ? SeatOwner.Partner : SeatOwner.Opponent, SeatSteering.Room, c.SteeredBy);

    /// <summary>The seat of a lesson character: the person steers the ones the plan marks First, the lesson the rest.</summary>
    public static Seat InLesson(StageCharacter c) => c.SteeredBy == PlayerSlot.First
        ? new Seat(SeatOwner.Person, SeatSteering.Person, PlayerSlot.First)
        : new Seat(SeatOwner.Partner, SeatSteering.Lesson);

    // The first two seats play for the Right team, the other two for the Left.
    private static Team TeamOf(PlayerSlot slot) => slot is PlayerSlot.First or PlayerSlot.Second ? Team.Right : Team.Left;
}
