using Midline.Engine.Core;
using Midline.Engine.Net;
using Midline.Game.Match;
using Midline.Game.Online;

namespace Midline.Game.Players;

/// <summary>
/// The online Raider. The device of the player seated in it steers it and streams its body to the others, which
/// follow it between messages with their own physics. Its catches, stuns and disappearances travel as remote calls.
/// </summary>
public sealed class AttackerScript : RaiderCharacter, IRoomCharacter, INetStreamHandler
{
    /// <summary>The grab and third buttons were made translucent.</summary>
    public bool hasDisabledObsoeleteBtn;

    /// <summary>The PlayerNumber of the device that controlled the Raider before a catch.</summary>
    public int originalAttackerController;

    /// <summary>Makes a new online Raider.</summary>
    public AttackerScript() => Control = new RoomControl(this);

    /// <inheritdoc />
    public RoomControl Control { get; }

    /// <inheritdoc />
    protected override RaiderRules Rules => RaiderRules.Online;

    /// <inheritdoc />
    public override void Start()
    {
        base.Start();
        grabButton = Scene.FindIncludingHidden("Grab");
        Control.shouldMasterControlCharacter();
    }

    /// <inheritdoc />
    public override void Update()
    {
        if (!Control.TakesInput(stopsInBreak: true))
        {
            return;
        }
        if (!gameManager!.oneTimeActionIsDone)
        {
            StageStartActions(gameManager);
        }
        TakeInput();
    }

    /// <summary>The grab and third buttons fade: a Raider grabs nothing and hides only once caught.</summary>
    public void makeObsoeleteButtonTranslucent()
    {
        SetButtonAlpha(grabButton, CharacterColors.TranslucentAlpha);
        SetButtonAlpha(thirdButton, CharacterColors.TranslucentAlpha);
        hasDisabledObsoeleteBtn = true;
    }

    /// <summary>The grab and third buttons show fully again.</summary>
    public void makeObsoeleteButtonVisible()
    {
        SetButtonAlpha(grabButton, 1f);
        SetButtonAlpha(thirdButton, 1f);
    }

    /// <inheritdoc />
    protected override bool ShowsArrows() => Control.SteersHere;

    /// <inheritdoc />
    public override void setDefaultNameBasedOnStage() => Control.SetStageName();

    /// <inheritdoc />
    public void OnStream(NetStream stream, NetStreamInfo info) => Control.StreamBody(stream, info);

    // Played online only on the steering device; the animal and the room's record of it come with the skins.
    private void StageStartActions(StageController manager)
    {
        if (!hasDisabledObsoeleteBtn)
        {
            makeObsoeleteButtonTranslucent();
        }
        if (!hasShownStageMessage)
        {
            manager.activateStageMessage("ATTACK!");
            hasShownStageMessage = true;
            manager.oneTimeActionIsDone = true;
        }
        setOwnerNameGreen();
        Controller<GameManager>()?.FollowOwnCharacter(gameObject);
    }

    // The disappearance, the touch's vibration and the catches' outcomes are the room's remote calls, played by the
    // devices the rules name; until they are in place an online Raider only moves and touches.
    /// <inheritdoc />
    protected override void Disappear()
    {
    }

    /// <inheritdoc />
    protected override void VibrateFor(GameObject defender)
    {
    }

    /// <inheritdoc />
    protected override void DefendersWin(string defenderName, bool withEffect)
    {
    }

    /// <inheritdoc />
    protected override void UnlockDisappearance()
    {
        if (Control.IsControlledHere)
        {
            hasAttackerBeenStunned = true;
            makeObsoeleteButtonVisible();
        }
    }
}
