using Midline.Engine.Rendering;
using Midline.Game.Match;

namespace Midline.Game.Players;

/// <summary>
/// How name tags look: the team's colour on an opaque near-black plate edged in the team's colour, so a tag reads the
/// same on any grass or home zone (its letters stand at least 4.5 : 1 from the plate) and says its team at a glance; the
/// person's own is in the own marks' colour, letters and edge, like the halo and pointer.
/// </summary>
public static class NameTagStyle
{
    /// <summary>Letters of a Red team tag.</summary>
    public static readonly Rgba RedText = Rgba.Hex("#FFA9AE");

    /// <summary>Letters of a Blue team tag.</summary>
    public static readonly Rgba BlueText = Rgba.Hex("#A9CDFF");

    /// <summary>The opaque plate behind every tag, so what lies under a tag never changes how it reads.</summary>
    public static readonly Rgba Plate = Rgba.Hex("#05070E");

    /// <summary>Letters and edge of the person's own tag: the colour of the own marks.</summary>
    public static readonly Rgba OwnText = Rgba.Hex("#6FF2FF");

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
        tag.plate = Plate;
        tag.plateOutline = OwnText;
        tag.shadow = false;
        tag.offset = new System.Numerics.Vector2(0, Lift);
        // In a scrum the person's own tag stays on top of the others.
        tag.sortingOrder = TagOrder + 1;
    }
}
