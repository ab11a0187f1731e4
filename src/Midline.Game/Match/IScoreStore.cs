namespace Midline.Game.Match;

/// <summary>Where a mode keeps the two team scores between stage scenes, as decimal text.</summary>
public interface IScoreStore
{
    /// <summary>The stored score of a team; a missing one reads "0".</summary>
    string Read(Team team);

    /// <summary>Stores a team's score.</summary>
    void Write(Team team, string value);
}
