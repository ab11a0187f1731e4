using Midline.Engine.Core;
using Midline.Game.Bots;
using Midline.Game.Players;
using Midline.Net.Protocol;

namespace Midline.Game.Online;

/// <summary>
/// On an online character of a room that chose <see cref="DropStandIn"/>: decides every step whether this device's
/// computer player steers the character, which it does only on the master, while the master's device controls the
/// character and the player seated in it is not there (away, or gone). The player who returns gets the character
/// where the computer left it (<see cref="RoomControl.GiveBackTo"/>).
/// </summary>
public sealed class SeatStandIn : Component
{
    private ComputerControl? _control;
    private IRoomCharacter? _character;
    private bool _dressed;
    private bool _tagged;

    /// <summary>The computer player that stands in.</summary>
    public ComputerControl? Control => _control ??= GetComponent<ComputerControl>();

    /// <inheritdoc />
    public override void Update() => Decide();

    /// <summary>Between frames too, while it stands in: the player who is back steers from the next step on.</summary>
    public override void FixedUpdate()
    {
        if (Control is { StandingIn: true })
        {
            Decide();
        }
    }

    /// <inheritdoc />
    public override void OnDestroy() => Control?.EndStandIn();

    /// <summary>What the name tag adds while the computer plays the seat.</summary>
    public const string TagSuffix = " (computer)";

    /// <summary>Starts or ends the stand-in as the room stands now; every device marks the name tag of an empty seat.</summary>
    public void Decide()
    {
        if (Control is not { } control)
        {
            return;
        }
        var level = DropStandIn.Level(Host.Net);
        var empty = level != null ? EmptySeat() : null;
        MarkTag(empty != null);
        if (level is { } l && empty is { } player && StandsHere())
        {
            if (!control.StandingIn)
            {
                control.BeginStandIn(l);
                Dress(player);
            }
        }
        else
        {
            control.EndStandIn();
        }
    }

    private IRoomCharacter? Character => _character ??= GetComponent<IRoomCharacter>();

    // The PlayerNumber of the seat's player when he is not there (away, or gone); null when he is, or for no seat.
    private int? EmptySeat()
    {
        var net = Host.Net;
        if (!net.InRoom || Character?.Control.Slot is not { } slot)
        {
            return null;
        }
        var seats = OnlineAuthority.SeatNumbers(Host);
        var number = (int)slot < seats.Length ? seats[(int)slot] : 0;
        return number != 0 && number != net.LocalPlayerNumber && net.FindPlayer(number) is not { IsAway: false } ? number : null;
    }

    // This device is the one the room gives an empty seat's character to: the master, in touch, controlling it.
    private bool StandsHere() =>
        Host.Net.IsMasterClient && !Host.Net.IsReconnecting && Character is { Control.IsControlledHere: true };

    // Everyone sees whose character the computer plays: "Cleo (computer)" until she is back.
    private void MarkTag(bool computer)
    {
        if (computer == _tagged || GetComponent<CharacterBody>() is not { } body || Character?.Control.Slot is not { } slot)
        {
            return;
        }
        _tagged = computer;
        var name = Host.Prefs.GetString(Frontend.ProfileKeys.PlayerNameKeys[(int)slot]);
        body.SetTagText(computer ? name + TagSuffix : name);
    }

    // A player away when the stage began never sent his animal for it: the stand-in wears the one he chose for the
    // match, as the room keeps it.
    private void Dress(int player)
    {
        if (!_dressed && Host.Net.GetRoomProperty(RoomKeys.Animal(player)) is { } animal && Frontend.Animals.IsAnimal(animal))
        {
            _dressed = true;
            GetComponent<NetworkView>()?.RemoteCall(nameof(CharacterBody.changePlayerCharacter), RemoteCallTarget.All, animal);
        }
    }
}
