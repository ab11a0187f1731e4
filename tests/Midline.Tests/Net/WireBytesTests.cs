/*
 * Pins the wire format by comparing each message's encoding with hexadecimal written out by hand
 * in Known. The fields above the table give its rows shared values, chosen at the edges of their
 * types. A second test checks the shortcuts that work on encoded bytes, WriteRelayed and the two
 * Check methods, against the full encoding. The last test holds Known against the MessageType
 * enum, so a new type fails until it has a row.
 */
using System.Numerics;
using Midline.Net.Protocol;

namespace Midline.Tests.Net;

/// <summary>
/// The bytes every message puts on the wire, written out: a device of one build and a server of another meet only while
/// these stay the same, whatever becomes of the code that writes them.
/// </summary>
public sealed class WireBytesTests
{
    /// <summary>
    /// One value of each kind an argument can have. On the wire they are a two-byte count, 0900,
    /// then a tag before each value: 00 null, 01 false, 02 true, 03 int, 04 long, 05 float, 06
    /// double, 07 string, 08 vector. So int.MinValue is 03 00000080, and -0d keeps its sign in the
    /// last byte, 06 0000000000000080. The NaN and the infinity also make this list fail the
    /// finiteness checks below.
    /// </summary>
    private static readonly object?[] Values = [null, false, true, int.MinValue, long.MaxValue, float.NaN, -0d, "\u00e9", new Vector2(1, float.NegativeInfinity)];
    /// <summary>
    /// A count, then each key and a byte telling whether a value follows: "k" is 0100 6B, then 01
    /// and 0200 C3A9 for its value. The empty key with null is 0000 and 00, so null stays distinct
    /// from an empty string. The length counts UTF-8 bytes, not characters: this one letter takes
    /// two.
    /// </summary>
    private static readonly NetProperty[] Properties = [new("k", "\u00e9"), new("", null)];
    /// <summary>
    /// Goes out in the order given here: FFFFFF7F for the number, 0300 416461 for "Ada", 0200 7531
    /// for "u1" and 01 for true.
    /// </summary>
    private static readonly NetPlayerInfo Player = new(int.MaxValue, "Ada", "u1", true);
    /// <summary>
    /// Goes out as FFFFFFFF, the name, then the three floats FFFF7F7F, 00000080 and 01000000, the
    /// owner 02000000 and 01. The floats are the largest, a negative zero and the smallest above
    /// zero, which would show any rounding or loss of sign.
    /// </summary>
    private static readonly NetObjectInfo Object = new(-1, "Mine Left", float.MaxValue, -0f, float.Epsilon, 2, true);

