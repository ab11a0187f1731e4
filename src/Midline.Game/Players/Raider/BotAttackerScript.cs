/*
 * Fills in the steps RaiderCharacter leaves to the mode, acting directly on this device and on
 * BotGameManger with no remote calls. Each Update runs a BotCharacterFrame, which is handed the
 * stage-start actions and TakeInput. Touches and catches are worked out in the base class, which
 * calls back here for scoring, vibration and the Defenders' win. IsPersonsCharacter keeps the
 * message, skin, name and button to the person's Raider.
 */
using Midline.Engine.Core;
using Midline.Game.Bots;
using Midline.Game.Frontend;
using Midline.Game.Match;

namespace Midline.Game.Players;

/// <summary>The bot match's Raider: the person's in the first stage, a computer player's in the third.</summary>
public sealed class BotAttackerScript(RaiderRules rules) : RaiderCharacter(rules)
{
    private BotGameManger? Manager => Controller<BotGameManger>();

    /// <summary>
    /// Made on the first Update, because a field initializer cannot refer to this object or its
    /// methods.
    /// </summary>
    private BotCharacterFrame? _frame;

    /// <inheritdoc />
    public override void Start()
    {
        base.Start();
        DressForLocalMatch();
    }

    /// <inheritdoc />
    public override void Update() => (_frame ??= new BotCharacterFrame(this, StageStartActions, TakeInput)).Run();

    // Every Raider present runs these until the person's character has shown its message.
    private void StageStartActions(BotGameManger manager)
    {
        if (!hasShownStageMessage && IsPersonsCharacter)
        {
            manager.activateStageMessage("ATTACK!");
            hasShownStageMessage = true;
            manager.oneTimeActionIsDone = true;
        }
        setOwnerNameGreen();
        StartSequence(handlePlayerCharacterChange());
    }

    /// <inheritdoc />
    protected override void ApplyPlayerSkin()
    {
        if (IsPersonsCharacter)
        {
            changePlayerCharacter(PersonsAnimal());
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

    /// <inheritdoc />
    protected override void Disappear() => MakeCharacterDisappearLocal();

    /// <inheritdoc />
    protected override bool TouchScores() => Manager?.hasNotReturnedBack ?? true;

    /// <inheritdoc />
    protected override void VibrateFor(GameObject defender) => Host.Device.Vibrate(Host.Clock.Time);

    /// <inheritdoc />
    protected override void DefendersWin(string defenderName, bool withEffect)
    {
        // The base calls this when a catch leaves Health at exactly 0, so one that takes it to -1
        // scores nothing more.
        var manager = Manager;
        if (manager == null)
        {
            return;
        }
        // The point goes to the side opposite the Raider's: a Left Raider's loss scores for the
        // right.
        if (CharacterTeam == Team.Left)
        {
            manager.setMajorPointRight(1);
        }
        else
        {
            manager.setMajorPointLeft(1);
        }
        manager.ChangeStageForStunning();
        if (withEffect)
        {
            manager.SpawnEffect(manager.defenderPointAnimation, gameObject.Position, -1);
        }
        manager.setDefenderWin();
        manager.zoomCameraOut();
    }

    /// <inheritdoc />
    protected override void UnlockDisappearance()
    {
        // Set for a computer's Raider too; TakeInput and BotRaider's vanishing both read it.
        hasAttackerBeenStunned = true;
        if (IsPersonsCharacter)
        {
            SetButtonAlpha(thirdButton, 1f);
        }
    }
}
