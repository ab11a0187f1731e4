namespace Midline.Game.Players;

/// <summary>Who a Defender of the bot match plays for, as its computer control sees it.</summary>
public enum BotDefenderKind
{
    /// <summary>A Left Defender: the person's opponent, with slow grabs that pause after a hold.</summary>
    Opponent,

    /// <summary>The person's Right team-mate, with quick grabs.</summary>
    Partner,

    /// <summary>The person's own Defender: the computer leaves it alone.</summary>
    Person,
}
