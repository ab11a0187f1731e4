using System.Numerics;
using Midline.Engine.Net;
using Midline.Game.Frontend;
using Midline.Game.Match;
using Midline.Game.Players;
using Midline.Net.Protocol;

namespace Midline.Game.Online;

/// <summary>An online character: its share of the room's rules is its <see cref="RoomControl"/>.</summary>
public interface IRoomCharacter : INetworkControlled
{
    /// <summary>Who steers the character and how its state travels.</summary>
    RoomControl Control { get; }

    /// <inheritdoc />
    bool INetworkControlled.IsControlledHere => Control.IsControlledHere;
}

/// <summary>
/// What the three online characters share: handing each character to the device of the player the stage plan seats
/// in it, the steering gate, the master-change rule and the body's part of the state stream.
/// </summary>
public sealed class RoomControl(CharacterBody character)
{
    /// <summary>Fastest a received velocity may be, units per second (the physics caps speed at 100).</summary>
    public const float MaxSpeed = 100f;

    /// <summary>Oldest a state message is taken to be when it is carried forward, seconds.</summary>
    public const double MaxLag = 1.0;

    /// <summary>On the master: clear when the master must not steer this character even while its device controls it.</summary>
    public bool shouldMasterControlGameCharacter = true;

    /// <summary>Set at start on a master that is one of the seated players: it became master after the match began.</summary>
    public bool isNewMaster;

    private NetSession Net => character.Host.Net;

    /// <summary>The character's network view, once bound.</summary>
    public NetView? View => character.GetComponent<NetworkView>()?.view;

    /// <summary>True when this device controls the character's view (every character outside a room).</summary>
    public bool IsControlledHere => !Net.InRoom || View?.IsMine != false;

    /// <summary>The player slot seated in the character in this stage, as its builder gave it.</summary>
    public PlayerSlot? Slot => character.seat.Slot;

    /// <summary>
    /// The steering gate, every frame: in a room, this device steers the character only if it controls it and,
    /// on the master, only while the master is meant to steer it.
    /// </summary>
    public bool SteersHere => !Net.InRoom || (IsControlledHere && (!Net.IsMasterClient || shouldMasterControlGameCharacter));

    /// <summary>
    /// Whether the character takes its player's input in this frame: the steering gate, and for the Raider and the
    /// Defenders not during the break.
    /// </summary>
    public bool TakesInput(bool stopsInBreak) =>
        character.gameManager != null && SteersHere && !(stopsInBreak && character.gameManager.isChangingStage);

    /// <summary>Sends a remote call on the character to every device, this one first, inside this call.</summary>
    public void CallAll(string method, params object?[] args) =>
        character.GetComponent<NetworkView>()?.RemoteCall(method, RemoteCallTarget.All, args);

    /// <summary>Sends a remote call to every device and hands the outgoing messages to the service at once.</summary>
    public void CallAllAndFlush(string method, params object?[] args)
    {
        CallAll(method, args);
        Net.SendOutgoing();
    }

    /// <summary>A disappearance arrived: the controlling device fades the character, the others hide it for its 3 s.</summary>
    public void PlayDisappearance()
    {
        if (IsControlledHere)
        {
            character.MakeCharacterDisappearLocal();
        }
        else
        {
            character.makeCharacterDisappear();
        }
    }

    /// <summary>The state stream of a character whose stream is its body alone (Raider, Support).</summary>
    public void StreamBody(NetStream stream, NetStreamInfo info)
    {
        if (stream.IsWriting)
        {
            WriteBody(stream);
        }
        else
        {
            ApplyBody(ReadBody(stream), info);
        }
    }

