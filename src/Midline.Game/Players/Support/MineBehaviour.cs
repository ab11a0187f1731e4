using Midline.Engine.Net;
using Midline.Game.Match;
using Midline.Game.Online;
using Midline.Net.Protocol;

namespace Midline.Game.Players;

/// <summary>
/// The online Support. The device of the player seated in it steers it, also in the break, and streams its body to the
/// others; its shoves travel to the room as remote calls.
/// </summary>
public sealed class MineBehaviour : SupportCharacter, IRoomCharacter, INetStreamHandler
{
    /// <summary>The grab and third buttons were made translucent.</summary>
    public bool hasDisabledObsoeleteBtn;

    /// <summary>Copies of one contact's explosion arriving this soon after the first shove do not shove again.</summary>
    public const double ShoveWindowSeconds = 0.5;

    // When this Support last shoved each Defender, on this device's clock.
    private readonly Dictionary<string, double> _lastShove = new(StringComparer.Ordinal);

    /// <summary>Makes a new online Support.</summary>
    public MineBehaviour(SupportRules rules) : base(rules) => Control = new RoomControl(this);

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
        if (!Control.TakesInput(stopsInBreak: !Rules.SteersInBreak))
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
            Control.StageStartLooks();
        }
        if (shouldMineMove)
        {
            Steer();
        }
    }

    /// <inheritdoc />
    public override void setDefaultNameBasedOnStage() => Control.SetStageName();

    /// <inheritdoc />
    protected override void ApplyPlayerSkin() => Control.SendAnimal();

    /// <inheritdoc />
    public void OnStream(NetStream stream, NetStreamInfo info) => Control.StreamBody(stream, info);

    /// <summary>The master hands the character back to its returning player, with the body as it stands (<see cref="RoomControl.TakeSeatBack"/>).</summary>
    [RemoteCallable(RemoteCallSender.ControllerOnly)]
    public void takeSeatBack(int playerNumber, System.Numerics.Vector2 position, float rotation, System.Numerics.Vector2 velocity, double sentAt, RemoteCallInfo info) =>
        Control.TakeSeatBack(playerNumber, position, rotation, velocity, sentAt, info);

    /// <summary>
    /// Every device that sees the contact tells the room, itself included; the copies of one contact are told apart on
    /// the Defender's device by <see cref="ShoveWindowSeconds"/>.
    /// </summary>
    protected override void Explode(string defenderName) =>
        GetComponent<NetworkView>()?.RemoteCall(nameof(ExplodeRPC), RemoteCallTarget.All, defenderName);

    /// <summary>
    /// Only the device that controls the Defender shoves it, and once per contact: up to four devices see one contact
    /// and each sends its own call, so later copies for the same Defender inside the window show the burst but do not
    /// shove again.
    /// </summary>
    protected override bool PushesHere(DefenderCharacter defender)
    {
        if (!OnlineAuthority.ControlsHere(defender.gameObject))
        {
            return false;
        }
        var now = Host.Clock.Time;
        if (_lastShove.TryGetValue(defender.gameObject.Name, out var at) && now - at < ShoveWindowSeconds)
        {
            return false;
        }
        _lastShove[defender.gameObject.Name] = now;
        return true;
    }
}
