namespace Midline.Net.Protocol;

// Messages the room service sends to a device.

/// <summary>The connection is ready; the user id the service gave this device and its clock.</summary>
public sealed record WelcomeMessage(string UserId, double ServerTime) : NetMessage
{
    public override MessageType Type => MessageType.Welcome;
}

/// <summary>No open room of this game version; the device creates one.</summary>
public sealed record JoinRandomFailedMessage : NetMessage
{
    public override MessageType Type => MessageType.JoinRandomFailed;
}

/// <summary>
/// This device is in a room: everything a newcomer needs to know of it, the room's code (empty for a room of random
/// matchmaking), the secret that takes the seat back after a drop and for how long the seat is kept, and whether this
/// is a seat taken back.
/// </summary>
public sealed record JoinedRoomMessage(
    string RoomName,
    string Code,
    string RejoinSecret,
    double SeatHoldSeconds,
    bool Rejoined,
    byte MaxPlayers,
    bool IsOpen,
    bool PublishUserId,
    int LocalPlayerNumber,
    int MasterPlayerNumber,
    string SceneName,
    IReadOnlyList<NetPlayerInfo> Players,
    IReadOnlyList<NetProperty> Properties,
    IReadOnlyList<NetObjectInfo> Objects) : NetMessage
{
    public override MessageType Type => MessageType.JoinedRoom;
}

/// <summary>Another player entered the room.</summary>
public sealed record PlayerEnteredMessage(NetPlayerInfo Player) : NetMessage
{
    public override MessageType Type => MessageType.PlayerEntered;
}

/// <summary>Another player left the room; its objects go back to the master.</summary>
public sealed record PlayerLeftMessage(int PlayerNumber) : NetMessage
{
    public override MessageType Type => MessageType.PlayerLeft;
}

/// <summary>The room has a new master.</summary>
public sealed record MasterChangedMessage(int PlayerNumber) : NetMessage
{
    public override MessageType Type => MessageType.MasterChanged;
}

/// <summary>This device has left the room.</summary>
public sealed record LeftRoomMessage : NetMessage
{
    public override MessageType Type => MessageType.LeftRoom;
}

/// <summary>Room properties set by a player; the setter's own request id comes back to it.</summary>
public sealed record PropertiesChangedMessage(int SetterPlayerNumber, int RequestId, IReadOnlyList<NetProperty> Properties) : NetMessage
{
    public override MessageType Type => MessageType.PropertiesChanged;
}

/// <summary>A conditional property set was refused: another device changed a value first.</summary>
public sealed record PropertySetRefusedMessage(int RequestId) : NetMessage
{
    public override MessageType Type => MessageType.PropertySetRefused;
}

/// <summary>The room was opened or closed.</summary>
public sealed record RoomOpenChangedMessage(bool Open) : NetMessage
{
    public override MessageType Type => MessageType.RoomOpenChanged;
}

/// <summary>A remote call from another player.</summary>
public sealed record RemoteCallReceivedMessage(int SenderPlayerNumber, int ViewId, string Method, RemoteCallTarget Target, IReadOnlyList<object?> Args) : NetMessage
{
    public override MessageType Type => MessageType.RemoteCallReceived;
}

/// <summary>The master created a room object.</summary>
public sealed record ObjectCreatedMessage(int CreatorPlayerNumber, NetObjectInfo Object) : NetMessage
{
    public override MessageType Type => MessageType.ObjectCreated;
}

/// <summary>A room object's owner, after a transfer (or to correct a refused one).</summary>
public sealed record OwnerChangedMessage(int ViewId, int Owner, bool WasTransferred) : NetMessage
{
    public override MessageType Type => MessageType.OwnerChanged;
}

/// <summary>State-stream values from the device that controls the object.</summary>
public sealed record StreamReceivedMessage(int SenderPlayerNumber, int ViewId, double SentTime, IReadOnlyList<object?> Values) : NetMessage
{
    public override MessageType Type => MessageType.StreamReceived;
}

/// <summary>The master loaded a scene for the room.</summary>
public sealed record SceneLoadRequestedMessage(string SceneName) : NetMessage
{
    public override MessageType Type => MessageType.SceneLoadRequested;
}

/// <summary>Answer to a ping: the device's time echoed and the service clock.</summary>
public sealed record PongMessage(double ClientTime, double ServerTime) : NetMessage
{
    public override MessageType Type => MessageType.Pong;
}

/// <summary>A player's nick name changed.</summary>
public sealed record NickNameChangedMessage(int PlayerNumber, string NickName) : NetMessage
{
    public override MessageType Type => MessageType.NickNameChanged;
}

/// <summary>Part of a room snapshot too large for one message; the parts come before the <see cref="JoinedRoomMessage"/> they belong to.</summary>
public sealed record RoomSnapshotPartMessage(IReadOnlyList<NetProperty> Properties, IReadOnlyList<NetObjectInfo> Objects) : NetMessage
{
    public override MessageType Type => MessageType.RoomSnapshotPart;
}

/// <summary>The room chosen for this device is served on another port: connect there and greet with the ticket.</summary>
public sealed record MoveToPortMessage(int Port, string Ticket) : NetMessage
{
    public override MessageType Type => MessageType.MoveToPort;
}

/// <summary>The room chosen for this device is served by another server of the same service: connect there and greet with the ticket.</summary>
public sealed record MoveToServerMessage(string Host, int Port, string Ticket) : NetMessage
{
    public override MessageType Type => MessageType.MoveToServer;
}

/// <summary>Why a room was not joined: a code that is wrong, full or expired, or a seat that is no longer kept.</summary>
public sealed record RoomRefusedMessage(RoomRefusal Reason) : NetMessage
{
    public override MessageType Type => MessageType.RoomRefused;
}

/// <summary>A player's connection dropped; the service keeps the seat for a while. What it owned goes back to the master.</summary>
public sealed record PlayerAwayMessage(int PlayerNumber) : NetMessage
{
    public override MessageType Type => MessageType.PlayerAway;
}

/// <summary>A player whose connection dropped took the seat back.</summary>
public sealed record PlayerBackMessage(NetPlayerInfo Player) : NetMessage
{
    public override MessageType Type => MessageType.PlayerBack;
}

/// <summary>The service is stopping: the connection ends next, and there is no seat to come back to.</summary>
public sealed record ServiceClosingMessage : NetMessage
{
    public override MessageType Type => MessageType.ServiceClosing;
}

/// <summary>
/// The device speaks another protocol than the service. Its type and layout never change, so that a device of any
/// version can tell the player why it cannot play.
/// </summary>
public sealed record ProtocolRefusedMessage(int ServiceProtocol) : NetMessage
{
    public override MessageType Type => MessageType.ProtocolRefused;
}
