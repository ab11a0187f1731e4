/*
 * Turns NetMessage objects into bytes and back: one type byte, then the fields of that type in a
 * fixed order. Write switches on the class of the message and appends through a NetWriter, and
 * Encode wraps it for callers that want an array; Read switches on the type byte and pulls the
 * fields through a NetReader. Private pairs such as WritePlayer and ReadPlayer hold the layouts
 * that several messages share. Apart from the tagged values of NetValues, nothing in the bytes
 * names a field, so the two sides must list fields in the same order and change together. The
 * class keeps no state; the buffer belongs to the writer passed in.
 */
namespace Midline.Net.Protocol;

/// <summary>Writes and reads every message; reading is strict: a short, long or malformed message throws.</summary>
public static class NetMessageCodec
{
    /// <summary>Writes a message into a fresh buffer of the writer.</summary>
    public static void Write(NetWriter writer, NetMessage message)
    {
        // Drops whatever the writer held but keeps its buffer, so the previous message must be
        // sent or copied before this call. If a later step throws, the writer is left with a
        // partial message until the next reset.
        writer.Reset();
        // Goes first because Read picks the layout from it. The byte comes from the Type property
        // while the layout below comes from the class, so the two must agree for a message to
        // survive the round trip.
        writer.WriteByte((byte)message.Type);
        switch (message)
        {
            // Lengths are not capped here beyond what WriteString can hold; Read applies the
            // NetLimits caps to the game version and the ticket and throws when one is exceeded.
            case HelloMessage m:
                writer.WriteInt32(m.ProtocolVersion);
                writer.WriteString(m.GameVersion);
                writer.WriteString(m.NickName);
                writer.WriteString(m.Ticket);
                break;
            // These have no fields, so the whole message is its type byte. They still have to be
            // listed, or they would fall through to the default case and throw.
            case JoinRandomRoomMessage or LeaveRoomMessage or JoinRandomFailedMessage or LeftRoomMessage or FindRoomMessage
                or CreateCodeRoomMessage or ServiceClosingMessage:
                break;
            case JoinCodeRoomMessage m:
                writer.WriteString(m.Code);
                break;
            case RejoinMessage m:
                writer.WriteString(m.Secret);
                break;
            case RoomRefusedMessage m:
                writer.WriteByte((byte)m.Reason);
                break;
            case PlayerAwayMessage m:
                writer.WriteInt32(m.PlayerNumber);
                break;
            case PlayerBackMessage m:
                WritePlayer(writer, m.Player);
                break;
            case ProtocolRefusedMessage m:
                writer.WriteInt32(m.ServiceProtocol);
                break;
            // Three bytes in all: the type, the player limit and the flag.
            case CreateRoomMessage m:
                writer.WriteByte(m.MaxPlayers);
                writer.WriteBool(m.PublishUserId);
                break;
            case SetNickNameMessage m:
                writer.WriteString(m.NickName);
                break;
            // Each list starts with its own count, so the reader finds where Properties ends and
            // Expected begins without a separator. An empty list still takes two bytes, both zero.
            case SetPropertiesMessage m:
                writer.WriteInt32(m.RequestId);
                WriteProperties(writer, m.Properties);
                WriteProperties(writer, m.Expected);
                break;
            case SetRoomOpenMessage m:
                writer.WriteBool(m.Open);
                break;
            case RemoteCallMessage m:
                writer.WriteInt32(m.ViewId);
                writer.WriteString(m.Method);
                writer.WriteByte((byte)m.Target);
                // The count is a single byte, so more than 255 arguments throw, as does a value of
                // a type NetValues does not support. The arguments 5 and null take 7 bytes: the
                // count, a tag with four bytes for the int, and a lone tag for null.
                NetValues.WriteList(writer, m.Args);
                break;
            case CreateObjectMessage m:
                writer.WriteInt32(m.ViewId);
                writer.WriteString(m.TemplateName);
                writer.WriteFloat(m.X);
                writer.WriteFloat(m.Y);
                writer.WriteFloat(m.Rotation);
                break;
            case TransferOwnershipMessage m:
                writer.WriteInt32(m.ViewId);
                writer.WriteInt32(m.NewOwner);
                break;
            case StreamMessage m:
                writer.WriteInt32(m.ViewId);
                writer.WriteDouble(m.SentTime);
                NetValues.WriteList(writer, m.Values);
                break;
            case LoadSceneMessage m:
                writer.WriteString(m.SceneName);
                break;
            case PingMessage m:
                writer.WriteDouble(m.ClientTime);
                break;
            case WelcomeMessage m:
                writer.WriteString(m.UserId);
                writer.WriteDouble(m.ServerTime);
                break;
            // The order here is mirrored line by line in ReadJoinedRoom. The three lists come
            // last, each behind its own 16-bit count.
            case JoinedRoomMessage m:
                writer.WriteString(m.RoomName);
                writer.WriteString(m.Code);
                writer.WriteString(m.RejoinSecret);
                writer.WriteDouble(m.SeatHoldSeconds);
                writer.WriteBool(m.Rejoined);
                writer.WriteByte(m.MaxPlayers);
                writer.WriteBool(m.IsOpen);
                writer.WriteBool(m.PublishUserId);
                writer.WriteInt32(m.LocalPlayerNumber);
                writer.WriteInt32(m.MasterPlayerNumber);
                writer.WriteString(m.SceneName);
                writer.WriteUInt16(Count(m.Players.Count));
                foreach (var player in m.Players)
                {
                    WritePlayer(writer, player);
                }

                WriteProperties(writer, m.Properties);
                WriteObjects(writer, m.Objects);
                break;
            case PlayerEnteredMessage m:
                WritePlayer(writer, m.Player);
                break;
            case PlayerLeftMessage m:
                writer.WriteInt32(m.PlayerNumber);
                break;
            // The body is the same four bytes as in PlayerLeftMessage and PlayerAwayMessage; only
            // the type byte tells them apart.
            case MasterChangedMessage m:
                writer.WriteInt32(m.PlayerNumber);
                break;
            case PropertiesChangedMessage m:
                writer.WriteInt32(m.SetterPlayerNumber);
                writer.WriteInt32(m.RequestId);
                WriteProperties(writer, m.Properties);
                break;
            case PropertySetRefusedMessage m:
                writer.WriteInt32(m.RequestId);
                break;
            case RoomOpenChangedMessage m:
                writer.WriteBool(m.Open);
                break;
            // Same layout as RemoteCallMessage with the sender's number in front.
            case RemoteCallReceivedMessage m:
                writer.WriteInt32(m.SenderPlayerNumber);
                writer.WriteInt32(m.ViewId);
                writer.WriteString(m.Method);
                writer.WriteByte((byte)m.Target);
                NetValues.WriteList(writer, m.Args);
                break;
            case ObjectCreatedMessage m:
                writer.WriteInt32(m.CreatorPlayerNumber);
                WriteObject(writer, m.Object);
                break;
            case OwnerChangedMessage m:
                writer.WriteInt32(m.ViewId);
                writer.WriteInt32(m.Owner);
                writer.WriteBool(m.WasTransferred);
                break;
            // Same layout as StreamMessage with the sender's number in front.
            case StreamReceivedMessage m:
                writer.WriteInt32(m.SenderPlayerNumber);
                writer.WriteInt32(m.ViewId);
                writer.WriteDouble(m.SentTime);
                NetValues.WriteList(writer, m.Values);
                break;
            case SceneLoadRequestedMessage m:
                writer.WriteString(m.SceneName);
                break;
            case PongMessage m:
                writer.WriteDouble(m.ClientTime);
                writer.WriteDouble(m.ServerTime);
                break;
            case NickNameChangedMessage m:
                writer.WriteInt32(m.PlayerNumber);
                writer.WriteString(m.NickName);
                break;
            // Uses the same two list layouts that end a JoinedRoomMessage, so both are read by the
            // same helpers.
            case RoomSnapshotPartMessage m:
                WriteProperties(writer, m.Properties);
                WriteObjects(writer, m.Objects);
                break;
            case MoveToPortMessage m:
                writer.WriteInt32(m.Port);
                writer.WriteString(m.Ticket);
                break;
            case MoveToServerMessage m:
                writer.WriteString(m.Host);
                writer.WriteInt32(m.Port);
                writer.WriteString(m.Ticket);
                break;
            // A new message class needs a case here and an arm in Read. This is an
            // ArgumentException because the caller passed the wrong object; NetProtocolException
            // is kept for bad incoming bytes.
            default:
                throw new ArgumentException($"no layout for {message.GetType().Name}", nameof(message));
        }
    }

