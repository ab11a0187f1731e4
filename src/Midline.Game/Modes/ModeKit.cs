using Midline.Engine.Core;
using Midline.Game.Bots;
using Midline.Game.Match;
using Midline.Game.Players;

namespace Midline.Game.Modes;

/// <summary>
/// Everything a match mode varies, in one place: which variant plays each role, with which rules, which computer
/// control it gets and whose seat a character is. The scene builders ask the kit of their mode and nothing else.
/// </summary>
public abstract class ModeKit
{
    /// <summary>Four devices in one room.</summary>
    public static readonly ModeKit Online = new OnlineKit();

    /// <summary>The person and three computer players.</summary>
    public static readonly ModeKit Bot = new BotKit();

    /// <summary>The interactive lesson.</summary>
    public static readonly ModeKit Tutorial = new TutorialKit();

    /// <summary>The kit of a mode.</summary>
    public static ModeKit For(MatchMode mode) => mode switch
    {
        MatchMode.Online => Online,
        MatchMode.Bot => Bot,
        _ => Tutorial,
    };

    /// <summary>The mode this kit plays.</summary>
    public abstract MatchMode Mode { get; }

    /// <summary>The stage controller's rules; the lesson's controller has its own steps instead.</summary>
    public abstract StageRules? Stage { get; }

    /// <summary>The Raider's rules.</summary>
    public abstract RaiderRules Raider { get; }

    /// <summary>The Defender's rules.</summary>
    public abstract DefenderRules Defender { get; }

    /// <summary>The Support's rules.</summary>
    public abstract SupportRules Support { get; }

    /// <summary>The grab arm's rules.</summary>
    public abstract GrabArmRules Arm { get; }

    /// <summary>The centre line judge's rules.</summary>
    public abstract CentreLineRules CentreLine { get; }

    /// <summary>A new stage controller of the mode.</summary>
    public abstract StageController CreateController();

    /// <summary>A new character component of the mode for a role, with the role's rules.</summary>
    public abstract CharacterBody CreateCharacter(Role role);

    /// <summary>A new grab arm of the mode.</summary>
    public abstract GrabArm CreateArm();

    /// <summary>A new centre line judge of the mode.</summary>
    public abstract CentreLineJudge CreateCentreLineJudge();

    /// <summary>The computer control a character of the role gets in this mode, or null where none plays.</summary>
    public virtual ComputerControl? CreateComputerControl(Role role) => null;

    /// <summary>
    /// A computer player that waits, idle, to stand in for the player of a character of the role while he is not
    /// there, where the room chose one; null elsewhere.
    /// </summary>
    public virtual ComputerControl? CreateStandIn(Role role, GameHost host) => null;

    /// <summary>Whether the person's Support wears the player's animal (the Support has no skin of its own).</summary>
    public virtual bool DressesPersonsSupport => false;

    /// <summary>Whether the Support's picture is its player's animal, sent by the steering device as the other roles' are.</summary>
    public virtual bool SupportWearsPlayersAnimal => false;

    /// <summary>What a character's name tag says when it is built; online the seated player's name comes later.</summary>
    public abstract string NameTag(Seat seat, Role role);

    /// <summary>Adds what the mode puts on every character beyond its component and arm.</summary>
    public virtual void AddModeParts(GameObject character)
    {
    }

    /// <summary>The seat of a stage character on this host: whose it is and what steers it.</summary>
    public abstract Seat SeatOf(StageCharacter character, GameHost host);
}
