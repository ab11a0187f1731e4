namespace Midline.Game.Match;

/// <summary>The four people of an online room, by seat: the first is the master when the room filled.</summary>
public enum PlayerSlot
{
    /// <summary>The room's master when it filled; Right team.</summary>
    First,

    /// <summary>Stored under "player1"; Right team.</summary>
    Second,

    /// <summary>Stored under "player2"; Left team.</summary>
    Third,

    /// <summary>Stored under "player3"; Left team.</summary>
    Fourth,
}