    /// <summary>Writes a message into a new array.</summary>
    public static byte[] Encode(NetMessage message)
    {
        // A writer of its own for each call means the result shares no memory with other messages,
        // at the cost of a buffer and a copy. Calling Write with a kept writer avoids both.
        var writer = new NetWriter();
        Write(writer, message);
        return writer.ToArray();
    }

    /// <summary>Reads one whole message.</summary>
    public static NetMessage Read(ReadOnlySpan<byte> data)
    {
        // The reader is a struct that carries its position, so helpers take it by ref. Passed by
        // value, a helper would advance a copy and the next field would be read from the same
        // bytes again.
        var reader = new NetReader(data);
        // The cast accepts any byte; values without an arm below end in the last one, which
        // throws. Empty data already throws here as truncated.
        var type = (MessageType)reader.ReadByte();
        // C# evaluates arguments from left to right, so the order of the reads inside each
        // constructor call is the order on the wire. A PlayerLeft message for player 3 is the type
        // byte followed by 3, 0, 0, 0.
        NetMessage message = type switch
        {
            MessageType.Hello => new HelloMessage(reader.ReadInt32(), reader.ReadString(NetLimits.MaxNameLength), reader.ReadString(), reader.ReadString(NetLimits.MaxTicketLength)),
            MessageType.JoinRandomRoom => new JoinRandomRoomMessage(),
            MessageType.CreateRoom => new CreateRoomMessage(reader.ReadByte(), reader.ReadBool()),
            MessageType.LeaveRoom => new LeaveRoomMessage(),
            MessageType.SetNickName => new SetNickNameMessage(reader.ReadString()),
            MessageType.SetProperties => new SetPropertiesMessage(reader.ReadInt32(), ReadProperties(ref reader), ReadProperties(ref reader)),
            MessageType.SetRoomOpen => new SetRoomOpenMessage(reader.ReadBool()),
            MessageType.RemoteCall => new RemoteCallMessage(reader.ReadInt32(), reader.ReadString(), ReadTarget(ref reader), NetValues.ReadList(ref reader)),
            MessageType.CreateObject => new CreateObjectMessage(reader.ReadInt32(), reader.ReadString(NetLimits.MaxNameLength), reader.ReadFloat(), reader.ReadFloat(), reader.ReadFloat()),
            MessageType.TransferOwnership => new TransferOwnershipMessage(reader.ReadInt32(), reader.ReadInt32()),
            MessageType.Stream => new StreamMessage(reader.ReadInt32(), reader.ReadDouble(), NetValues.ReadList(ref reader)),
            MessageType.LoadScene => new LoadSceneMessage(reader.ReadString(NetLimits.MaxNameLength)),
            MessageType.Ping => new PingMessage(reader.ReadDouble()),
            MessageType.Welcome => new WelcomeMessage(reader.ReadString(), reader.ReadDouble()),
            MessageType.JoinRandomFailed => new JoinRandomFailedMessage(),
            MessageType.JoinedRoom => ReadJoinedRoom(ref reader),
            MessageType.PlayerEntered => new PlayerEnteredMessage(ReadPlayer(ref reader)),
            MessageType.PlayerLeft => new PlayerLeftMessage(reader.ReadInt32()),
            MessageType.MasterChanged => new MasterChangedMessage(reader.ReadInt32()),
            MessageType.LeftRoom => new LeftRoomMessage(),
            MessageType.PropertiesChanged => new PropertiesChangedMessage(reader.ReadInt32(), reader.ReadInt32(), ReadProperties(ref reader)),
            MessageType.PropertySetRefused => new PropertySetRefusedMessage(reader.ReadInt32()),
            MessageType.RoomOpenChanged => new RoomOpenChangedMessage(reader.ReadBool()),
            MessageType.RemoteCallReceived => new RemoteCallReceivedMessage(reader.ReadInt32(), reader.ReadInt32(), reader.ReadString(), ReadTarget(ref reader), NetValues.ReadList(ref reader)),
            MessageType.ObjectCreated => new ObjectCreatedMessage(reader.ReadInt32(), ReadObject(ref reader)),
            MessageType.OwnerChanged => new OwnerChangedMessage(reader.ReadInt32(), reader.ReadInt32(), reader.ReadBool()),
            MessageType.StreamReceived => new StreamReceivedMessage(reader.ReadInt32(), reader.ReadInt32(), reader.ReadDouble(), NetValues.ReadList(ref reader)),
            MessageType.SceneLoadRequested => new SceneLoadRequestedMessage(reader.ReadString(NetLimits.MaxNameLength)),
            MessageType.Pong => new PongMessage(reader.ReadDouble(), reader.ReadDouble()),
            MessageType.NickNameChanged => new NickNameChangedMessage(reader.ReadInt32(), reader.ReadString()),
            MessageType.RoomSnapshotPart => new RoomSnapshotPartMessage(ReadProperties(ref reader), ReadObjects(ref reader)),
            MessageType.MoveToPort => new MoveToPortMessage(reader.ReadInt32(), reader.ReadString(NetLimits.MaxTicketLength)),
            MessageType.MoveToServer => new MoveToServerMessage(reader.ReadString(NetLimits.MaxHostLength), reader.ReadInt32(), reader.ReadString(NetLimits.MaxTicketLength)),
            MessageType.FindRoom => new FindRoomMessage(),
            MessageType.CreateCodeRoom => new CreateCodeRoomMessage(),
            MessageType.JoinCodeRoom => new JoinCodeRoomMessage(reader.ReadString(NetLimits.MaxNameLength)),
            MessageType.Rejoin => new RejoinMessage(reader.ReadString(NetLimits.MaxSecretLength)),
            MessageType.RoomRefused => new RoomRefusedMessage(ReadRefusal(ref reader)),
            MessageType.PlayerAway => new PlayerAwayMessage(reader.ReadInt32()),
            MessageType.PlayerBack => new PlayerBackMessage(ReadPlayer(ref reader)),
            MessageType.ServiceClosing => new ServiceClosingMessage(),
            MessageType.ProtocolRefused => new ProtocolRefusedMessage(reader.ReadInt32()),
            _ => throw new NetProtocolException("unknown message type"),
        };
        // Must come after all fields are read. A PlayerLeft message of six bytes parses its number
        // from the first five and is then refused here for the one left over.
        reader.ExpectEnd();
        return message;
    }

