using Midline.Engine.Net;
using Midline.Game.Match;
using Midline.Game.Online;

namespace Midline.Game.Players;

/// <summary>
/// The online Support. The device of the player seated in it steers it, also in the break, and streams its body to the
/// others; its shoves travel to the room as remote calls.
/// </summary>
public sealed class MineBehaviour : SupportCharacter, IRoomCharacter, INetStreamHandler
{
    /// <summary>The grab and third buttons were made translucent.</summary>
    public bool hasDisabledObsoeleteBtn;

    /// <summary>Makes a new online Support.</summary>
    public MineBehaviour()
    {
        thrust = 30f;
        rotate_speed = 6f;
        ExplosiveThrust = 300f;
        Control = new RoomControl(this);
    }

    /// <inheritdoc />
    public RoomControl Control { get; }

    /// <inheritdoc />
    public override void Start()
    {
        base.Start();
        Control.shouldMasterControlCharacter();
    }

    /// <inheritdoc />
    public override void Update()
    {
        // The Support steers on in the break.
        if (!Control.TakesInput(stopsInBreak: false))
        {
            return;
        }
        if (!gameManager!.oneTimeActionIsDone && !hasShownStageMessage)
        {
            if (!hasDisabledObsoeleteBtn)
            {
                SetButtonAlpha(grabButton, CharacterColors.TranslucentAlpha);
                SetButtonAlpha(thirdButton, CharacterColors.TranslucentAlpha);
                hasDisabledObsoeleteBtn = true;
            }
            gameManager.activateStageMessage("SUPPORT!");
            hasShownStageMessage = true;
            gameManager.oneTimeActionIsDone = true;
            setOwnerNameGreen();
            Controller<GameManager>()?.FollowOwnCharacter(gameObject);
        }
        if (shouldMineMove)
        {
            Steer();
        }
    }

    /// <inheritdoc />
    public override void setDefaultNameBasedOnStage() => Control.SetStageName();

    /// <inheritdoc />
    public void OnStream(NetStream stream, NetStreamInfo info) => Control.StreamBody(stream, info);

    // The shove is the room's remote call, played where the rules say; until it is in place bodies only collide.
    /// <inheritdoc />
    protected override void Explode(string defenderName)
    {
    }
}
