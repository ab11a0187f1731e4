using Midline.Engine.Core;
using Midline.Game.Match;
using Midline.Game.Players;
using Midline.Game.Tutorial;

namespace Midline.Game.Modes;

/// <summary>The interactive lesson: the lesson's controller and its characters, which call it instead of scoring.</summary>
public sealed class TutorialKit : ModeKit
{
    /// <inheritdoc />
    public override MatchMode Mode => MatchMode.Tutorial;

    /// <inheritdoc />
    public override StageRules? Stage => null;

    /// <inheritdoc />
    public override RaiderRules Raider => RaiderRules.Tutorial;

    /// <inheritdoc />
    public override DefenderRules Defender => DefenderRules.Tutorial;

    /// <inheritdoc />
    public override SupportRules Support => SupportRules.Tutorial;

    /// <inheritdoc />
    public override GrabArmRules Arm => GrabArmRules.Tutorial;

    /// <inheritdoc />
    public override CentreLineRules CentreLine => CentreLineRules.Tutorial;

    /// <inheritdoc />
    public override StageController CreateController() => new GameManagerTutorial();

    /// <inheritdoc />
    public override CharacterBody CreateCharacter(Role role) => role switch
    {
        Role.Raider => new AttackerModelScript(Raider),
        Role.Defender => new DefenderModelScript(Defender),
        _ => new MineModelScript(Support),
    };

    /// <inheritdoc />
    public override GrabArm CreateArm() => new GrabModelScript(Arm);

    /// <inheritdoc />
    public override CentreLineJudge CreateCentreLineJudge() => new MidlineModelScript(CentreLine);

    /// <summary>The Raider's tag is set by the lesson; the others name their roles.</summary>
    public override string NameTag(Seat seat, Role role) => role == Role.Raider ? "" : Scenes.CharacterContent.RoleName(role);

    /// <inheritdoc />
    public override Seat SeatOf(StageCharacter character, GameHost host) => Seat.InLesson(character);
}