    /// <summary>One message of every type and its bytes, as hexadecimal.</summary>
    public static TheoryData<NetMessage, string> Known => new()
    {
        { new HelloMessage(3, "2.14", "Ada", "T1"), "01030000000400322E3134030041646102005431" },
        { new JoinRandomRoomMessage(), "02" },
        { new CreateRoomMessage(4, true), "030401" },
        { new LeaveRoomMessage(), "04" },
        { new SetNickNameMessage("\u00e9"), "050200C3A9" },
        { new SetPropertiesMessage(int.MinValue, Properties, [new("e", null)]), "0600000080020001006B010200C3A9000000010001006500" },
        { new SetRoomOpenMessage(true), "0701" },
        { new RemoteCallMessage(7, "setStun", RemoteCallTarget.Others, Values), "080700000007007365745374756E0109000102030000008004FFFFFFFFFFFFFF7F050000C0FF060000000000000080070200C3A9080000803F000080FF" },
        { new CreateObjectMessage(int.MaxValue, "Mine Left", float.NaN, -0f, 180), "09FFFFFF7F09004D696E65204C6566740000C0FF0000008000003443" },
        { new TransferOwnershipMessage(-1, 0), "0AFFFFFFFF00000000" },
        { new StreamMessage(1, double.MaxValue, Values), "0B01000000FFFFFFFFFFFFEF7F09000102030000008004FFFFFFFFFFFFFF7F050000C0FF060000000000000080070200C3A9080000803F000080FF" },
        { new LoadSceneMessage("mainGame"), "0C08006D61696E47616D65" },
        { new PingMessage(-1.5), "0D000000000000F8BF" },
        { new FindRoomMessage(), "0E" },
        { new CreateCodeRoomMessage(), "0F" },
        { new JoinCodeRoomMessage("ACDEF"), "1005004143444546" },
        { new RejoinMessage("s3"), "1102007333" },
        { new MoveFailedMessage("R1"), "1202005231" },
        { new WatchRoomMessage("ACDEF"), "1405004143444546" },
        { new QuickMessageMessage(5), "1505" },
        { new WelcomeMessage("u1", double.Epsilon), "40020075310100000000000000" },
        { new JoinRandomFailedMessage(), "41" },
        { new JoinedRoomMessage("R1", "ACDEF", "s3", 30, true, 4, false, true, 2, 1, "mainGame", [Player], Properties, [Object]), "420200523105004143444546020073330000000000003E4001040001020000000100000008006D61696E47616D650100FFFFFF7F03004164610200753101020001006B010200C3A90000000100FFFFFFFF09004D696E65204C656674FFFF7F7F00000080010000000200000001" },
        { new PlayerEnteredMessage(Player), "43FFFFFF7F03004164610200753101" },
        { new PlayerLeftMessage(int.MinValue), "4400000080" },
        { new MasterChangedMessage(3), "4503000000" },
        { new LeftRoomMessage(), "46" },
        { new PropertiesChangedMessage(2, -1, Properties), "4702000000FFFFFFFF020001006B010200C3A9000000" },
        { new PropertySetRefusedMessage(9), "4809000000" },
        { new RoomOpenChangedMessage(false), "4900" },
        { new RemoteCallReceivedMessage(4, 7, "ExplodeRPC", RemoteCallTarget.All, Values), "4A04000000070000000A004578706C6F64655250430009000102030000008004FFFFFFFFFFFFFF7F050000C0FF060000000000000080070200C3A9080000803F000080FF" },
        { new ObjectCreatedMessage(1, Object), "4B01000000FFFFFFFF09004D696E65204C656674FFFF7F7F00000080010000000200000001" },
        { new OwnerChangedMessage(7, 3, true), "4C070000000300000001" },
        { new StreamReceivedMessage(2, 1, double.NegativeInfinity, Values), "4D0200000001000000000000000000F0FF09000102030000008004FFFFFFFFFFFFFF7F050000C0FF060000000000000080070200C3A9080000803F000080FF" },
        { new SceneLoadRequestedMessage("GameOverStage"), "4E0D0047616D654F7665725374616765" },
        { new PongMessage(-1.5, 1e300), "4F000000000000F8BF9C7500883CE4377E" },
        { new NickNameChangedMessage(2, ""), "50020000000000" },
        { new RoomSnapshotPartMessage(Properties, [Object, Object]), "51020001006B010200C3A90000000200FFFFFFFF09004D696E65204C656674FFFF7F7F00000080010000000200000001FFFFFFFF09004D696E65204C656674FFFF7F7F00000080010000000200000001" },
        { new MoveToPortMessage(ushort.MaxValue, "T1"), "52FFFF000002005431" },
        { new RoomRefusedMessage(RoomRefusal.CodeExpired), "5302" },
        { new PlayerAwayMessage(4), "5404000000" },
        { new PlayerBackMessage(Player), "55FFFFFF7F03004164610200753101" },
        { new ServiceClosingMessage(), "56" },
        { new RoomNotPlayedMessage(), "5C" },
        { new PlayAgainMessage(), "1C" },
        { new PlayAgainGroupMessage("K7QXM", 29.5, [new(2, "Ada", PlayAgainState.In), new(-1, "\u00e9", PlayAgainState.Left)], Properties),
            "6C05004B3751584D0000000000803D40020002000000030041646101FFFFFFFF0200C3A902020001006B010200C3A9000000" },
        { new WatchersChangedMessage(3), "6403000000" },
        { new QuickMessageReceivedMessage(2, 4), "650200000004" },
        { new MoveToServerMessage("10.0.0.7", 7350, "T1"), "57080031302E302E302E37B61C000002005431" },
        { new ProtocolRefusedMessage(3), "7F03000000" },
    };

