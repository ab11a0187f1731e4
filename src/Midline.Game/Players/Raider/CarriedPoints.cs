using Midline.Engine.Core;
using Midline.Engine.Rendering;
using Midline.Game.Match;

namespace Midline.Game.Players;

/// <summary>
/// The points a Raider carries, shown at it ("+1", "+2") from its first touch until they are banked by its return or
/// lost to the Defenders.
/// </summary>
public sealed class CarriedPoints : Component
{
    /// <summary>The text under the Raider.</summary>
    public TextRenderer? text;

    private RaiderCharacter? _raider;

    /// <inheritdoc />
    public override void Start() => _raider = GetComponent<RaiderCharacter>();

    /// <inheritdoc />
    public override void Update()
    {
        if (text != null && Host.Drawn)
        {
            var carried = _raider == null || _raider.IsHidden ? 0 : Carried(_raider);
            text.text = carried > 0 ? "+" + carried : "";
        }
    }

    /// <summary>
    /// The points a Raider carries now: its touches until the raid's return is counted (a match) or while it is on the
    /// other side (the lesson, where a return ends nothing); none once the Defenders have won the stage.
    /// </summary>
    public static int Carried(RaiderCharacter raider)
    {
        if (raider.PointCollected <= 0)
        {
            return 0;
        }
        if (raider.gameManager is MatchController match)
        {
            var lost = raider.Rules.CatchWhileFrozenEndsStage && raider.Health <= 0;
            return match.hasNotReturnedBack && !lost ? raider.PointCollected : 0;
        }
        var x = raider.gameObject.Position.X;
        var away = raider.CharacterTeam == Team.Left ? x > 0 : x < 0;
        return away ? raider.PointCollected : 0;
    }
}
