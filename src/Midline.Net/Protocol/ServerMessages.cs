namespace Midline.Net.Protocol;

// Messages the room service sends to a device. Each writes the fields after its type byte and reads them back in
// the same order; a reader refuses what no writer makes.

/// <summary>The connection is ready; the user id the service gave this device and its clock.</summary>
public sealed record WelcomeMessage(string UserId, double ServerTime) : NetMessage
{
    public override MessageType Type => MessageType.Welcome;

    internal static WelcomeMessage Read(ref NetReader reader) => new(reader.ReadString(), reader.ReadDouble());

    internal override void Write(NetWriter writer)
    {
        writer.WriteString(UserId);
        writer.WriteDouble(ServerTime);
    }
}

/// <summary>No open room of this game version; the device creates one.</summary>
public sealed record JoinRandomFailedMessage : NetMessage
{
    public override MessageType Type => MessageType.JoinRandomFailed;

    internal static JoinRandomFailedMessage Read(ref NetReader reader) => new();

    internal override void Write(NetWriter writer)
    {
    }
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

    internal static JoinedRoomMessage Read(ref NetReader reader)
    {
        var name = reader.ReadString();
        var code = reader.ReadString();
        var secret = reader.ReadString();
        var hold = reader.ReadDouble();
        var rejoined = reader.ReadBool();
        var maxPlayers = reader.ReadByte();
        var isOpen = reader.ReadBool();
        var publish = reader.ReadBool();
        var local = reader.ReadInt32();
        var master = reader.ReadInt32();
        var scene = reader.ReadString();
        var players = new NetPlayerInfo[reader.ReadUInt16()];
        for (var i = 0; i < players.Length; i++)
        {
            players[i] = NetPlayerInfo.Read(ref reader);
        }

        var properties = NetProperty.ReadList(ref reader);
        var objects = NetObjectInfo.ReadList(ref reader);
        return new JoinedRoomMessage(name, code, secret, hold, rejoined, maxPlayers, isOpen, publish, local, master, scene, players, properties, objects);
    }

    internal override void Write(NetWriter writer)
    {
        writer.WriteString(RoomName);
        writer.WriteString(Code);
        writer.WriteString(RejoinSecret);
        writer.WriteDouble(SeatHoldSeconds);
        writer.WriteBool(Rejoined);
        writer.WriteByte(MaxPlayers);
        writer.WriteBool(IsOpen);
        writer.WriteBool(PublishUserId);
        writer.WriteInt32(LocalPlayerNumber);
        writer.WriteInt32(MasterPlayerNumber);
        writer.WriteString(SceneName);
        writer.WriteCount(Players.Count);
        foreach (var player in Players)
        {
            player.Write(writer);
        }

        NetProperty.WriteList(writer, Properties);
        NetObjectInfo.WriteList(writer, Objects);
    }
}

/// <summary>Another player entered the room.</summary>
public sealed record PlayerEnteredMessage(NetPlayerInfo Player) : NetMessage
{
    public override MessageType Type => MessageType.PlayerEntered;

    internal static PlayerEnteredMessage Read(ref NetReader reader) => new(NetPlayerInfo.Read(ref reader));

    internal override void Write(NetWriter writer) => Player.Write(writer);
}

/// <summary>Another player left the room; its objects go back to the master.</summary>
public sealed record PlayerLeftMessage(int PlayerNumber) : NetMessage
{
    public override MessageType Type => MessageType.PlayerLeft;

    internal static PlayerLeftMessage Read(ref NetReader reader) => new(reader.ReadInt32());

    internal override void Write(NetWriter writer) => writer.WriteInt32(PlayerNumber);
}

/// <summary>The room has a new master.</summary>
public sealed record MasterChangedMessage(int PlayerNumber) : NetMessage
{
    public override MessageType Type => MessageType.MasterChanged;

    internal static MasterChangedMessage Read(ref NetReader reader) => new(reader.ReadInt32());

    internal override void Write(NetWriter writer) => writer.WriteInt32(PlayerNumber);
}

/// <summary>This device has left the room.</summary>
public sealed record LeftRoomMessage : NetMessage
{
    public override MessageType Type => MessageType.LeftRoom;

    internal static LeftRoomMessage Read(ref NetReader reader) => new();

    internal override void Write(NetWriter writer)
    {
    }
}

