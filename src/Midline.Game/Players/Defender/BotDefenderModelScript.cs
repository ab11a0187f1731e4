using Midline.Engine.Core;
using Midline.Game.Bots;
using Midline.Game.Frontend;
using Midline.Game.Match;

namespace Midline.Game.Players;

/// <summary>The bot match's Defender: the person's in the second and fourth stages, computer players' otherwise.</summary>
public sealed class BotDefenderModelScript(DefenderRules rules) : DefenderCharacter(rules)
{
    /// <summary>Set while the computer control pauses its grabs after a hold.</summary>
    public bool isGrabBotPaused;

    private BotGameManger? Manager => Controller<BotGameManger>();

    private BotCharacterFrame? _frame;

    /// <inheritdoc />
    public override void Start()
    {
        base.Start();
        DressForLocalMatch();
    }

    /// <inheritdoc />
    public override void Update() => (_frame ??= new BotCharacterFrame(this, StageStartActions, TakeInput)).Run();

    /// <summary>The grab sequence; the computer control's grabs leave the grab button alone.</summary>
    public void manageStun(bool shouldControlGrabButton) => StartSequence(GrabSequence(shouldControlGrabButton, grabButtonDissapearTime));

    /// <summary>Called by the arm after a hold; the computer control of the Left Defenders pauses its slow grabs.</summary>
    public void pauseGrab() => GetComponent<BotDefender>()?.pauseGrab();

    /// <inheritdoc />
    protected override void PlayerGrab() => manageStun(true);

    /// <inheritdoc />
    protected override void Disappear() => MakeCharacterDisappearLocal();

    /// <inheritdoc />
    protected override void MarkSpent() => setStunTrue();

    /// <inheritdoc />
    protected override void ApplyPlayerSkin()
    {
        if (IsPersonsCharacter)
        {
            changePlayerCharacter(PersonsAnimal());
            if (Manager != null)
            {
                Manager.oneTimeActionIsDone = true;
            }
        }
    }

    /// <inheritdoc />
    public override void setDefaultNameBasedOnStage()
    {
        if (IsPersonsCharacter)
        {
            SetTagText(PersonsName());
        }
    }

    // Every Defender present runs these until the person's Defender has put its animal on; the message shows in the
    // stages the person's team defends.
    private void StageStartActions(BotGameManger manager)
    {
        if (!hasShownStageMessage && seat.Owner != SeatOwner.Opponent)
        {
            manager.activateStageMessage("DEFEND!");
            hasShownStageMessage = true;
        }
        setOwnerNameGreen();
        StartSequence(handlePlayerCharacterChange());
    }
}
