namespace Midline.Game.Match;

/// <summary>Facts that follow from a team: its half, heading at spawn and colour name in result texts.</summary>
public static class TeamInfo
{
    /// <summary>Rotation about z at spawn: Left faces the centre line along +x, Right along −x.</summary>
    public static float SpawnRotation(Team team) => team == Team.Left ? 0f : 180f;

    /// <summary>The colour word used in result texts.</summary>
    public static string ColourName(Team team) => team == Team.Left ? "Red" : "Blue";

    /// <summary>The other team.</summary>
    public static Team Opponent(Team team) => team == Team.Left ? Team.Right : Team.Left;

    /// <summary>True when an x position lies in the team's half.</summary>
    public static bool IsInOwnHalf(Team team, float x) => team == Team.Left ? x < 0 : x > 0;
}