/// <summary>Room properties set by a player; the setter's own request id comes back to it.</summary>
public sealed record PropertiesChangedMessage(int SetterPlayerNumber, int RequestId, IReadOnlyList<NetProperty> Properties) : NetMessage
{
    public override MessageType Type => MessageType.PropertiesChanged;

    internal static PropertiesChangedMessage Read(ref NetReader reader) =>
        new(reader.ReadInt32(), reader.ReadInt32(), NetProperty.ReadList(ref reader));

    internal override void Write(NetWriter writer)
    {
        writer.WriteInt32(SetterPlayerNumber);
        writer.WriteInt32(RequestId);
        NetProperty.WriteList(writer, Properties);
    }
}

/// <summary>A conditional property set was refused: another device changed a value first.</summary>
public sealed record PropertySetRefusedMessage(int RequestId) : NetMessage
{
    public override MessageType Type => MessageType.PropertySetRefused;

    internal static PropertySetRefusedMessage Read(ref NetReader reader) => new(reader.ReadInt32());

    internal override void Write(NetWriter writer) => writer.WriteInt32(RequestId);
}

/// <summary>The room was opened or closed.</summary>
public sealed record RoomOpenChangedMessage(bool Open) : NetMessage
{
    public override MessageType Type => MessageType.RoomOpenChanged;

    internal static RoomOpenChangedMessage Read(ref NetReader reader) => new(reader.ReadBool());

    internal override void Write(NetWriter writer) => writer.WriteBool(Open);
}

/// <summary>A remote call from another player.</summary>
public sealed record RemoteCallReceivedMessage(int SenderPlayerNumber, int ViewId, string Method, RemoteCallTarget Target, IReadOnlyList<object?> Args) : NetMessage
{
    public override MessageType Type => MessageType.RemoteCallReceived;

    internal static RemoteCallReceivedMessage Read(ref NetReader reader) =>
        new(reader.ReadInt32(), reader.ReadInt32(), reader.ReadString(), NetMessageCodec.ReadTarget(ref reader), NetValues.ReadList(ref reader));

    internal override void Write(NetWriter writer)
    {
        writer.WriteInt32(SenderPlayerNumber);
        writer.WriteInt32(ViewId);
        writer.WriteString(Method);
        writer.WriteByte((byte)Target);
        NetValues.WriteList(writer, Args);
    }
}

/// <summary>The master created a room object.</summary>
public sealed record ObjectCreatedMessage(int CreatorPlayerNumber, NetObjectInfo Object) : NetMessage
{
    public override MessageType Type => MessageType.ObjectCreated;

    internal static ObjectCreatedMessage Read(ref NetReader reader) => new(reader.ReadInt32(), NetObjectInfo.Read(ref reader));

    internal override void Write(NetWriter writer)
    {
        writer.WriteInt32(CreatorPlayerNumber);
        Object.Write(writer);
    }
}

/// <summary>A room object's owner, after a transfer (or to correct a refused one).</summary>
public sealed record OwnerChangedMessage(int ViewId, int Owner, bool WasTransferred) : NetMessage
{
    public override MessageType Type => MessageType.OwnerChanged;

    internal static OwnerChangedMessage Read(ref NetReader reader) => new(reader.ReadInt32(), reader.ReadInt32(), reader.ReadBool());

    internal override void Write(NetWriter writer)
    {
        writer.WriteInt32(ViewId);
        writer.WriteInt32(Owner);
        writer.WriteBool(WasTransferred);
    }
}

/// <summary>State-stream values from the device that controls the object.</summary>
public sealed record StreamReceivedMessage(int SenderPlayerNumber, int ViewId, double SentTime, IReadOnlyList<object?> Values) : NetMessage
{
    public override MessageType Type => MessageType.StreamReceived;

    internal static StreamReceivedMessage Read(ref NetReader reader) =>
        new(reader.ReadInt32(), reader.ReadInt32(), reader.ReadDouble(), NetValues.ReadList(ref reader));

    internal override void Write(NetWriter writer)
    {
        writer.WriteInt32(SenderPlayerNumber);
        writer.WriteInt32(ViewId);
        writer.WriteDouble(SentTime);
        NetValues.WriteList(writer, Values);
    }
}

/// <summary>The master loaded a scene for the room.</summary>
public sealed record SceneLoadRequestedMessage(string SceneName) : NetMessage
{
    public override MessageType Type => MessageType.SceneLoadRequested;

