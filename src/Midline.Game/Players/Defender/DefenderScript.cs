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
    public DefenderScript(DefenderRules rules) : base(rules) => Control = new RoomControl(this);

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
    protected override void ApplyPlayerSkin() => Control.SendAnimal();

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

    /// <summary>The master hands the character back to its returning player, with the body as it stands (<see cref="RoomControl.TakeSeatBack"/>).</summary>
    [RemoteCallable(RemoteCallSender.ControllerOnly)]
    public void takeSeatBack(int playerNumber, System.Numerics.Vector2 position, float rotation, System.Numerics.Vector2 velocity, double sentAt, RemoteCallInfo info) =>
        Control.TakeSeatBack(playerNumber, position, rotation, velocity, sentAt, info);

    /// <inheritdoc />
    protected override void PlayerGrab() => StartSequence(GrabSequence(true, grabButtonDissapearTime));

    // Every device hears at once that the grab is spent, so the Support's shove spares this Defender everywhere.
    /// <inheritdoc />
    protected override void MarkSpent() => Control.CallAllAndFlush(nameof(setStunTrue));

    /// <summary>The grab is spent; the devices that do not steer this Defender see its arms come out.</summary>
    [RemoteCallable(RemoteCallSender.ControllerOnly)]
    public override void setStunTrue()
    {
        if (!Control.IsControlledHere)
        {
            Arm?.SetActive(true);
            SecondArm?.SetActive(true);
        }
        isStunned = true;
    }

    /// <summary>An arm was withdrawn on some device: both marks clear. Every copy only clears flags.</summary>
    [RemoteCallable]
    public override void setStunFalse() => base.setStunFalse();

    /// <summary>This Defender's arm caught the Raider on its own device: the others show it holding for as long.</summary>
    [RemoteCallable(RemoteCallSender.ControllerOnly)]
    public void CallToSetUpConnectedArm()
    {
        Arm?.SetActive(true);
        SecondArm?.SetActive(true);
        Arm?.GetComponent<GrabArm>()?.SetUpConnectedArm();
    }

    /// <summary>The Raider tagged this Defender on some device: only the device that steers it vibrates.</summary>
    [RemoteCallable]
    public override void VibrateDefendersDevice()
    {
        if (Control.IsControlledHere)
        {
            base.VibrateDefendersDevice();
        }
    }

    /// <inheritdoc />
    protected override void Disappear() => Control.CallAll(nameof(MakeCharacterDisappearRPG));

    /// <summary>A computer player standing in for the player disappears as the player would: the room sees it.</summary>
    public override void DisappearByComputer() => Disappear();

    /// <summary>The Defender disappears: faded on the device that steers it, hidden on the others.</summary>
    [RemoteCallable(RemoteCallSender.ControllerOnly)]
    public void MakeCharacterDisappearRPG() => Control.PlayDisappearance();

    private void StageStartActions(StageController manager)
    {
        if (!hasShownStageMessage)
        {
            manager.activateStageMessage("DEFEND!");
            hasShownStageMessage = true;
        }
        setOwnerNameGreen();
        Controller<GameManager>()?.FollowOwnCharacter(gameObject);
        Control.StageStartLooks();
        manager.oneTimeActionIsDone = true;
    }
}
