using Midline.Engine.Core;
using Midline.Game.Bots;
using Midline.Game.Match;
using Midline.Game.Online;
using Midline.Game.Players;

namespace Midline.Game.Modes;

/// <summary>The online match: four devices in one room, the master running the stage.</summary>
public sealed class OnlineKit : ModeKit
{
    /// <inheritdoc />
    public override MatchMode Mode => MatchMode.Online;

    /// <inheritdoc />
    public override StageRules Stage => StageRules.Online;

    /// <inheritdoc />
    public override RaiderRules Raider => RaiderRules.Online;

    /// <inheritdoc />
    public override DefenderRules Defender => DefenderRules.Online;

    /// <inheritdoc />
    public override SupportRules Support => SupportRules.Online;

    /// <inheritdoc />
    public override GrabArmRules Arm => GrabArmRules.Online;

    /// <inheritdoc />
    public override CentreLineRules CentreLine => CentreLineRules.Online;

    /// <inheritdoc />
    public override StageController CreateController() => new GameManager(Stage);

    /// <inheritdoc />
    public override CharacterBody CreateCharacter(Role role) => role switch
    {
        Role.Raider => new AttackerScript(Raider),
        Role.Defender => new DefenderScript(Defender),
        _ => new MineBehaviour(Support),
    };

    /// <inheritdoc />
    public override GrabArm CreateArm() => new GrabMechanismScript(Arm);

    /// <inheritdoc />
    public override CentreLineJudge CreateCentreLineJudge() => new MidLineBehaviour(CentreLine);

    /// <inheritdoc />
    public override string NameTag(Seat seat, Role role) => "";

    /// <summary>Every device shows each Support as its player's animal, as it does the Raider and the Defenders.</summary>
    public override bool SupportWearsPlayersAnimal => true;

    /// <summary>
    /// In a room that chose "The computer plays for a player who drops", every character carries the bot match's
    /// computer player of its role, idle until its seat is empty (<see cref="SeatStandIn"/>); elsewhere none.
    /// </summary>
    public override ComputerControl? CreateStandIn(Role role, GameHost host)
    {
        if (DropStandIn.Level(host.Net) == null)
        {
            return null;
        }
        var control = ModeKit.Bot.CreateComputerControl(role)!;
        control.standsIn = true;
        return control;
    }

    /// <summary>Every online character links to the room and smooths the corrections it receives.</summary>
    public override void AddModeParts(GameObject character)
    {
        character.AddComponent(new NetworkView());
        character.AddComponent(new SmoothedCorrections());
        if (character.GetComponent<ComputerControl>() != null)
        {
            character.AddComponent(new SeatStandIn());
        }
    }

    /// <inheritdoc />
    public override Seat SeatOf(StageCharacter character, GameHost host) =>
        host.Net.IsWatching ? Seat.Watched(character) : Seat.InRoom(character, OnlineAuthority.LocalSlot(host));
}