    internal static SceneLoadRequestedMessage Read(ref NetReader reader) => new(reader.ReadString(NetLimits.MaxNameLength));

    internal override void Write(NetWriter writer) => writer.WriteString(SceneName);
}

/// <summary>Answer to a ping: the device's time echoed and the service clock.</summary>
public sealed record PongMessage(double ClientTime, double ServerTime) : NetMessage
{
    public override MessageType Type => MessageType.Pong;

    internal static PongMessage Read(ref NetReader reader) => new(reader.ReadDouble(), reader.ReadDouble());

    internal override void Write(NetWriter writer)
    {
        writer.WriteDouble(ClientTime);
        writer.WriteDouble(ServerTime);
    }
}

/// <summary>A player's nick name changed.</summary>
public sealed record NickNameChangedMessage(int PlayerNumber, string NickName) : NetMessage
{
    public override MessageType Type => MessageType.NickNameChanged;

    internal static NickNameChangedMessage Read(ref NetReader reader) => new(reader.ReadInt32(), reader.ReadString());

    internal override void Write(NetWriter writer)
    {
        writer.WriteInt32(PlayerNumber);
        writer.WriteString(NickName);
    }
}

/// <summary>Part of a room snapshot too large for one message; the parts come before the <see cref="JoinedRoomMessage"/> they belong to.</summary>
public sealed record RoomSnapshotPartMessage(IReadOnlyList<NetProperty> Properties, IReadOnlyList<NetObjectInfo> Objects) : NetMessage
{
    public override MessageType Type => MessageType.RoomSnapshotPart;

    internal static RoomSnapshotPartMessage Read(ref NetReader reader) =>
        new(NetProperty.ReadList(ref reader), NetObjectInfo.ReadList(ref reader));

    internal override void Write(NetWriter writer)
    {
        NetProperty.WriteList(writer, Properties);
        NetObjectInfo.WriteList(writer, Objects);
    }
}

/// <summary>The room chosen for this device is served on another port: connect there and greet with the ticket.</summary>
public sealed record MoveToPortMessage(int Port, string Ticket) : NetMessage
{
    public override MessageType Type => MessageType.MoveToPort;

    internal static MoveToPortMessage Read(ref NetReader reader) => new(reader.ReadInt32(), reader.ReadString(NetLimits.MaxTicketLength));

    internal override void Write(NetWriter writer)
    {
        writer.WriteInt32(Port);
        writer.WriteString(Ticket);
    }
}

/// <summary>The room chosen for this device is served by another server of the same service: connect there and greet with the ticket.</summary>
public sealed record MoveToServerMessage(string Host, int Port, string Ticket) : NetMessage
{
    public override MessageType Type => MessageType.MoveToServer;

    internal static MoveToServerMessage Read(ref NetReader reader) =>
        new(reader.ReadString(NetLimits.MaxHostLength), reader.ReadInt32(), reader.ReadString(NetLimits.MaxTicketLength));

    internal override void Write(NetWriter writer)
    {
        writer.WriteString(Host);
        writer.WriteInt32(Port);
        writer.WriteString(Ticket);
    }
}

/// <summary>Why a room was not joined: a code that is wrong, full or expired, or a seat that is no longer kept.</summary>
public sealed record RoomRefusedMessage(RoomRefusal Reason) : NetMessage
{
    public override MessageType Type => MessageType.RoomRefused;

    internal static RoomRefusedMessage Read(ref NetReader reader)
    {
        var reason = reader.ReadByte();
        if (reason > (byte)RoomRefusal.DirectoryAway)
        {
            throw new NetProtocolException("bad refusal");
        }

        return new((RoomRefusal)reason);
    }

    internal override void Write(NetWriter writer) => writer.WriteByte((byte)Reason);
}

/// <summary>A player's connection dropped; the service keeps the seat for a while. What it owned goes back to the master.</summary>
public sealed record PlayerAwayMessage(int PlayerNumber) : NetMessage
{
    public override MessageType Type => MessageType.PlayerAway;

    internal static PlayerAwayMessage Read(ref NetReader reader) => new(reader.ReadInt32());

    internal override void Write(NetWriter writer) => writer.WriteInt32(PlayerNumber);
}

/// <summary>A player whose connection dropped took the seat back.</summary>
public sealed record PlayerBackMessage(NetPlayerInfo Player) : NetMessage
{
    public override MessageType Type => MessageType.PlayerBack;

