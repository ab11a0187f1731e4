/*
 * Lets the players of a room create objects, hand them over and send calls and state about them to
 * one another. Creation and transfer change the room's own store, which later joiners are sent, so
 * each makes its checks first, then changes the store and broadcasts. RelayCall and RelayStream
 * leave the objects as they are: they check the raw bytes and pass them to Relay, which writes
 * into the shared _relayBuffer. A request that fails a check returns before the others hear of it.
 */
using Midline.Net.Protocol;
using Midline.Net.Transport;

namespace Midline.Server.Service;

// Room objects, ownership, remote calls and state streams. Calls and streams are checked in place and
// relayed as they came, with the sender's PlayerNumber put in front: nothing is copied twice.
public sealed partial class RoomService
{
    /// <summary>
    /// Only the master creates objects. HoldBytes is the last check because it already changes the
    /// room's held bytes when it succeeds: a refusal after it would leave bytes counted for an
    /// object that was never stored.
    /// </summary>
    private void CreateObject(ServiceConnection connection, Room room, CreateObjectMessage m)
    {
        if (room.MasterNumber != connection.PlayerNumber)
        {
            Refuse(connection, RefusalKind.NotMaster, $"create '{m.TemplateName}'");
            return;
        }

        // A view id carries its maker's PlayerNumber in the high bits and a serial in the low
        // ones. Were the shift 4, view 35 would be player 2's serial 3 (2 * 16 + 3). Requiring the
        // sender's own number keeps the ids of two players apart.
        var serial = m.ViewId & ((1 << NetLimits.ViewIdPlayerShift) - 1);
        if (m.ViewId >> NetLimits.ViewIdPlayerShift != connection.PlayerNumber || serial == 0 || room.Objects.ContainsKey(m.ViewId))
        {
            Refuse(connection, RefusalKind.BadObjectId, $"view {m.ViewId}");
            return;
        }

        if (m.TemplateName.Length == 0)
        {
            Fault(connection, "empty template name");
            return;
        }

        if (!float.IsFinite(m.X) || !float.IsFinite(m.Y) || !float.IsFinite(m.Rotation))
        {
            Refuse(connection, RefusalKind.NonFinite, $"create '{m.TemplateName}'");
            return;
        }

        if (room.Objects.Count >= _options.MaxRoomObjects)
        {
            Refuse(connection, RefusalKind.RoomFull, $"{room.Objects.Count} objects");
            return;
        }

        // HoldBytes takes the room's new total, not the increase: with 500 property bytes and 10
        // objects it is asked for 500 + 11 * 96 = 1556.
        if (!HoldBytes(room, room.PropertyBytes + ((room.Objects.Count + 1) * ObjectBytes)))
        {
            Refuse(connection, RefusalKind.ServerFull, $"create '{m.TemplateName}': every room together holds as much as the server takes");
            return;
        }

        var obj = new RoomObject(m.ViewId, m.TemplateName, m.X, m.Y, m.Rotation);
        room.Objects[obj.ViewId] = obj;
        var info = new NetObjectInfo(obj.ViewId, obj.TemplateName, obj.X, obj.Y, obj.Rotation, 0, false);
        Broadcast(room, new ObjectCreatedMessage(connection.PlayerNumber, info), connection);
    }

    /// <summary>
    /// The master or the present controller may hand an object on, to a connected player or, with
    /// 0, back to the master.
    /// </summary>
    private void TransferOwnership(ServiceConnection connection, Room room, TransferOwnershipMessage m)
    {
        if (!room.Objects.TryGetValue(m.ViewId, out var obj))
        {
            Refuse(connection, RefusalKind.BadObjectId, $"transfer of unknown view {m.ViewId}");
            return;
        }

        if (m.NewOwner < 0)
        {
            Fault(connection, "a negative owner");
            return;
        }

        // The sender's right is judged before the new owner. A dropped player whose seat is kept
        // is in Away, not in Players, so he cannot be given an object.
        var refusal = connection.PlayerNumber != room.MasterNumber && connection.PlayerNumber != room.ControllerOf(obj) ? RefusalKind.NotOwner
            : m.NewOwner != 0 && !room.Players.Exists(p => p.PlayerNumber == m.NewOwner) ? RefusalKind.NotInRoom
            : (RefusalKind?)null;
        if (refusal is { } kind)
        {
            // An object handed to nobody would have no controller until the next scene.
            Refuse(connection, kind, $"view {m.ViewId} to player {m.NewOwner}");

            // The sender showed the transfer at once; tell it how things really stand.
            Send(connection, new OwnerChangedMessage(obj.ViewId, obj.Owner, obj.WasTransferred), NetDelivery.ReliableOrdered);
            return;
        }

        obj.Owner = m.NewOwner;
        obj.WasTransferred = true;
        Broadcast(room, new OwnerChangedMessage(obj.ViewId, obj.Owner, obj.WasTransferred), null);
    }

