namespace Midline.Game.Match;

/// <summary>Facts that follow from a team: its half, heading at spawn and colour name in result texts.</summary>
public static class TeamInfo
{
    /// <summary>Rotation about z at spawn: Left faces the centre line along +x, Right along −x.</summary>
    public static float SpawnRotation(Team team) => team == Team.Left ? 0f : 180f;

    /// <summary>The other team.</summary>
    public static Team Opponent(Team team) => team == Team.Left ? Team.Right : Team.Left;
}
