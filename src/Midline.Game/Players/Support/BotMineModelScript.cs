/*
 * Runs the bot match's Support, dressing it at the start and steering it by input only while it is
 * the person's character. Its first eligible frame shows the stage message, and contacts found by
 * the base class become shoves directly, without a remote call.
 */
using Midline.Game.Bots;
using Midline.Game.Frontend;
using Midline.Game.Match;

namespace Midline.Game.Players;

/// <summary>The bot match's Support: the person's in the third stage, a computer player's in the first.</summary>
public sealed class BotMineModelScript(SupportRules rules) : SupportCharacter(rules)
{
    private BotGameManger? Manager => Controller<BotGameManger>();

    /// <inheritdoc />
    public override void Start()
    {
        base.Start();
        DressForLocalMatch();
    }

    /// <inheritdoc />
    public override void Update()
    {
        var manager = Manager;
        if (manager == null || !IsPersonsCharacter)
        {
            return;
        }
        // Both flags must be down: the manager's blocks the message once raised, and this
        // character's own prevents a repeat if the manager's is lowered again.
        if (!manager.oneTimeActionIsDone && !hasShownStageMessage)
        {
            Host.Log.Info("Showing Attack");
            manager.activateStageMessage("SUPPORT!");
            hasShownStageMessage = true;
            manager.oneTimeActionIsDone = true;
            setOwnerNameGreen();
        }
        // SupportRules.Bot has SteersInBreak false, so input stops while isChangingStage is set.
        if (shouldMineMove && (Rules.SteersInBreak || !manager.isChangingStage) && !IsComputerSteered)
        {
            Steer();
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
    protected override void Explode(string defenderName) => ExplodeRPC(defenderName);
}
