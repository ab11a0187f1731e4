using Midline.Engine.Rendering;
using Midline.Game.Match;

namespace Midline.Game.Players;

/// <summary>
/// How name tags look: the team's colour on a dark plate for everyone, so a tag reads on any grass and says its
/// team at a glance, and the person's own in the own marks' colour, dark on light.
/// </summary>
public static class NameTagStyle
{
    /// <summary>Letters of a Red team tag.</summary>
    public static readonly Rgba RedText = Rgba.Hex("#FFA9AE");

    /// <summary>Letters of a Blue team tag.</summary>
    public static readonly Rgba BlueText = Rgba.Hex("#A9CDFF");

    /// <summary>The dark plate behind a team tag.</summary>
    public static readonly Rgba Plate = Rgba.Hex("#0B1020").WithAlpha(0.9f);

    /// <summary>The person's own tag: the colour of the own marks.</summary>
    public static readonly Rgba OwnPlate = Rgba.Hex("#6FF2FF");

    /// <summary>Letters of the person's own tag.</summary>
    public static readonly Rgba OwnText = Rgba.Hex("#0B1020");

    /// <summary>How far above its usual place a tag is drawn, so a mark on the character's rim never hides under it.</summary>
    public const float Lift = 0.42f;

    /// <summary>A team's tag letters.</summary>
    public static Rgba TextOf(Match.Team team) => team == Match.Team.Left ? RedText : BlueText;

    /// <summary>Dresses a tag in its team's style.</summary>
    public static void ForTeam(TextRenderer tag, Match.Team team)
    {
        tag.color = TextOf(team);
        tag.plate = Plate;
        tag.plateOutline = (team == Match.Team.Left ? Rgba.Hex("#E5535C") : Rgba.Hex("#3F8FF2")).WithAlpha(0.9f);
        tag.shadow = false;
        tag.offset = new System.Numerics.Vector2(0, Lift);
        tag.sortingOrder = TagOrder;
    }

    /// <summary>Draw order of a team tag.</summary>
    public const int TagOrder = 60;

    /// <summary>Dresses a tag as the person's own.</summary>
    public static void Own(TextRenderer tag)
    {
        tag.color = OwnText;
        tag.plate = OwnPlate;
        tag.plateOutline = OwnText;
        tag.shadow = false;
        tag.offset = new System.Numerics.Vector2(0, Lift);
        // In a scrum the person's own tag stays on top of the others.
        tag.sortingOrder = TagOrder + 1;
    }
}
