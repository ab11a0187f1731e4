/*
 * Checks that what NetMessageCodec.Encode writes, Read gives back unchanged, and that Read throws
 * NetProtocolException for bytes that form no valid message. All builds the sample messages, and
 * Samples feeds them to the two theories that round-trip and damage them. The fact ties those
 * samples to the MessageType values, the codec's Readers and the NetMessage subclasses, so a new
 * message without a sample fails there instead of going untested. AssertSame does the comparing,
 * over properties found by reflection.
 */
using System.Collections;
using System.Numerics;
using Midline.Net.Protocol;

namespace Midline.Tests.Net;

public sealed class ProtocolRoundTripTests
{
    /// <summary>
    /// Each character takes two bytes in UTF-8, so the 600 become 1,200 bytes: a length counted in
    /// characters, or one kept in a single byte, would not survive the round trip.
    /// </summary>
    private static readonly string Long = new('\u00e9', 600);
    private static readonly object?[] ExtremeValues =
        [null, true, false, int.MinValue, int.MaxValue, long.MinValue, long.MaxValue, float.NaN, float.NegativeInfinity, float.Epsilon, -0f,
         double.MaxValue, double.NaN, "", "\ud83d\ude00\u0000\u2713", new Vector2(float.MaxValue, float.MinValue)];

    /// <summary>
    /// A null value must come back as null and not as "". The elements are compared whole with
    /// Equals, so the test relies on NetProperty having value equality.
    /// </summary>
    private static readonly NetProperty[] ExtremeProperties = [new("", ""), new("leftScorePrefKey", "0"), new(Long, null), new("\u0000", Long)];

    /// <summary>One message of every type, its fields at extremes.</summary>
    public static TheoryData<NetMessage> Samples => new(All());

    /// <summary>
    /// The values need only be ones the codec can carry, not ones the service accepts: an empty
    /// property key must read back here, while RefusalTests expects the service to refuse it as
    /// BadKey.
    /// </summary>
    private static NetMessage[] All() =>
    [
        new HelloMessage(int.MinValue, "", Long, new string('t', 64)),
        new JoinRandomRoomMessage(),
        new CreateRoomMessage(byte.MaxValue, true),
        new LeaveRoomMessage(),
        new SetNickNameMessage("\ud83d\ude00"),
        new SetPropertiesMessage(int.MaxValue, ExtremeProperties, [new("k", null)]),
        new SetRoomOpenMessage(false),
        new RemoteCallMessage(int.MaxValue, "setStun", RemoteCallTarget.Others, ExtremeValues),
        new CreateObjectMessage(int.MinValue, new string('t', 64), float.MinValue, float.NaN, float.PositiveInfinity),
        new TransferOwnershipMessage(-1, int.MaxValue),
        new StreamMessage(0, double.MinValue, ExtremeValues),
        new LoadSceneMessage(new string('s', 64)),
        new PingMessage(double.NegativeInfinity),
        new WelcomeMessage(Long, double.MaxValue),
        new JoinRandomFailedMessage(),
        new JoinedRoomMessage(Long, "ACDEF", new string('s', 64), double.NaN, true, 0, true, false, int.MaxValue, int.MinValue, "",
            [new(1, "", ""), new(int.MaxValue, "\ud83d\ude00", Long, true)], ExtremeProperties,
            [new(int.MaxValue, "Attacker Right", float.NaN, -0f, float.MaxValue, int.MinValue, true), new(0, "", 0, 0, 0, 0, false)]),
        new PlayerEnteredMessage(new(int.MinValue, Long, "")),
        new PlayerLeftMessage(int.MaxValue),
        new MasterChangedMessage(int.MinValue),
        new LeftRoomMessage(),
        new PropertiesChangedMessage(int.MaxValue, int.MinValue, ExtremeProperties),
        new PropertySetRefusedMessage(int.MinValue),
        new RoomOpenChangedMessage(true),
        new RemoteCallReceivedMessage(int.MinValue, int.MaxValue, new string('m', 64), RemoteCallTarget.All, ExtremeValues),
        new ObjectCreatedMessage(int.MaxValue, new(1, Long, float.Epsilon, float.NegativeInfinity, -180, 0, false)),
        new OwnerChangedMessage(int.MinValue, int.MaxValue, true),
        new StreamReceivedMessage(int.MaxValue, int.MinValue, double.Epsilon, ExtremeValues),
        new SceneLoadRequestedMessage("GameOverStage"),
        new PongMessage(double.MinValue, double.NaN),
        new NickNameChangedMessage(int.MaxValue, ""),
        new RoomSnapshotPartMessage(ExtremeProperties, [new(int.MinValue, Long, float.MaxValue, float.NaN, 0, int.MaxValue, true)]),
        new MoveToPortMessage(ushort.MaxValue, ""),
        new MoveToServerMessage("10.0.0.7", 7350, "R0123456789ABCDEF"),
        new FindRoomMessage(),
        new CreateCodeRoomMessage(),
        new JoinCodeRoomMessage(new string('c', 64)),
        new RejoinMessage(new string('s', 64)),
        new MoveFailedMessage(new string('R', 64)),
        new RoomRefusedMessage(RoomRefusal.DirectoryAway),
        new PlayerAwayMessage(int.MinValue),
        new PlayerBackMessage(new(int.MaxValue, Long, "", true)),
        new ServiceClosingMessage(),
        new RoomNotPlayedMessage(),
        new PlayAgainMessage(),
        new PlayAgainGroupMessage(new string('c', 64), double.NaN,
            [new(int.MinValue, new string('n', 64), PlayAgainState.TimedOut), new(int.MaxValue, "", PlayAgainState.Awaited)], ExtremeProperties),
        new WatchRoomMessage(new string('c', 64)),
        new QuickMessageMessage(NetLimits.QuickMessageCount - 1),
        new WatchersChangedMessage(NetLimits.MaxWatchers),
        new QuickMessageReceivedMessage(int.MinValue, 0),
        new ProtocolRefusedMessage(int.MaxValue),
    ];

