namespace Midline.Game.Bots;

/// <summary>A bot match character whose computer control can stand in for the person (simulated matches).</summary>
public interface IPersonsStandIn
{
    /// <summary>
    /// True while the computer steers the person's character and a person's controls would be frozen (the
    /// stage message at the start, the break at the end): the stand-in then does nothing either.
    /// </summary>
    bool HeldLikeThePerson { get; }
}