    /// <summary>Reads the target byte of a remote call.</summary>
    public static RemoteCallTarget ReadTarget(ref NetReader reader)
    {
        var target = reader.ReadByte();
        // A byte cannot be negative, so only the upper end is checked. A target numbered above
        // Others would be refused until this bound is moved.
        if (target > (byte)RemoteCallTarget.Others)
        {
            throw new NetProtocolException("bad call target");
        }

        return (RemoteCallTarget)target;
    }

    /// <summary>
    /// Works like ReadTarget with SeatGone as the upper bound, so a reason numbered above it needs
    /// the bound moved too.
    /// </summary>
    private static RoomRefusal ReadRefusal(ref NetReader reader)
    {
        var reason = reader.ReadByte();
        if (reason > (byte)RoomRefusal.SeatGone)
        {
            throw new NetProtocolException("bad refusal");
        }

        return (RoomRefusal)reason;
    }

    /// <summary>
    /// Checks before narrowing, because a plain cast would turn 65,536 into 0 and the reader would
    /// then take the entries for the fields that follow. 65,535 entries still pass.
    /// </summary>
    private static ushort Count(int count)
    {
        if (count > ushort.MaxValue)
        {
            throw new ArgumentException("too many entries for one message");
        }

        return (ushort)count;
    }

