using Midline.Engine.Core;
using Midline.Game.Bots;
using Midline.Game.Match;
using Midline.Game.Players;

namespace Midline.Game.Modes;

/// <summary>The bot match: one device, the person on the Right team beside and against three computer players.</summary>
public sealed class BotKit : ModeKit
{
    /// <inheritdoc />
    public override MatchMode Mode => MatchMode.Bot;

    /// <inheritdoc />
    public override StageRules Stage => StageRules.Bot;

    /// <inheritdoc />
    public override RaiderRules Raider => RaiderRules.Bot;

    /// <inheritdoc />
    public override DefenderRules Defender => DefenderRules.Bot;

    /// <inheritdoc />
    public override SupportRules Support => SupportRules.Bot;

    /// <inheritdoc />
    public override GrabArmRules Arm => GrabArmRules.Bot;

    /// <inheritdoc />
    public override CentreLineRules CentreLine => CentreLineRules.Bot;

    /// <inheritdoc />
    public override StageController CreateController() => new BotGameManger(Stage);

    /// <inheritdoc />
    public override CharacterBody CreateCharacter(Role role) => role switch
    {
        Role.Raider => new BotAttackerScript(Raider),
        Role.Defender => new BotDefenderModelScript(Defender),
        _ => new BotMineModelScript(Support),
    };

    /// <inheritdoc />
    public override GrabArm CreateArm() => new BotGrabMechanismScript(Arm);

    /// <inheritdoc />
    public override CentreLineJudge CreateCentreLineJudge() => new MidLineBehaviour(CentreLine);

    /// <summary>Every character carries its role's control; the control leaves the person's character alone in play.</summary>
    public override ComputerControl CreateComputerControl(Role role) => role switch
    {
        Role.Raider => new BotRaider(),
        Role.Defender => new BotDefender(),
        _ => new BotSupport(),
    };

    /// <inheritdoc />
    public override bool DressesPersonsSupport => true;

    /// <summary>The computer players' tags name their roles; the person's own gets the player's name at start.</summary>
    public override string NameTag(Seat seat, Role role) => seat.IsPersons ? "" : Scenes.CharacterContent.RoleName(role);

    /// <summary>The bot match's seats; with a line-up of people at this machine, each person's seat is his.</summary>
    public override Seat SeatOf(StageCharacter character, GameHost host) => Frontend.LocalLineup.Of(host) is { } lineup
        ? Seat.InLocalMatch(character, slot => lineup.In(slot)?.Number ?? 0, lineup.HasPersonOn)
        : Seat.InBotMatch(character);
}
