namespace Midline.Net.Protocol;

/// <summary>
/// One message between a device and the room service. Each message writes its own fields and reads them back
/// (a static <c>Read</c> beside its <see cref="Write"/>); <see cref="NetMessageCodec"/> puts the type byte in front
/// and finds the reader of a type in its table.
/// </summary>
public abstract record NetMessage
{
    /// <summary>The message's first byte.</summary>
    public abstract MessageType Type { get; }

    /// <summary>Writes the fields that follow the type byte.</summary>
    internal abstract void Write(NetWriter writer);
}

/// <summary>One room property; a null value removes the key (or, in a condition, expects it absent).</summary>
public readonly record struct NetProperty(string Key, string? Value)
{
    internal static void WriteList(NetWriter writer, IReadOnlyList<NetProperty> properties)
    {
        writer.WriteCount(properties.Count);
        foreach (var property in properties)
        {
            writer.WriteString(property.Key);
            writer.WriteBool(property.Value is not null);
            if (property.Value is not null)
            {
                writer.WriteString(property.Value);
            }
        }
    }

    internal static NetProperty[] ReadList(ref NetReader reader)
    {
        var properties = new NetProperty[reader.ReadUInt16()];
        for (var i = 0; i < properties.Length; i++)
        {
            var key = reader.ReadString();
            var value = reader.ReadBool() ? reader.ReadString() : null;
            properties[i] = new NetProperty(key, value);
        }

        return properties;
    }
}

/// <summary>A player as the room lists it; an away player's connection dropped and the room keeps the seat.</summary>
public readonly record struct NetPlayerInfo(int PlayerNumber, string NickName, string UserId, bool Away = false)
{
    internal void Write(NetWriter writer)
    {
        writer.WriteInt32(PlayerNumber);
        writer.WriteString(NickName);
        writer.WriteString(UserId);
        writer.WriteBool(Away);
    }

    internal static NetPlayerInfo Read(ref NetReader reader) =>
        new(reader.ReadInt32(), reader.ReadString(), reader.ReadString(), reader.ReadBool());
}

/// <summary>A room object as the room keeps it; an owner of 0 means the current master controls it.</summary>
public readonly record struct NetObjectInfo(int ViewId, string TemplateName, float X, float Y, float Rotation, int Owner, bool WasTransferred)
{
    internal void Write(NetWriter writer)
    {
        writer.WriteInt32(ViewId);
        writer.WriteString(TemplateName);
        writer.WriteFloat(X);
        writer.WriteFloat(Y);
        writer.WriteFloat(Rotation);
        writer.WriteInt32(Owner);
        writer.WriteBool(WasTransferred);
    }

    internal static NetObjectInfo Read(ref NetReader reader) =>
        new(reader.ReadInt32(), reader.ReadString(), reader.ReadFloat(), reader.ReadFloat(), reader.ReadFloat(), reader.ReadInt32(), reader.ReadBool());

    internal static void WriteList(NetWriter writer, IReadOnlyList<NetObjectInfo> objects)
    {
        writer.WriteCount(objects.Count);
        foreach (var obj in objects)
        {
            obj.Write(writer);
        }
    }

    internal static NetObjectInfo[] ReadList(ref NetReader reader)
    {
        var objects = new NetObjectInfo[reader.ReadUInt16()];
        for (var i = 0; i < objects.Length; i++)
        {
            objects[i] = Read(ref reader);
        }

        return objects;
    }
}

/// <summary>Whom a remote call runs on.</summary>
public enum RemoteCallTarget : byte
{
    /// <summary>Every device of the room, the sender included (it runs there at once).</summary>
    All = 0,

    /// <summary>Every device of the room but the sender.</summary>
    Others = 1,
}

/// <summary>Why the service did not seat a device in a room.</summary>
public enum RoomRefusal : byte
{
    /// <summary>No room has the code.</summary>
    UnknownCode = 0,

    /// <summary>The room with the code has all its players, or its match has begun.</summary>
    RoomFull = 1,

    /// <summary>The room with the code has closed.</summary>
    CodeExpired = 2,

    /// <summary>The seat is no longer kept: the room has gone, or the wait for the player ran out.</summary>
    SeatGone = 3,

    /// <summary>The directory that knows the codes of every server's rooms cannot be asked just now: try again in a moment.</summary>
    DirectoryAway = 4,
}
