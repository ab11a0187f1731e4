namespace Midline.Game.Match;

/// <summary>Which variant of each component is in play.</summary>
public enum MatchMode
{
    /// <summary>Four devices in one room of the room service.</summary>
    Online,

    /// <summary>The person and three computer players on one device.</summary>
    Bot,

    /// <summary>The rules overview and the interactive lesson.</summary>
    Tutorial,
}
