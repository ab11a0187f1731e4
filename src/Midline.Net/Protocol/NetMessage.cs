namespace Midline.Net.Protocol;

/// <summary>One message between a device and the room service.</summary>
public abstract record NetMessage
{
    /// <summary>The message's first byte.</summary>
    public abstract MessageType Type { get; }
}

/// <summary>One room property; a null value removes the key (or, in a condition, expects it absent).</summary>
public readonly record struct NetProperty(string Key, string? Value);

/// <summary>A player as the room lists it; an away player's connection dropped and the room keeps the seat.</summary>
public readonly record struct NetPlayerInfo(int PlayerNumber, string NickName, string UserId, bool Away = false);

/// <summary>A room object as the room keeps it; an owner of 0 means the current master controls it.</summary>
public readonly record struct NetObjectInfo(int ViewId, string TemplateName, float X, float Y, float Rotation, int Owner, bool WasTransferred);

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
}