    /// <summary>At the character's start, on the master: hands it to the seated player of its slot.</summary>
    public void shouldMasterControlCharacter()
    {
        if (!Net.InRoom || !Net.IsMasterClient)
        {
            return;
        }
        var slot = Slot;
        var slots = OnlineAuthority.Slots(character.Host);
        for (var i = 0; i < slots.Length; i++)
        {
            if (slot == (PlayerSlot)(i + 1) && View is { } view && slots[i] != 0 && Present(slots[i]))
            {
                Net.TransferOwnership(view, slots[i]);
            }
            if (slots[i] == Net.LocalPlayerNumber)
            {
                isNewMaster = true;
            }
        }
        // A first player who dropped and came back is seated again by whichever device is master now.
        var first = OnlineAuthority.FirstSeat(character.Host);
        if (isNewMaster && slot == PlayerSlot.First && first != 0 && first != Net.LocalPlayerNumber && Present(first) && View is { } own)
        {
            Net.TransferOwnership(own, first);
        }
        shouldMasterControlGameCharacter = isNewMaster
            ? slot != null && slot == OnlineAuthority.LocalSlot(character.Host)
            : slot == PlayerSlot.First;
    }

    /// <summary>On the master: a player whose connection dropped is back, and takes his seat's character again.</summary>
    public void GiveBackTo(int playerNumber)
    {
        if (Net.InRoom && Net.IsMasterClient && View is { } view && playerNumber != Net.LocalPlayerNumber)
        {
            shouldMasterControlGameCharacter = false;
            character.GetComponent<SeatStandIn>()?.Control?.EndStandIn();
            // The body as it stands here goes first, on the same ordered way as the transfer: his device takes the
            // character over from where it is, not from where it last saw it (a restarted game, from its spawn point).
            if (view.IsMine)
            {
                var o = character.gameObject;
                character.GetComponent<NetworkView>()?.RemoteCall(nameof(AttackerScript.takeSeatBack), RemoteCallTarget.Others, playerNumber,
                    new Vector2(o.Position.X, o.Position.Y), o.Rotation, character._body?.Velocity ?? Vector2.Zero, Net.ServerTime);
            }
            Net.TransferOwnership(view, playerNumber);
        }
    }

    /// <summary>
    /// The master hands the character back: the device of the player named takes the body's state, checked as a state
    /// message is and carried forward by its age; the ownership follows.
    /// </summary>
    public void TakeSeatBack(int playerNumber, Vector2 position, float rotation, Vector2 velocity, double sentAt, RemoteCallInfo info)
    {
        if (playerNumber == Net.LocalPlayerNumber && double.IsFinite(sentAt))
        {
            ApplyBody((position, rotation, velocity), new NetStreamInfo(info.SenderPlayerNumber, sentAt, info.View));
        }
    }

    // A player whose seat is kept while his connection is down cannot take a character until he is back.
    private bool Present(int playerNumber) => Net.FindPlayer(playerNumber) is { IsAway: false };

    /// <summary>
    /// The room has a new master: nobody's character is the master's any more, except that a new master keeps steering
    /// the character of its own seat.
    /// </summary>
    public void OnMasterChanged()
    {
        shouldMasterControlGameCharacter = false;
        if (!Net.IsMasterClient)
        {
            return;
        }
        var slot = Array.IndexOf(OnlineAuthority.Slots(character.Host), Net.LocalPlayerNumber);
        if (slot < 0)
        {
            return;
        }
        if (character is SupportCharacter)
        {
            character.Host.Log.Info("Recognise Master Client");
            character.Host.Log.Info("find the master player in the list");
        }
        shouldMasterControlGameCharacter = Slot == (PlayerSlot)(slot + 1);
    }

    /// <summary>The name tag of the stage: the nick name of the player seated in this character.</summary>
    public void SetStageName()
    {
        if (Slot is { } slot)
        {
            character.SetTagText(character.Host.Prefs.GetString(ProfileKeys.PlayerNameKeys[(int)slot]));
        }
    }

    /// <summary>Writes the body's position, rotation and velocity into the state stream.</summary>
    public void WriteBody(NetStream stream)
    {
        var o = character.gameObject;
        stream.SendNext(new Vector2(o.Position.X, o.Position.Y));
        stream.SendNext(o.Rotation);
        stream.SendNext(character._body?.Velocity ?? Vector2.Zero);
    }

