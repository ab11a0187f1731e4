namespace Midline.Net.Protocol;

// Messages a device sends to the room service. Each writes the fields after its type byte and reads them back in
// the same order; a reader refuses what no writer makes.

/// <summary>
/// First message of a connection: protocol, game version (only equal versions meet) and nick name; after a move to
/// another socket of the service, the ticket it gave.
/// </summary>
public sealed record HelloMessage(int ProtocolVersion, string GameVersion, string NickName, string Ticket = "") : NetMessage
{
    public override MessageType Type => MessageType.Hello;

    internal static HelloMessage Read(ref NetReader reader) =>
        new(reader.ReadInt32(), reader.ReadString(NetLimits.MaxNameLength), reader.ReadString(), reader.ReadString(NetLimits.MaxTicketLength));

    internal override void Write(NetWriter writer)
    {
        writer.WriteInt32(ProtocolVersion);
        writer.WriteString(GameVersion);
        writer.WriteString(NickName);
        writer.WriteString(Ticket);
    }
}

/// <summary>Join any open room of the same game version.</summary>
public sealed record JoinRandomRoomMessage : NetMessage
{
    public override MessageType Type => MessageType.JoinRandomRoom;

    internal static JoinRandomRoomMessage Read(ref NetReader reader) => new();

    internal override void Write(NetWriter writer)
    {
    }
}

/// <summary>Create a room and become its master.</summary>
public sealed record CreateRoomMessage(byte MaxPlayers, bool PublishUserId) : NetMessage
{
    public override MessageType Type => MessageType.CreateRoom;

    internal static CreateRoomMessage Read(ref NetReader reader) => new(reader.ReadByte(), reader.ReadBool());

    internal override void Write(NetWriter writer)
    {
        writer.WriteByte(MaxPlayers);
        writer.WriteBool(PublishUserId);
    }
}

/// <summary>Leave the room.</summary>
public sealed record LeaveRoomMessage : NetMessage
{
    public override MessageType Type => MessageType.LeaveRoom;

    internal static LeaveRoomMessage Read(ref NetReader reader) => new();

    internal override void Write(NetWriter writer)
    {
    }
}

/// <summary>Change the nick name.</summary>
public sealed record SetNickNameMessage(string NickName) : NetMessage
{
    public override MessageType Type => MessageType.SetNickName;

    internal static SetNickNameMessage Read(ref NetReader reader) => new(reader.ReadString());

    internal override void Write(NetWriter writer) => writer.WriteString(NickName);
}

/// <summary>Set room properties, optionally only if the expected values still hold.</summary>
public sealed record SetPropertiesMessage(int RequestId, IReadOnlyList<NetProperty> Properties, IReadOnlyList<NetProperty> Expected) : NetMessage
{
    public override MessageType Type => MessageType.SetProperties;

    internal static SetPropertiesMessage Read(ref NetReader reader) =>
        new(reader.ReadInt32(), NetProperty.ReadList(ref reader), NetProperty.ReadList(ref reader));

    internal override void Write(NetWriter writer)
    {
        writer.WriteInt32(RequestId);
        NetProperty.WriteList(writer, Properties);
        NetProperty.WriteList(writer, Expected);
    }
}

/// <summary>Open or close the room to joins (master only).</summary>
public sealed record SetRoomOpenMessage(bool Open) : NetMessage
{
    public override MessageType Type => MessageType.SetRoomOpen;

    internal static SetRoomOpenMessage Read(ref NetReader reader) => new(reader.ReadBool());

    internal override void Write(NetWriter writer) => writer.WriteBool(Open);
}

/// <summary>A remote call by method name on a view.</summary>
public sealed record RemoteCallMessage(int ViewId, string Method, RemoteCallTarget Target, IReadOnlyList<object?> Args) : NetMessage
{
    public override MessageType Type => MessageType.RemoteCall;

