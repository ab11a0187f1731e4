namespace Midline.Game.Replays;

/// <summary>Where finished recordings go: the profile's replays folder in the window, a list in tests.</summary>
public interface IReplayShelf
{
    /// <summary>Keeps a finished recording under a file name (the shelf makes room for it); never throws. False when it could not.</summary>
    bool Keep(string name, byte[] bytes);

    /// <summary>The kept replays this version can play, newest first.</summary>
    IReadOnlyList<ReplaySummary> Summaries();
}