    /// <summary>The body part of a received message, read but not yet applied.</summary>
    public static (Vector2 Position, float Rotation, Vector2 Velocity) ReadBody(NetStream stream) =>
        (stream.ReceiveVector2(), stream.ReceiveFloat(), stream.ReceiveVector2());

    /// <summary>
    /// Sets the body from a received message and carries it forward by the message's age; a message with values off
    /// the field, not finite or faster than the physics allows is dropped. Returns whether it was applied.
    /// </summary>
    public bool ApplyBody((Vector2 Position, float Rotation, Vector2 Velocity) state, NetStreamInfo info)
    {
        var (p, r, v) = state;
        if (!StageObjectSpawner.OnField(p) || !float.IsFinite(r) || !float.IsFinite(v.X) || !float.IsFinite(v.Y) || v.Length() > MaxSpeed)
        {
            character.Host.Log.Info($"{character.gameObject.Name}: state message off the field dropped");
            return false;
        }
        // The age is taken no larger than a second, and the result kept on the field. The body is carried forward as
        // its drag would have slowed it over that time, not at the speed it had when sent: a glide after a dash slows,
        // and a straight line through the message's age would overshoot it.
        var lag = (float)Math.Min(Math.Abs(Net.ServerTime - info.SentServerTime), MaxLag);
        var (travel, slowed) = CarryForward(v, lag, character._body?.LinearDrag ?? 0);
        var at = ClampToField(p + travel);
        var o = character.gameObject;
        o.Position = new Vector3(at, o.Position.Z);
        o.Rotation = r;
        if (character._body != null)
        {
            character._body.Velocity = slowed;
        }
        return true;
    }

    /// <summary>
    /// How far a body moving at <paramref name="velocity"/> glides in <paramref name="seconds"/> under a linear drag of
    /// <paramref name="drag"/> per second, stepped as the physics steps it, and how fast it then moves.
    /// </summary>
    public static (Vector2 Travel, Vector2 Velocity) CarryForward(Vector2 velocity, float seconds, float drag)
    {
        const float step = 0.02f;
        var keep = 1f - (step * drag);
        if (drag <= 0 || keep <= 0 || keep >= 1)
        {
            return (velocity * seconds, velocity);
        }
        var steps = seconds / step;
        var left = MathF.Pow(keep, steps);
        // Each step the speed is cut, then the body moves by it: a geometric sum over the steps.
        var travel = velocity * (step * keep * (1 - left) / (1 - keep));
        return (travel, velocity * left);
    }

    /// <summary>
    /// The looks of the character this device steers, in its stage-start actions: every role shows
    /// the player's animal to the room 0.3 s later, and in the first stage every role records it in the room.
    /// </summary>
    public void StageStartLooks()
    {
        character.StartSequence(character.handlePlayerCharacterChange());
        registerMyAnimalCharacterToRoom();
    }

    /// <summary>Shows this player's animal on the character on every device, this one at once.</summary>
    public void SendAnimal()
    {
        if (LocalAnimal is { } animal)
        {
            character.GetComponent<NetworkView>()?.RemoteCall(nameof(CharacterBody.changePlayerCharacter), RemoteCallTarget.All, animal);
        }
    }

    /// <summary>In the first stage: the room property under this player's PlayerNumber holds the player's animal, for the results.</summary>
    public void registerMyAnimalCharacterToRoom()
    {
        if (character.gameManager?.CurrentStage?.Number == 1 && Net.InRoom && LocalAnimal is { } animal)
        {
            Net.SetRoomProperty(RoomKeys.Animal(Net.LocalPlayerNumber), animal);
        }
    }


    // A profile value other than the four names would change no picture anywhere, so it does not travel.
    private string? LocalAnimal =>
        character.Host.Prefs.GetString(ProfileKeys.SelectedAnimalCharacter, "lion") is var a && Animals.IsAnimal(a) ? a : null;

    private static Vector2 ClampToField(Vector2 p) => new(
        Math.Clamp(p.X, -Scenes.StageField.HalfWidth, Scenes.StageField.HalfWidth),
        Math.Clamp(p.Y, -Scenes.StageField.HalfHeight, Scenes.StageField.HalfHeight));
}
