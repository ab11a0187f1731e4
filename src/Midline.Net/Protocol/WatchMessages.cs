namespace Midline.Net.Protocol;

// Watchers and quick messages. A watcher is in a room by its code without a seat: he sees what the players see and
// can send nothing they may send. A quick message is one of a fixed few, carried as its number alone.

/// <summary>Watch the room with this code: no seat, nothing sent to the room, everything the players see.</summary>
public sealed record WatchRoomMessage(string Code) : NetMessage
{
    public override MessageType Type => MessageType.WatchRoom;

    internal static WatchRoomMessage Read(ref NetReader reader) => new(reader.ReadString(NetLimits.MaxNameLength));

    internal override void Write(NetWriter writer) => writer.WriteString(Code);
}

/// <summary>A player shows one of the fixed quick messages over his character, by its number.</summary>
public sealed record QuickMessageMessage(byte Number) : NetMessage
{
    public override MessageType Type => MessageType.QuickMessage;

    internal static QuickMessageMessage Read(ref NetReader reader) => new(ReadNumber(ref reader));

    internal override void Write(NetWriter writer) => writer.WriteByte(Number);

    /// <summary>Reads a quick message's number, refusing one past the fixed few.</summary>
    internal static byte ReadNumber(ref NetReader reader)
    {
        var number = reader.ReadByte();
        if (number >= NetLimits.QuickMessageCount)
        {
            throw new NetProtocolException("bad quick message");
        }

        return number;
    }
}

/// <summary>How many watch the room now; every player and watcher hears it when it changes.</summary>
public sealed record WatchersChangedMessage(int Watchers) : NetMessage
{
    public override MessageType Type => MessageType.WatchersChanged;

    internal static WatchersChangedMessage Read(ref NetReader reader)
    {
        var watchers = reader.ReadInt32();
        if (watchers is < 0 or > NetLimits.MaxWatchers)
        {
            throw new NetProtocolException("bad watcher count");
        }

        return new(watchers);
    }

    internal override void Write(NetWriter writer) => writer.WriteInt32(Watchers);
}

/// <summary>A player of the room sent a quick message.</summary>
public sealed record QuickMessageReceivedMessage(int SenderPlayerNumber, byte Number) : NetMessage
{
    public override MessageType Type => MessageType.QuickMessageReceived;

    internal static QuickMessageReceivedMessage Read(ref NetReader reader) =>
        new(reader.ReadInt32(), QuickMessageMessage.ReadNumber(ref reader));

    internal override void Write(NetWriter writer)
    {
        writer.WriteInt32(SenderPlayerNumber);
        writer.WriteByte(Number);
    }
}