    internal static RemoteCallMessage Read(ref NetReader reader) =>
        new(reader.ReadInt32(), reader.ReadString(), NetMessageCodec.ReadTarget(ref reader), NetValues.ReadList(ref reader));

    /// <summary>
    /// Checks a whole call's bytes without keeping them, as the service does before it relays those bytes: the view,
    /// the method's UTF-8 bytes and the arguments' count and finiteness are read, the rest only checked.
    /// </summary>
    public static RemoteCallCheck Check(ReadOnlySpan<byte> data)
    {
        var reader = new NetReader(data);
        reader.ReadByte();
        var viewId = reader.ReadInt32();
        var method = reader.ReadStringBytes();
        var target = NetMessageCodec.ReadTarget(ref reader);
        var count = NetValues.SkipList(ref reader, out var finite);
        reader.ExpectEnd();
        return new RemoteCallCheck(viewId, method, target, count, finite);
    }

    internal override void Write(NetWriter writer)
    {
        writer.WriteInt32(ViewId);
        writer.WriteString(Method);
        writer.WriteByte((byte)Target);
        NetValues.WriteList(writer, Args);
    }
}

/// <summary>What the service reads of a remote call it relays as bytes (<see cref="RemoteCallMessage.Check"/>).</summary>
public readonly ref struct RemoteCallCheck(int viewId, ReadOnlySpan<byte> method, RemoteCallTarget target, int argumentCount, bool allFinite)
{
    /// <summary>The view the call is for.</summary>
    public int ViewId { get; } = viewId;

    /// <summary>The method's name as its UTF-8 bytes, checked as text.</summary>
    public ReadOnlySpan<byte> Method { get; } = method;

    /// <summary>Whom the call runs on.</summary>
    public RemoteCallTarget Target { get; } = target;

    /// <summary>How many arguments it carries.</summary>
    public int ArgumentCount { get; } = argumentCount;

    /// <summary>False when a number or vector among the arguments is NaN or infinite.</summary>
    public bool AllFinite { get; } = allFinite;
}

/// <summary>Create a room object from a template (master only).</summary>
public sealed record CreateObjectMessage(int ViewId, string TemplateName, float X, float Y, float Rotation) : NetMessage
{
    public override MessageType Type => MessageType.CreateObject;

    internal static CreateObjectMessage Read(ref NetReader reader) =>
        new(reader.ReadInt32(), reader.ReadString(NetLimits.MaxNameLength), reader.ReadFloat(), reader.ReadFloat(), reader.ReadFloat());

    internal override void Write(NetWriter writer)
    {
        writer.WriteInt32(ViewId);
        writer.WriteString(TemplateName);
        writer.WriteFloat(X);
        writer.WriteFloat(Y);
        writer.WriteFloat(Rotation);
    }
}

/// <summary>Hand a room object to a player; 0 hands it back to whoever is master.</summary>
public sealed record TransferOwnershipMessage(int ViewId, int NewOwner) : NetMessage
{
    public override MessageType Type => MessageType.TransferOwnership;

    internal static TransferOwnershipMessage Read(ref NetReader reader) => new(reader.ReadInt32(), reader.ReadInt32());

    internal override void Write(NetWriter writer)
    {
        writer.WriteInt32(ViewId);
        writer.WriteInt32(NewOwner);
    }
}

/// <summary>The next state-stream values of an object, stamped with the service clock at sending.</summary>
public sealed record StreamMessage(int ViewId, double SentTime, IReadOnlyList<object?> Values) : NetMessage
{
    public override MessageType Type => MessageType.Stream;

    internal static StreamMessage Read(ref NetReader reader) =>
        new(reader.ReadInt32(), reader.ReadDouble(), NetValues.ReadList(ref reader));

