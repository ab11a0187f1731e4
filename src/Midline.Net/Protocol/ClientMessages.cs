namespace Midline.Net.Protocol;

// Messages a device sends to the room service.

/// <summary>
/// First message of a connection: protocol, game version (only equal versions meet) and nick name; after a move to
/// another socket of the service, the ticket it gave.
/// </summary>
public sealed record HelloMessage(int ProtocolVersion, string GameVersion, string NickName, string Ticket = "") : NetMessage
{
    public override MessageType Type => MessageType.Hello;
}

/// <summary>Join any open room of the same game version.</summary>
public sealed record JoinRandomRoomMessage : NetMessage
{
    public override MessageType Type => MessageType.JoinRandomRoom;
}

/// <summary>Create a room and become its master.</summary>
public sealed record CreateRoomMessage(byte MaxPlayers, bool PublishUserId) : NetMessage
{
    public override MessageType Type => MessageType.CreateRoom;
}

/// <summary>Leave the room.</summary>
public sealed record LeaveRoomMessage : NetMessage
{
    public override MessageType Type => MessageType.LeaveRoom;
}

/// <summary>Change the nick name.</summary>
public sealed record SetNickNameMessage(string NickName) : NetMessage
{
    public override MessageType Type => MessageType.SetNickName;
}

/// <summary>Set room properties, optionally only if the expected values still hold.</summary>
public sealed record SetPropertiesMessage(int RequestId, IReadOnlyList<NetProperty> Properties, IReadOnlyList<NetProperty> Expected) : NetMessage
{
    public override MessageType Type => MessageType.SetProperties;
}

/// <summary>Open or close the room to joins (master only).</summary>
public sealed record SetRoomOpenMessage(bool Open) : NetMessage
{
    public override MessageType Type => MessageType.SetRoomOpen;
}

/// <summary>A remote call by method name on a view.</summary>
public sealed record RemoteCallMessage(int ViewId, string Method, RemoteCallTarget Target, IReadOnlyList<object?> Args) : NetMessage
{
    public override MessageType Type => MessageType.RemoteCall;
}

/// <summary>Create a room object from a template (master only).</summary>
public sealed record CreateObjectMessage(int ViewId, string TemplateName, float X, float Y, float Rotation) : NetMessage
{
    public override MessageType Type => MessageType.CreateObject;
}

/// <summary>Hand a room object to a player; 0 hands it back to whoever is master.</summary>
public sealed record TransferOwnershipMessage(int ViewId, int NewOwner) : NetMessage
{
    public override MessageType Type => MessageType.TransferOwnership;
}

/// <summary>The next state-stream values of an object, stamped with the service clock at sending.</summary>
public sealed record StreamMessage(int ViewId, double SentTime, IReadOnlyList<object?> Values) : NetMessage
{
    public override MessageType Type => MessageType.Stream;
}

/// <summary>Load a scene for the whole room (master only).</summary>
public sealed record LoadSceneMessage(string SceneName) : NetMessage
{
    public override MessageType Type => MessageType.LoadScene;
}

/// <summary>Clock and round-trip probe.</summary>
public sealed record PingMessage(double ClientTime) : NetMessage
{
    public override MessageType Type => MessageType.Ping;
}

/// <summary>
/// One-step matchmaking: a seat in the fullest open room of the same game version or, where there is none, a new
/// room; the service decides both at once.
/// </summary>
public sealed record FindRoomMessage : NetMessage
{
    public override MessageType Type => MessageType.FindRoom;
}

/// <summary>Create a room that only its code finds; this device becomes its master.</summary>
public sealed record CreateCodeRoomMessage : NetMessage
{
    public override MessageType Type => MessageType.CreateCodeRoom;
}

/// <summary>Join the room with this code.</summary>
public sealed record JoinCodeRoomMessage(string Code) : NetMessage
{
    public override MessageType Type => MessageType.JoinCodeRoom;
}

/// <summary>Take back the seat the service keeps for a dropped player, by the secret it gave with the seat.</summary>
public sealed record RejoinMessage(string Secret) : NetMessage
{
    public override MessageType Type => MessageType.Rejoin;
}
