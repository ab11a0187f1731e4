using Midline.Game.Bots;
using Midline.Game.Frontend;
using Midline.Game.Match;

namespace Midline.Game.Players;

/// <summary>The bot match's Support: the person's in the third stage, a computer player's in the first.</summary>
public sealed class BotMineModelScript : SupportCharacter, IPersonsStandIn
{
    /// <summary>Sets the defaults of a new bot Support.</summary>
    public BotMineModelScript()
    {
        thrust = 100f;
        ExplosiveThrust = 450f;
        rotate_speed = 6f;
    }

    private BotGameManger? Manager => Controller<BotGameManger>();

    /// <summary>True in the stage in which the person is the Support.</summary>
    public bool IsPersonsCharacter => Scene.Name == SceneNames.BotThirdStage;

    /// <summary>The computer steers the person's Support too (a simulated match); off in play.</summary>
    public bool computerSteersPerson;

    /// <summary>True when the computer control steers this Support.</summary>
    public bool IsComputerSteered => !IsPersonsCharacter || computerSteersPerson;

    /// <inheritdoc />
    public bool HeldLikeThePerson => IsPersonsCharacter && computerSteersPerson && Manager is not { isChangingStage: false };

    /// <inheritdoc />
    public override void Update()
    {
        var manager = Manager;
        if (manager == null || !IsPersonsCharacter)
        {
            return;
        }
        if (!manager.oneTimeActionIsDone && !hasShownStageMessage)
        {
            Host.Log.Info("Showing Attack");
            manager.activateStageMessage("SUPPORT!");
            hasShownStageMessage = true;
            manager.oneTimeActionIsDone = true;
            setOwnerNameGreen();
        }
        if (shouldMineMove && !manager.isChangingStage && !computerSteersPerson)
        {
            Steer();
        }
    }

    /// <inheritdoc />
    public override void setDefaultNameBasedOnStage()
    {
        if (IsPersonsCharacter)
        {
            SetTagText(Host.Prefs.GetString(ProfileKeys.PlayerName));
        }
    }

    /// <inheritdoc />
    protected override void Explode(string defenderName) => ExplodeRPC(defenderName);
}
