using Midline.Engine.Net;
using Midline.Game.Match;
using Midline.Game.Online;

namespace Midline.Game.Players;

/// <summary>
/// The online Defender. The device of the player seated in it steers it, puts its arms out and streams its marks and
/// body to the others.
/// </summary>
public sealed class DefenderScript : DefenderCharacter, IRoomCharacter, INetStreamHandler
{
    /// <summary>Makes a new online Defender.</summary>
    public DefenderScript() => Control = new RoomControl(this);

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

    /// <inheritdoc />
    public override void setDefaultNameBasedOnStage() => Control.SetStageName();

    /// <inheritdoc />
    public void OnStream(NetStream stream, NetStreamInfo info)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(isStunned);
            stream.SendNext(isStuningPlayer);
            Control.WriteBody(stream);
            return;
        }
        var stunned = stream.ReceiveBool();
        var stunning = stream.ReceiveBool();
        if (Control.ApplyBody(RoomControl.ReadBody(stream), info))
        {
            isStunned = stunned;
            isStuningPlayer = stunning;
        }
    }

    /// <inheritdoc />
    protected override void PlayerGrab() => StartSequence(GrabSequence(true, grabButtonDissapearTime));

    /// <inheritdoc />
    protected override void MarkSpent() => setStunTrue();

    // The disappearance travels to the room as a remote call; until it is in place an online Defender does not hide.
    /// <inheritdoc />
    protected override void Disappear()
    {
    }

    private void StageStartActions(StageController manager)
    {
        if (!hasShownStageMessage)
        {
            manager.activateStageMessage("DEFEND!");
            hasShownStageMessage = true;
        }
        setOwnerNameGreen();
        Controller<GameManager>()?.FollowOwnCharacter(gameObject);
        manager.oneTimeActionIsDone = true;
    }
}