    /// <summary>
    /// Each entry is the key, a flag, and the value only when the flag is 1. The flag keeps null
    /// apart from an empty string, which is written as flag 1 and a zero length. One property "a"
    /// with a null value takes 6 bytes: 2 for the count, 3 for the key and 1 for the flag.
    /// </summary>
    private static void WriteProperties(NetWriter writer, IReadOnlyList<NetProperty> properties)
    {
        writer.WriteUInt16(Count(properties.Count));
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

    /// <summary>
    /// Entries keep their wire order, and repeated keys are neither merged nor refused here. A
    /// count of zero gives an empty array, not null.
    /// </summary>
    private static NetProperty[] ReadProperties(ref NetReader reader)
    {
        var properties = new NetProperty[reader.ReadUInt16()];
        for (var i = 0; i < properties.Length; i++)
        {
            var key = reader.ReadString();
            // The value may be read only after a flag of 1; after a 0 the next bytes already
            // belong to the next key or field.
            var value = reader.ReadBool() ? reader.ReadString() : null;
            properties[i] = new NetProperty(key, value);
        }

        return properties;
    }

    /// <summary>
    /// Shared by JoinedRoomMessage, PlayerEnteredMessage and PlayerBackMessage, so a field added
    /// here changes all three and must be added to ReadPlayer at the same place.
    /// </summary>
    private static void WritePlayer(NetWriter writer, NetPlayerInfo player)
    {
        writer.WriteInt32(player.PlayerNumber);
        writer.WriteString(player.NickName);
        writer.WriteString(player.UserId);
        writer.WriteBool(player.Away);
    }

    /// <summary>
    /// The nick name and the user id are both strings, so swapping them would compile and fail
    /// silently.
    /// </summary>
    private static NetPlayerInfo ReadPlayer(ref NetReader reader) =>
        new(reader.ReadInt32(), reader.ReadString(), reader.ReadString(), reader.ReadBool());

    /// <summary>
    /// Takes 23 bytes plus the UTF-8 bytes of the template name, so "crate" gives 28.
    /// ObjectCreatedMessage writes one of these without a count; lists go through WriteObjects.
    /// </summary>
    private static void WriteObject(NetWriter writer, NetObjectInfo obj)
    {
        writer.WriteInt32(obj.ViewId);
        writer.WriteString(obj.TemplateName);
        writer.WriteFloat(obj.X);
        writer.WriteFloat(obj.Y);
        writer.WriteFloat(obj.Rotation);
        writer.WriteInt32(obj.Owner);
        writer.WriteBool(obj.WasTransferred);
    }

    private static void WriteObjects(NetWriter writer, IReadOnlyList<NetObjectInfo> objects)
    {
        writer.WriteUInt16(Count(objects.Count));
        foreach (var obj in objects)
        {
            WriteObject(writer, obj);
        }
    }

    /// <summary>
    /// The array is sized from the count before any entry is read; if the data ends early, the
    /// reader throws from inside the loop and no partial list is returned.
    /// </summary>
    private static NetObjectInfo[] ReadObjects(ref NetReader reader)
    {
        var objects = new NetObjectInfo[reader.ReadUInt16()];
        for (var i = 0; i < objects.Length; i++)
        {
            objects[i] = ReadObject(ref reader);
        }

        return objects;
    }

    /// <summary>
    /// Position and rotation are three floats in a row, and the order X, Y, Rotation is kept only
    /// by matching WriteObject.
    /// </summary>
    private static NetObjectInfo ReadObject(ref NetReader reader) =>
        new(reader.ReadInt32(), reader.ReadString(), reader.ReadFloat(), reader.ReadFloat(), reader.ReadFloat(), reader.ReadInt32(), reader.ReadBool());

    /// <summary>
    /// Reads into locals because the player list needs a loop, which does not fit in an argument
    /// list as the other messages do. The statements must stay in the order of the
    /// JoinedRoomMessage case in Write.
    /// </summary>
    private static JoinedRoomMessage ReadJoinedRoom(ref NetReader reader)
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
            players[i] = ReadPlayer(ref reader);
        }

        // Properties come before objects on the wire, and each helper leaves the reader at the
        // first byte of what follows.
        var properties = ReadProperties(ref reader);
        var objects = ReadObjects(ref reader);
        return new JoinedRoomMessage(name, code, secret, hold, rejoined, maxPlayers, isOpen, publish, local, master, scene, players, properties, objects);
    }
}