    private void RelayCall(ServiceConnection connection, ReadOnlySpan<byte> data)
    {
        var call = RemoteCallMessage.Check(data);
        var viewId = call.ViewId;
        if (!connection.Welcomed || connection.Room is null)
        {
            Refuse(connection, RefusalKind.OutOfSequence, "remote call outside a room");
            return;
        }

        if (!IsPlainIdentifier(call.Method))
        {
            Refuse(connection, RefusalKind.BadCallName, $"on view {viewId}");
            return;
        }

        if (call.ArgumentCount > NetLimits.MaxCallArguments)
        {
            Refuse(connection, RefusalKind.TooManyArguments, $"{call.ArgumentCount} arguments");
            return;
        }

        if (!call.AllFinite)
        {
            Refuse(connection, RefusalKind.NonFinite, $"call on view {viewId}");
            return;
        }

        Relay(connection, connection.Room, data, NetDelivery.ReliableOrdered, 0);
    }

    private void RelayStream(ServiceConnection connection, ReadOnlySpan<byte> data)
    {
        var (viewId, sentTime, finite) = StreamMessage.Check(data);
        if (!connection.Welcomed || connection.Room is null)
        {
            Refuse(connection, RefusalKind.OutOfSequence, "stream outside a room");
            return;
        }

        var room = connection.Room;
        if (!room.Objects.TryGetValue(viewId, out var obj) || room.ControllerOf(obj) != connection.PlayerNumber)
        {
            Refuse(connection, RefusalKind.NotController, $"view {viewId}");
            return;
        }

        // Receivers move the body by its velocity times the message's age: one NaN would spoil it for good.
        if (!finite || !double.IsFinite(sentTime))
        {
            Refuse(connection, RefusalKind.NonFinite, $"stream of view {viewId}");
            return;
        }

        // CheckPlayed reads this to tell who played after the line-up, so it is set only once the
        // stream has passed its checks.
        connection.StreamedAt = Now;
        Relay(connection, room, data, NetDelivery.Sequenced, viewId);
    }

    /// <summary>
    /// Calls come with sequence 0, streams with their view id. The next relay overwrites the
    /// buffer, so the span holds this message only until then.
    /// </summary>
    private void Relay(ServiceConnection sender, Room room, ReadOnlySpan<byte> request, NetDelivery delivery, int sequence)
    {
        var length = NetMessageCodec.WriteRelayed(request, sender.PlayerNumber, _relayBuffer);
        Broadcast(room, _relayBuffer.AsSpan(0, length), delivery, sender, sequence);
    }

    /// <summary>
    /// Works on raw bytes: those of a non-ASCII character are 0x80 or more and fail. "Fire_2"
    /// passes, "2Fire" fails on its first byte, and an empty name fails on its length before
    /// name[0] is read.
    /// </summary>
    private static bool IsPlainIdentifier(ReadOnlySpan<byte> name)
    {
        if (name.Length is 0 or > NetLimits.MaxMethodNameLength || !(char.IsAsciiLetter((char)name[0]) || name[0] == '_'))
        {
            return false;
        }

        foreach (var b in name)
        {
            if (!(char.IsAsciiLetterOrDigit((char)b) || b == '_'))
            {
                return false;
            }
        }

        return true;
    }
}