    internal static PlayerBackMessage Read(ref NetReader reader) => new(NetPlayerInfo.Read(ref reader));

    internal override void Write(NetWriter writer) => Player.Write(writer);
}

/// <summary>The service is stopping: the connection ends next, and there is no seat to come back to.</summary>
public sealed record ServiceClosingMessage : NetMessage
{
    public override MessageType Type => MessageType.ServiceClosing;

    internal static ServiceClosingMessage Read(ref NetReader reader) => new();

    internal override void Write(NetWriter writer)
    {
    }
}

/// <summary>
/// The room is broken up, its match unplayed: some of its players never played once it lined up. The device is taken
/// out of the room next and may look for another one at once.
/// </summary>
public sealed record RoomNotPlayedMessage : NetMessage
{
    public override MessageType Type => MessageType.RoomNotPlayed;

    internal static RoomNotPlayedMessage Read(ref NetReader reader) => new();

    internal override void Write(NetWriter writer)
    {
    }
}

/// <summary>
/// The device speaks another protocol than the service. Its type and layout never change, so that a device of any
/// version can tell the player why it cannot play.
/// </summary>
public sealed record ProtocolRefusedMessage(int ServiceProtocol) : NetMessage
{
    public override MessageType Type => MessageType.ProtocolRefused;

    internal static ProtocolRefusedMessage Read(ref NetReader reader) => new(reader.ReadInt32());

    internal override void Write(NetWriter writer) => writer.WriteInt32(ServiceProtocol);
}

/// <summary>Where one of the four of a match stands with playing again together.</summary>
public enum PlayAgainState : byte
{
    /// <summary>Not pressed yet; his seat in the new room is kept for him until the wait ends.</summary>
    Awaited = 0,

    /// <summary>Pressed: he is in the new room, or on his way there.</summary>
    In = 1,

    /// <summary>Went to the menu, or his dropped seat was given up: his seat in the new room is open to anyone with the code.</summary>
    Left = 2,

    /// <summary>Did not press within the wait: his seat is open to anyone with the code.</summary>
    TimedOut = 3,
}

/// <summary>One of the four of a match as "Play again together" sees him: his seat in the match, his name, where he stands.</summary>
public readonly record struct PlayAgainMember(int PlayerNumber, string NickName, PlayAgainState State)
{
    internal void Write(NetWriter writer)
    {
        writer.WriteInt32(PlayerNumber);
        writer.WriteString(NickName);
        writer.WriteByte((byte)State);
    }

    internal static PlayAgainMember Read(ref NetReader reader)
    {
        var number = reader.ReadInt32();
        var name = reader.ReadString(NetLimits.MaxNameLength);
        var state = reader.ReadByte();
        if (state > (byte)PlayAgainState.TimedOut)
        {
            throw new NetProtocolException("bad play-again state");
        }

        return new PlayAgainMember(number, name, (PlayAgainState)state);
    }
}

/// <summary>
/// The new room of the four of a match that pressed "Play again together": its code, how long their seats are still
/// kept for those who have not pressed, each of the four, and the room's settings its creator chose, which the new
/// room keeps. Sent to the players still on the results at every change, and to each who presses before he moves.
/// </summary>
public sealed record PlayAgainGroupMessage(string Code, double SecondsLeft, IReadOnlyList<PlayAgainMember> Members, IReadOnlyList<NetProperty> Settings) : NetMessage
{
    public override MessageType Type => MessageType.PlayAgainGroup;

    internal static PlayAgainGroupMessage Read(ref NetReader reader)
    {
        var code = reader.ReadString(NetLimits.MaxNameLength);
        var left = reader.ReadDouble();
        var members = new PlayAgainMember[reader.ReadUInt16()];
        for (var i = 0; i < members.Length; i++)
        {
            members[i] = PlayAgainMember.Read(ref reader);
        }

        return new PlayAgainGroupMessage(code, left, members, NetProperty.ReadList(ref reader));
    }

    internal override void Write(NetWriter writer)
    {
        writer.WriteString(Code);
        writer.WriteDouble(SecondsLeft);
        writer.WriteCount(Members.Count);
        foreach (var member in Members)
        {
            member.Write(writer);
        }

        NetProperty.WriteList(writer, Settings);
    }
}
