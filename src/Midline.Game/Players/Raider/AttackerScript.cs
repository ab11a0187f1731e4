using Midline.Engine.Core;
using Midline.Engine.Net;
using Midline.Game.Match;
using Midline.Game.Online;
using Midline.Net.Protocol;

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

    // Tied to a Defender since the last "joinPlayers", on every device; the hold ends with the stun.
    private bool _held;

    // This device is the catching Defender's and holds the Raider until the master hands it back.
    private bool _holdsHere;
    private bool _holdGranted;

    /// <summary>Makes a new online Raider.</summary>
    public AttackerScript(RaiderRules rules) : base(rules) => Control = new RoomControl(this);

    /// <inheritdoc />
    public RoomControl Control { get; }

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
        // The device that holds the Raider for a catch never steers it, also in the moment before the master's hand-back arrives.
        if (_holdsHere)
        {
            if (Control.IsControlledHere)
            {
                _holdGranted = true;
                return;
            }
            if (_holdGranted)
            {
                _holdsHere = _holdGranted = false;
            }
        }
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

    /// <summary>The master hands the character back to its returning player, with the body as it stands (<see cref="RoomControl.TakeSeatBack"/>).</summary>
    [RemoteCallable(RemoteCallSender.ControllerOnly)]
    public void takeSeatBack(int playerNumber, System.Numerics.Vector2 position, float rotation, System.Numerics.Vector2 velocity, double sentAt, RemoteCallInfo info) =>
        Control.TakeSeatBack(playerNumber, position, rotation, velocity, sentAt, info);

    /// <inheritdoc />
    protected override void ApplyPlayerSkin() => Control.SendAnimal();

    // Played online only on the steering device.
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
        Control.StageStartLooks();
    }

    /// <inheritdoc />
    protected override void Disappear() => Control.CallAll(nameof(MakeCharacterDisappearRPG));

    /// <summary>A computer player standing in for the player disappears as the player would: the room sees it.</summary>
    public override void DisappearByComputer() => Disappear();

    /// <summary>The Raider disappears: faded on the device that steers it, hidden on the others.</summary>
    [RemoteCallable(RemoteCallSender.ControllerOnly)]
    public void MakeCharacterDisappearRPG() => Control.PlayDisappearance();

    // Every device that sees the touch asks; the Defender's own device is the one that vibrates.
    /// <inheritdoc />
    protected override void VibrateFor(GameObject defender) =>
        defender.GetComponent<NetworkView>()?.RemoteCall(nameof(DefenderScript.VibrateDefendersDevice), RemoteCallTarget.All);

    /// <summary>A Defender caught the Raider for the first time in this stage; sent by that Defender's device.</summary>
    [RemoteCallable]
    public void setStun(string defenderName, RemoteCallInfo info)
    {
        if (CatchingDefender(defenderName, info) != null)
        {
            setStun(defenderName);
        }
    }

    /// <summary>A Defender caught the Raider again; sent by that Defender's device.</summary>
    [RemoteCallable]
    public void pureStun(string defenderName, RemoteCallInfo info)
    {
        if (CatchingDefender(defenderName, info) != null)
        {
            pureStun(defenderName);
        }
    }

    /// <summary>
    /// Ties the Raider to the catching Defender: every device remembers who steered it, the master hands it to the
    /// Defender's player for the hold, and that player's device alone adds the joint and lightens the body.
    /// </summary>
    [RemoteCallable]
    public void joinPlayers(string defenderName, RemoteCallInfo info)
    {
        var defender = CatchingDefender(defenderName, info);
        var view = Control.View;
        if (defender?.Control.View is not { } defenderView || view == null)
        {
            return;
        }
        // A further tie within the hold keeps the player the Raider goes back to.
        if (!_held)
        {
            originalAttackerController = view.ControllerPlayerNumber;
            _held = true;
        }
        if (Control.IsControlledHere)
        {
            gameManager?.shakeCamera();
        }
        var catcher = defenderView.ControllerPlayerNumber;
        if (Host.Net.InRoom && Host.Net.IsMasterClient)
        {
            Host.Net.TransferOwnership(view, catcher);
        }
        // Only one device holds the Raider: a joint left from an earlier tie goes.
        if (fixedJoint != null)
        {
            _body?.RemoveFixedJoint(fixedJoint);
            fixedJoint = null;
        }
        if (Host.Net.LocalPlayerNumber == catcher && defender._body != null && _body != null)
        {
            TieTo(defender._body);
            _body.Mass = Rules.HeldMass;
            _holdsHere = true;
        }
    }

    /// <summary>The catch is over: free, turned back as it started, and the master hands it back to its own player.</summary>
    public override void setStunFalse()
    {
        var held = _held;
        _held = false;
        base.setStunFalse();
        if (!held)
        {
            return;
        }
        // Turned back on every device, so whichever device streams it next sends the old rotation.
        gameObject.Rotation = originaRotation;
        if (Host.Net.InRoom && Host.Net.IsMasterClient && Control.View is { } view)
        {
            var back = Host.Net.FindPlayer(originalAttackerController) != null ? originalAttackerController : 0;
            Host.Net.TransferOwnership(view, back);
        }
    }

    /// <inheritdoc />
    protected override void DefendersWin(string defenderName, bool withEffect)
    {
        var manager = Controller<GameManager>();
        if (manager == null)
        {
            return;
        }
        // The point is written once, by the device that steers the catching Defender.
        if (Scene.FindIncludingHidden(defenderName)?.GetComponent<DefenderScript>() is { Control.IsControlledHere: true })
        {
            if (CharacterTeam == Team.Left)
            {
                manager.increaseMajorPointRight();
            }
            else
            {
                manager.increaseMajorPointLeft();
            }
        }
        manager.MoveToNextStage();
        if (withEffect)
        {
            manager.SpawnEffect(manager.defenderPointAnimation, gameObject.Position, -1);
        }
        manager.setDefenderWin();
        manager.zoomCameraOut();
    }

    // A catch counts only from the device that steers the Defender it names.
    private DefenderScript? CatchingDefender(string defenderName, RemoteCallInfo info)
    {
        var defender = Scene.FindIncludingHidden(defenderName ?? "") is { Tag: Tags.Defenders } o ? o.GetComponent<DefenderScript>() : null;
        if (defender == null || (Host.Net.InRoom && defender.Control.View?.ControllerPlayerNumber != info.SenderPlayerNumber))
        {
            Host.Log.Info($"{gameObject.Name}: {info.Method} from player {info.SenderPlayerNumber} for '{defenderName}' dropped");
            return null;
        }
        return defender;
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
