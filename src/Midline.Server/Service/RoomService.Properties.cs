/*
 * Applies a player's set of room properties as a whole or not at all. SetProperties checks limits,
 * rights and expected values, works out the key count and bytes that would result, and only then
 * writes and broadcasts. The bytes it keeps in room.PropertyBytes are shared with object creation
 * and scene loads, which count them into what the room holds of the server's total.
 */
using Midline.Net.Protocol;
using Midline.Net.Transport;

namespace Midline.Server.Service;

// Room custom properties, with and without an expected-values condition.
public sealed partial class RoomService
{
    private void SetProperties(ServiceConnection connection, Room room, SetPropertiesMessage m)
    {
        if (m.Properties.Count > NetLimits.MaxPropertyKeys || m.Expected.Count > NetLimits.MaxPropertyKeys)
        {
            Refuse(connection, RefusalKind.TooManyKeys, $"{Math.Max(m.Properties.Count, m.Expected.Count)} keys");
            return;
        }

        foreach (var p in m.Properties.Concat(m.Expected))
        {
            if (p.Key.Length is 0 or > NetLimits.MaxPropertyKeyLength)
            {
                Refuse(connection, RefusalKind.BadKey, $"a key of {p.Key.Length} characters");
                return;
            }
        }

        foreach (var p in m.Properties)
        {
            // A setting can be changed only in a room with a code, while it is open, and by its
            // creator, who need not be the master.
            if (RoomSettings.IsSetting(p.Key) && !(room.Code is not null && room.IsOpen && connection.PlayerNumber == room.CreatorNumber))
            {
                Refuse(connection, RefusalKind.NotCreator, $"key '{p.Key}' in {room.Name}, whose creator is {(room.CreatorNumber == 0 ? "nobody" : $"player {room.CreatorNumber}")}{(room.IsOpen ? "" : ", closed")}");
                Send(connection, new PropertySetRefusedMessage(m.RequestId), NetDelivery.ReliableOrdered);
                return;
            }
        }

        foreach (var expected in m.Expected)
        {
            // A missing key reads as null, so an expected null means the key must not be there
            // yet: of two players who set "boss" expecting null, the first wins and the second is
            // refused.
            if (room.Properties.GetValueOrDefault(expected.Key) != expected.Value)
            {
                Send(connection, new PropertySetRefusedMessage(m.RequestId), NetDelivery.ReliableOrdered);
                return;
            }
        }

        // The room's store is bounded: work out the result before changing anything.
        var keys = room.Properties.Count;
        var bytes = room.PropertyBytes;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in m.Properties)
        {
            // A key given twice would have its old size taken off twice and spoil both counts.
            if (!seen.Add(p.Key))
            {
                Fault(connection, $"key '{p.Key}' twice in one set");
                return;
            }

            // The old entry is taken off before the new one is added: "map" going from "a" to
            // "town" takes off 4 bytes and adds 7. A null value adds nothing, which makes it a
            // removal.
            if (room.Properties.TryGetValue(p.Key, out var old))
            {
                keys--;
                bytes -= Size(p.Key, old);
            }

            if (p.Value is not null)
            {
                keys++;
                bytes += Size(p.Key, p.Value);
            }
        }

        if (keys > _options.MaxRoomPropertyKeys || bytes > _options.MaxRoomPropertyBytes)
        {
            Refuse(connection, RefusalKind.RoomFull, $"{keys} property keys, {bytes} bytes");
            return;
        }

        // On success this already changes the server's total, so it comes after the other checks
        // and nothing below it may refuse.
        if (!HoldBytes(room, bytes + (room.Objects.Count * ObjectBytes)))
        {
            Refuse(connection, RefusalKind.ServerFull, $"{bytes} property bytes: every room together holds as much as the server takes");
            return;
        }

        foreach (var p in m.Properties)
        {
            if (p.Value is null)
            {
                room.Properties.Remove(p.Key);
            }
            else
            {
                room.Properties[p.Key] = p.Value;
            }
        }

        room.PropertyBytes = bytes;

        // The setter gets its own set back too: that is how it learns the order the service applied.
        Broadcast(room, new PropertiesChangedMessage(connection.PlayerNumber, m.RequestId, m.Properties), null);
    }

    /// <summary>What one room object is counted as of the bytes a room holds.</summary>
    private const int ObjectBytes = 96;

    // Counted as the text goes on the wire: UTF-8, so that the room's cap bounds its snapshot.
    private static int Size(string key, string value) => System.Text.Encoding.UTF8.GetByteCount(key) + System.Text.Encoding.UTF8.GetByteCount(value);
}