    [Theory]
    [MemberData(nameof(Known))]
    public void Every_message_writes_the_bytes_it_always_has(NetMessage message, string hex)
    {
        // Numbers are little-endian and the first byte is the type. The HelloMessage row reads 01,
        // 03000000 for 3, then its strings, each after a two-byte length: 0400 322E3134 is "2.14",
        // 0300 416461 "Ada" and 0200 5431 "T1". If a row fails, builds already in use could no
        // longer talk to this one, so changing the hexadecimal to match is a change of protocol.
        Assert.Equal(hex, Convert.ToHexString(NetMessageCodec.Encode(message)));
    }

    [Fact]
    public void A_call_or_stream_relayed_as_bytes_is_the_received_message_of_its_sender_and_its_check_reads_what_it_carries()
    {
        // Room for the largest small message plus what relaying adds to it; the same array serves
        // each call of Relayed.
        var into = new byte[NetLimits.MaxSmallMessageBytes + NetMessageCodec.RelayedExtraBytes];
        // WriteRelayed fills the buffer and returns the length written. Taking a range of an array
        // copies it, so a result stays valid after the next call overwrites the buffer.
        byte[] Relayed(NetMessage request) => into[..NetMessageCodec.WriteRelayed(NetMessageCodec.Encode(request), int.MinValue, into)];

        var call = NetMessageCodec.Encode(new RemoteCallMessage(7, "setStun", RemoteCallTarget.Others, Values));
        // A relayed message must equal the received message built in full. As the table shows, the
        // type byte changes, 08 to 4A for a call and 0B to 4D for a stream, and the sender's four
        // bytes come in right after it; the rest stays as it was.
        Assert.Equal(NetMessageCodec.Encode(new RemoteCallReceivedMessage(int.MinValue, 7, "setStun", RemoteCallTarget.Others, Values)),
            Relayed(new RemoteCallMessage(7, "setStun", RemoteCallTarget.Others, Values)));
        Assert.Equal(NetMessageCodec.Encode(new StreamReceivedMessage(int.MinValue, 1, -2.5, Values)), Relayed(new StreamMessage(1, -2.5, Values)));
        // Only calls and streams have a received form made this way, so another type throws.
        Assert.Throws<ArgumentException>(() => Relayed(new PingMessage(0)));

        var check = RemoteCallMessage.Check(call);
        // Check reads the head of the call and walks its arguments without building a message; the
        // method name comes back as UTF-8 bytes, hence the decoding. The last value is false
        // because Values holds a NaN and an infinity.
        Assert.Equal((7, "setStun", RemoteCallTarget.Others, Values.Length, false),
            (check.ViewId, System.Text.Encoding.UTF8.GetString(check.Method), check.Target, check.ArgumentCount, check.AllFinite));
        // A string cannot be non-finite, so mixing one with the finite 1f still gives true.
        Assert.True(RemoteCallMessage.Check(NetMessageCodec.Encode(new RemoteCallMessage(1, "a", RemoteCallTarget.All, [1f, "x"]))).AllFinite);
        Assert.Equal((1, -2.5, false), StreamMessage.Check(NetMessageCodec.Encode(new StreamMessage(1, -2.5, Values))));
        // The bytes are a well-formed call, but Check also requires the type to be its own.
        Assert.Throws<NetProtocolException>(() => StreamMessage.Check(call));
        // One byte short cuts into the last argument, the vector, so the check must read to the
        // very end to notice.
        Assert.Throws<NetProtocolException>(() => RemoteCallMessage.Check(call[..^1]));
    }

    [Fact]
    public void Every_message_type_has_known_bytes()
    {
        // Sets are compared, so the order of the rows and several rows of one type do not matter;
        // a type without a row does.
        var covered = Known.Select(row => ((NetMessage)row[0]).Type).ToHashSet();
        Assert.Equal(Enum.GetValues<MessageType>().ToHashSet(), covered);
    }
}
