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

    /// <summary>The computer player that stands in.</summary>
    public ComputerControl? Control => _control ??= GetComponent<ComputerControl>();

    /// <inheritdoc />
    public override void Update() => Decide();

    /// <inheritdoc />
    public override void FixedUpdate() => Decide();

    /// <inheritdoc />
    public override void OnDestroy() => Control?.EndStandIn();

    /// <summary>Starts or ends the stand-in as the room stands now.</summary>
    public void Decide()
    {
        if (Control is not { } control)
        {
            return;
        }
        var level = DropStandIn.Level(Host.Net);
        if (level is { } l && EmptySeat() is { } player)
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

    // The PlayerNumber of the seat's player when he is not there and this device is the one the room gives his
    // character to; null otherwise.
    private int? EmptySeat()
    {
        var net = Host.Net;
        if (!net.InRoom || !net.IsMasterClient || net.IsReconnecting || Character is not { } character || !character.Control.IsControlledHere
            || character.Control.Slot is not { } slot)
        {
            return null;
        }
        var seats = OnlineAuthority.SeatNumbers(Host);
        var number = (int)slot < seats.Length ? seats[(int)slot] : 0;
        return number != 0 && number != net.LocalPlayerNumber && net.FindPlayer(number) is not { IsAway: false } ? number : null;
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
