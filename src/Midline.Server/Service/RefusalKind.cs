namespace Midline.Server.Service;

/// <summary>Why the service refused a request.</summary>
public enum RefusalKind
{
    /// <summary>A scene load, room close, room-object creation or other master-only request from a device that is not the master.</summary>
    NotMaster,

    /// <summary>An ownership transfer by a device that is neither the master nor the current owner.</summary>
    NotOwner,

    /// <summary>A state stream for an object the sender does not control.</summary>
    NotController,

    /// <summary>A remote-call name that is not a plain identifier of at most 64 characters.</summary>
    BadCallName,

    /// <summary>A remote call with more than 16 arguments.</summary>
    TooManyArguments,

    /// <summary>A message over its size cap.</summary>
    TooLarge,

    /// <summary>A property set of more than 64 keys.</summary>
    TooManyKeys,

    /// <summary>A property key that is empty or over 64 characters.</summary>
    BadKey,

    /// <summary>More messages than the connection's rate allows.</summary>
    RateExceeded,

    /// <summary>A malformed or truncated message.</summary>
    Malformed,

    /// <summary>A room-object id outside the sender's range or already in use.</summary>
    BadObjectId,

    /// <summary>The room's properties or objects are at their cap.</summary>
    RoomFull,

    /// <summary>A request that makes no sense in the connection's state (in-room request outside a room, a second hello).</summary>
    OutOfSequence,

    /// <summary>A connection attempt with the wrong key.</summary>
    WrongKey,

    /// <summary>A request on a delivery method or channel it never travels on (a room change that is not reliable).</summary>
    WrongChannel,

    /// <summary>A NaN or infinite number in a stream, a call or a room object.</summary>
    NonFinite,

    /// <summary>An ownership transfer to a player who is not in the room.</summary>
    NotInRoom,

    /// <summary>A new room, or more held bytes, beyond what the server holds in all.</summary>
    ServerFull,

    /// <summary>A room code tried when its address, or the whole server, had missed as many as it may for now.</summary>
    CodeAttempts,

    /// <summary>Matchmaking asked from an address whose connections filled rooms and never played.</summary>
    NeverPlayed,

    /// <summary>
    /// A room setting that only the creator of a room by code may set while it waits (a key beginning with
    /// "creator."), set by another device, in a random room or once the room has closed.
    /// </summary>
    NotCreator,

    /// <summary>A watcher sent what only a player may (a stream, a call, a property, an object, a scene, a quick message).</summary>
    Watcher,

    /// <summary>Quick messages faster than a few a second.</summary>
    QuickMessageRate,
}
