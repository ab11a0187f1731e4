using Midline.Engine.Core;
using Midline.Game.Frontend;
using Midline.Game.Match;

namespace Midline.Game.Players;

/// <summary>The bot match's Defender: the person's in the second and fourth stages, computer players' otherwise.</summary>
public sealed class BotDefenderModelScript : DefenderCharacter
{
    /// <summary>Set while the computer control pauses its grabs after a hold.</summary>
    public bool isGrabBotPaused;

    private BotGameManger? Manager => Controller<BotGameManger>();

    /// <summary>True for the person's Defender of this stage.</summary>
    public bool IsPersonsCharacter =>
        !gameObject.Name.Contains("Left", StringComparison.Ordinal) &&
        StagePlan.ByScene(MatchMode.Bot, Scene.Name)?.SteeredBy(PlayerSlot.First)?.Name == gameObject.Name;

    /// <inheritdoc />
    public override void Update()
    {
        var manager = Manager;
        if (manager == null)
        {
            return;
        }
        if (!manager.oneTimeActionIsDone)
        {
            StageStartActions(manager);
        }
        if (IsPersonsCharacter && !manager.isChangingStage)
        {
            TakeInput();
        }
    }

    /// <summary>The grab sequence; the computer control's grabs leave the grab button alone.</summary>
    public void manageStun(bool shouldControlGrabButton) => StartSequence(GrabSequence(shouldControlGrabButton, grabButtonDissapearTime));

    /// <summary>Called by the arm after a hold; the computer control pauses its grabs (set by the bot).</summary>
    public void pauseGrab() => isGrabBotPaused = true;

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
            changePlayerCharacter(Host.Prefs.GetString(ProfileKeys.SelectedAnimalCharacter, "panda"));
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
            SetTagText(Host.Prefs.GetString(ProfileKeys.PlayerName));
        }
    }

    // Every Defender present runs these until the person's Defender has put its animal on.
    private void StageStartActions(BotGameManger manager)
    {
        if (!hasShownStageMessage && Scene.Name is SceneNames.BotSecondStage or SceneNames.BotFourthStage)
        {
            manager.activateStageMessage("DEFEND!");
            hasShownStageMessage = true;
        }
        setOwnerNameGreen();
        StartSequence(handlePlayerCharacterChange());
    }
}
