using System.Buffers.Binary;

namespace Midline.Net.Protocol;

/// <summary>
/// Writes and reads whole messages: the type byte, then the message's own fields. Reading is strict: a short, long or
/// malformed message throws.
/// </summary>
public static class NetMessageCodec
{
    /// <summary>Reads the fields of one message type, after its type byte.</summary>
    internal delegate NetMessage Reader(ref NetReader reader);

    /// <summary>The reader of every message type; a type with none is refused as unknown.</summary>
    internal static readonly IReadOnlyDictionary<MessageType, Reader> Readers = new Dictionary<MessageType, Reader>
    {
        // Device to service.
        [MessageType.Hello] = HelloMessage.Read,
        [MessageType.JoinRandomRoom] = JoinRandomRoomMessage.Read,
        [MessageType.CreateRoom] = CreateRoomMessage.Read,
        [MessageType.LeaveRoom] = LeaveRoomMessage.Read,
        [MessageType.SetNickName] = SetNickNameMessage.Read,
        [MessageType.SetProperties] = SetPropertiesMessage.Read,
        [MessageType.SetRoomOpen] = SetRoomOpenMessage.Read,
        [MessageType.RemoteCall] = RemoteCallMessage.Read,
        [MessageType.CreateObject] = CreateObjectMessage.Read,
        [MessageType.TransferOwnership] = TransferOwnershipMessage.Read,
        [MessageType.Stream] = StreamMessage.Read,
        [MessageType.LoadScene] = LoadSceneMessage.Read,
        [MessageType.Ping] = PingMessage.Read,
        [MessageType.FindRoom] = FindRoomMessage.Read,
        [MessageType.CreateCodeRoom] = CreateCodeRoomMessage.Read,
        [MessageType.JoinCodeRoom] = JoinCodeRoomMessage.Read,
        [MessageType.Rejoin] = RejoinMessage.Read,
        [MessageType.MoveFailed] = MoveFailedMessage.Read,
        [MessageType.PlayAgain] = PlayAgainMessage.Read,
        [MessageType.WatchRoom] = WatchRoomMessage.Read,
        [MessageType.QuickMessage] = QuickMessageMessage.Read,

        // Service to device.
        [MessageType.Welcome] = WelcomeMessage.Read,
        [MessageType.JoinRandomFailed] = JoinRandomFailedMessage.Read,
        [MessageType.JoinedRoom] = JoinedRoomMessage.Read,
        [MessageType.PlayerEntered] = PlayerEnteredMessage.Read,
        [MessageType.PlayerLeft] = PlayerLeftMessage.Read,
        [MessageType.MasterChanged] = MasterChangedMessage.Read,
        [MessageType.LeftRoom] = LeftRoomMessage.Read,
        [MessageType.PropertiesChanged] = PropertiesChangedMessage.Read,
        [MessageType.PropertySetRefused] = PropertySetRefusedMessage.Read,
        [MessageType.RoomOpenChanged] = RoomOpenChangedMessage.Read,
        [MessageType.RemoteCallReceived] = RemoteCallReceivedMessage.Read,
        [MessageType.ObjectCreated] = ObjectCreatedMessage.Read,
        [MessageType.OwnerChanged] = OwnerChangedMessage.Read,
        [MessageType.StreamReceived] = StreamReceivedMessage.Read,
        [MessageType.SceneLoadRequested] = SceneLoadRequestedMessage.Read,
        [MessageType.Pong] = PongMessage.Read,
        [MessageType.NickNameChanged] = NickNameChangedMessage.Read,
        [MessageType.RoomSnapshotPart] = RoomSnapshotPartMessage.Read,
        [MessageType.MoveToPort] = MoveToPortMessage.Read,
        [MessageType.RoomRefused] = RoomRefusedMessage.Read,
        [MessageType.PlayerAway] = PlayerAwayMessage.Read,
        [MessageType.PlayerBack] = PlayerBackMessage.Read,
        [MessageType.ServiceClosing] = ServiceClosingMessage.Read,
        [MessageType.MoveToServer] = MoveToServerMessage.Read,
        [MessageType.RoomNotPlayed] = RoomNotPlayedMessage.Read,
        [MessageType.PlayAgainGroup] = PlayAgainGroupMessage.Read,
        [MessageType.WatchersChanged] = WatchersChangedMessage.Read,
        [MessageType.QuickMessageReceived] = QuickMessageReceivedMessage.Read,
        [MessageType.ProtocolRefused] = ProtocolRefusedMessage.Read,
    };

    // The table by the type byte, so that reading a message looks nothing up but an array slot.
    private static readonly Reader?[] ByByte = ByFirstByte();

    /// <summary>Writes a message into a fresh buffer of the writer.</summary>
    public static void Write(NetWriter writer, NetMessage message)
    {
        writer.Reset();
        writer.WriteByte((byte)message.Type);
        message.Write(writer);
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
        var reader = new NetReader(data);
        var read = ByByte[reader.ReadByte()] ?? throw new NetProtocolException("unknown message type");
        var message = read(ref reader);
        reader.ExpectEnd();
        return message;
    }

    /// <summary>Bytes a relayed message has beyond its request: the sender's number.</summary>
    public const int RelayedExtraBytes = sizeof(int);

    /// <summary>
    /// Writes what the room's devices receive for a remote call or a stream the service relays without reading it
    /// whole: a <see cref="RemoteCallReceivedMessage"/> or <see cref="StreamReceivedMessage"/>, which are the request's
    /// fields behind the sender's number. Returns the bytes written.
    /// </summary>
    public static int WriteRelayed(ReadOnlySpan<byte> request, int sender, Span<byte> into)
    {
        var type = (MessageType)request[0] switch
        {
            MessageType.RemoteCall => MessageType.RemoteCallReceived,
            MessageType.Stream => MessageType.StreamReceived,
            _ => throw new ArgumentException("only calls and streams are relayed as bytes", nameof(request)),
        };
        into[0] = (byte)type;
        BinaryPrimitives.WriteInt32LittleEndian(into[1..], sender);
        request[1..].CopyTo(into[(1 + RelayedExtraBytes)..]);
        return request.Length + RelayedExtraBytes;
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

    private static Reader?[] ByFirstByte()
    {
        var table = new Reader?[256];
        foreach (var (type, read) in Readers)
        {
            table[(byte)type] = read;
        }

        return table;
    }
}
