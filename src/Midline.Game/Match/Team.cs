namespace Midline.Game.Match;

/// <summary>The two sides of the field: Left plays on x &lt; 0 and faces +x at spawn, Right the mirror.</summary>
public enum Team
{
    /// <summary>The red team, on the left half.</summary>
    Left,

    /// <summary>The blue team, on the right half.</summary>
    Right,
}