    [Theory]
    [MemberData(nameof(Samples))]
    public void Every_message_reads_back_exactly_as_written(NetMessage message)
    {
        var bytes = NetMessageCodec.Encode(message);
        // The type is the first byte on the wire; the hand-written messages further down are built
        // on that.
        Assert.Equal((byte)message.Type, bytes[0]);
        var read = NetMessageCodec.Read(bytes);

        // Comes before the loop because the getters belong to the written message's type and would
        // throw on an object of another type.
        Assert.Equal(message.GetType(), read.GetType());
        foreach (var property in message.GetType().GetProperties())
        {
            AssertSame(property.GetValue(message), property.GetValue(read), property.Name);
        }
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void A_truncated_or_lengthened_message_is_refused(NetMessage message)
    {
        var bytes = NetMessageCodec.Encode(message);
        // Tries each proper prefix, from no bytes up to all but the last; the full length is left
        // out because it is valid.
        for (var length = 0; length < bytes.Length; length++)
        {
            Assert.Throws<NetProtocolException>(() => NetMessageCodec.Read(bytes.AsSpan(0, length)));
        }

        // One spare zero byte must be refused too, so Read has to use up its input and not just
        // stop after the last field.
        Assert.Throws<NetProtocolException>(() => NetMessageCodec.Read([.. bytes, 0]));
    }

    /// <summary>
    /// Sets are compared, so a missing entry on either side fails, while two samples of one type
    /// would pass.
    /// </summary>
    [Fact]
    public void Every_message_type_has_a_reader_a_message_and_a_sample()
    {
        var types = Enum.GetValues<MessageType>().ToHashSet();
        Assert.Equal(types, NetMessageCodec.Readers.Keys.ToHashSet());
        Assert.Equal(types, All().Select(m => m.Type).ToHashSet());
        // A message written but never registered would be refused as unknown by every reader.
        var messages = typeof(NetMessage).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(NetMessage)) && !t.IsAbstract);
        Assert.Equal(messages.ToHashSet(), All().Select(m => m.GetType()).ToHashSet());
    }

    /// <summary>
    /// The cases are two unknown types, a bool of 2, a call whose target byte is 2, a stream whose
    /// single value has the tag 9, and a name of two bytes where 0xC3 opens a UTF-8 sequence that
    /// 0x28 cannot continue.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0 })]
    [InlineData(new byte[] { 200 })]
    [InlineData(new byte[] { (byte)MessageType.SetRoomOpen, 2 })]
    [InlineData(new byte[] { (byte)MessageType.RemoteCall, 0, 0, 0, 0, 1, 0, (byte)'a', 2, 0 })]
    [InlineData(new byte[] { (byte)MessageType.Stream, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 9 })]
    [InlineData(new byte[] { (byte)MessageType.SetNickName, 2, 0, 0xC3, 0x28 })]
    public void Unknown_types_bad_tags_and_bad_text_are_refused(byte[] bytes)
    {
        Assert.Throws<NetProtocolException>(() => NetMessageCodec.Read(bytes));
    }

    private static void AssertSame(object? expected, object? actual, string what)
    {
        // A string is also enumerable but is compared whole. Lists return early, so their own type
        // is not compared: an array may come back as another kind of list if its elements match.
        if (expected is IEnumerable list && expected is not string)
        {
            var e = list.Cast<object?>().ToList();
            var a = ((IEnumerable)actual!).Cast<object?>().ToList();
            Assert.Equal(e.Count, a.Count);
            for (var i = 0; i < e.Count; i++)
            {
                AssertSame(e[i], a[i], $"{what}[{i}]");
            }

            return;
        }

        // Checked before the value so that a changed type is named in the failure, such as an int
        // that came back as a long.
        Assert.True(Equals(expected?.GetType(), actual?.GetType()), $"{what}: {expected?.GetType()} became {actual?.GetType()}");
        // Equals, unlike ==, holds NaN equal to NaN, which the NaN samples need.
        Assert.True(Equals(expected, actual), $"{what}: {expected} became {actual}");
    }
}