    /// <summary>Checks a whole stream's bytes without keeping them, as the service does before it relays those bytes.</summary>
    public static (int ViewId, double SentTime, bool AllFinite) Check(ReadOnlySpan<byte> data)
    {
        var reader = new NetReader(data);
        reader.ReadByte();
        var viewId = reader.ReadInt32();
        var sentTime = reader.ReadDouble();
        NetValues.SkipList(ref reader, out var finite);
        reader.ExpectEnd();
        return (viewId, sentTime, finite);
    }

    internal override void Write(NetWriter writer)
    {
        writer.WriteInt32(ViewId);
        writer.WriteDouble(SentTime);
        NetValues.WriteList(writer, Values);
    }
}

/// <summary>Load a scene for the whole room (master only).</summary>
public sealed record LoadSceneMessage(string SceneName) : NetMessage
{
    public override MessageType Type => MessageType.LoadScene;

    internal static LoadSceneMessage Read(ref NetReader reader) => new(reader.ReadString(NetLimits.MaxNameLength));

    internal override void Write(NetWriter writer) => writer.WriteString(SceneName);
}

/// <summary>Clock and round-trip probe.</summary>
public sealed record PingMessage(double ClientTime) : NetMessage
{
    public override MessageType Type => MessageType.Ping;

    internal static PingMessage Read(ref NetReader reader) => new(reader.ReadDouble());

    internal override void Write(NetWriter writer) => writer.WriteDouble(ClientTime);
}

/// <summary>
/// One-step matchmaking: a seat in the fullest open room of the same game version or, where there is none, a new
/// room; the service decides both at once.
/// </summary>
public sealed record FindRoomMessage : NetMessage
{
    public override MessageType Type => MessageType.FindRoom;

    internal static FindRoomMessage Read(ref NetReader reader) => new();

    internal override void Write(NetWriter writer)
    {
    }
}

/// <summary>Create a room that only its code finds; this device becomes its master.</summary>
public sealed record CreateCodeRoomMessage : NetMessage
{
    public override MessageType Type => MessageType.CreateCodeRoom;

    internal static CreateCodeRoomMessage Read(ref NetReader reader) => new();

    internal override void Write(NetWriter writer)
    {
    }
}

/// <summary>Join the room with this code.</summary>
public sealed record JoinCodeRoomMessage(string Code) : NetMessage
{
    public override MessageType Type => MessageType.JoinCodeRoom;

    internal static JoinCodeRoomMessage Read(ref NetReader reader) => new(reader.ReadString(NetLimits.MaxNameLength));

    internal override void Write(NetWriter writer) => writer.WriteString(Code);
}

/// <summary>Take back the seat the service keeps for a dropped player, by the secret it gave with the seat.</summary>
public sealed record RejoinMessage(string Secret) : NetMessage
{
    public override MessageType Type => MessageType.Rejoin;

    internal static RejoinMessage Read(ref NetReader reader) => new(reader.ReadString(NetLimits.MaxSecretLength));

    internal override void Write(NetWriter writer) => writer.WriteString(Secret);
}

/// <summary>
/// This device was sent to another server with <paramref name="Ticket"/> and could not reach it there; it is back to
/// ask again, to be seated elsewhere.
/// </summary>
public sealed record MoveFailedMessage(string Ticket) : NetMessage
{
    public override MessageType Type => MessageType.MoveFailed;

    internal static MoveFailedMessage Read(ref NetReader reader) => new(reader.ReadString(NetLimits.MaxTicketLength));

    internal override void Write(NetWriter writer) => writer.WriteString(Ticket);
}

/// <summary>
/// "Play again together", from the results of a match in a room found by its code: a seat in the new room of the same
/// four. Only a player seated in that room's match may ask; the service knows him by his seat, the message carries nothing.
/// </summary>
public sealed record PlayAgainMessage : NetMessage
{
    public override MessageType Type => MessageType.PlayAgain;

    internal static PlayAgainMessage Read(ref NetReader reader) => new();

    internal override void Write(NetWriter writer)
    {
    }
}
