namespace Midline.Game.Match;

/// <summary>What a character does in a stage.</summary>
public enum Role
{
    /// <summary>Crosses, touches Defenders and comes home to bank the points.</summary>
    Raider,

    /// <summary>Shoves Defenders away from the Raider.</summary>
    Support,

    /// <summary>Grabs the Raider; two of them per stage.</summary>
    Defender,
}
