/*
 * Turns draws from one Random into byte arrays that exercise a message reader with good and bad
 * input. Next picks the kind; unless it is noise, Request builds a message from the value helpers,
 * NetMessageCodec writes it and Mutate may then damage the bytes. The choices depend only on the
 * Random, the player number and KnownViews, so adding or reordering a draw changes what a given
 * seed yields. The Random and the writer are shared between calls, so calls must not overlap.
 */
using System.Numerics;
using Midline.Net.Protocol;

namespace Midline.Server.Testing;

/// <summary>Makes the fuzzer's messages: well-formed requests with wild fields, their mutations and plain noise.</summary>
internal sealed class FuzzMessages(Random random)
{
    private static readonly string[] Names = ["setStun", "ExplodeRPC", "setPanelVisibleRPC", "", "bad name", "1abc", new string('x', 65), "_ok", "\u00e9t\u00e9", "a;b"];
    private static readonly string[] Texts = ["", "lion", "0", "\u0000\u0007", "Zo\u00eb \u2713 \ud83d\ude00", new string('k', 64), new string('k', 65), "leftScorePrefKey"];
    private readonly NetWriter _writer = new();

    /// <summary>View ids the fuzzer has seen or may guess, so that requests hit real objects now and then.</summary>
    public List<int> KnownViews { get; } = [7, (1 << NetLimits.ViewIdPlayerShift) | 1];

    /// <summary>One message: 55 % well-formed, 30 % mutated, 15 % noise.</summary>
    public byte[] Next(int playerNumber)
    {
        // One roll settles the kind: under 0.15 is noise, from there to 0.45 is mutated, and the
        // rest goes out as written.
        var roll = random.NextDouble();
        if (roll < 0.15)
        {
            // The upper bound is drawn first and is exclusive, so half the noise has 0 to 31 bytes
            // and the rest 0 to 1399; an empty array is possible.
            var noise = new byte[random.Next(0, random.Next(2) == 0 ? 32 : 1400)];
            random.NextBytes(noise);
            return noise;
        }

        NetMessageCodec.Write(_writer, Request(playerNumber));
        var bytes = _writer.ToArray();
        return roll < 0.45 ? Mutate(bytes) : bytes;
    }

    private NetMessage Request(int playerNumber)
    {
        // Doubled labels give remote calls and streams two chances in 14; default takes only 13,
        // which scene loads and pings share.
        switch (random.Next(14))
        {
            case 0:
                return new HelloMessage(random.Next(4) == 0 ? random.Next() : NetLimits.ProtocolVersion, Pick(Texts), Pick(Texts));
            case 1:
                return new JoinRandomRoomMessage();
            case 2:
                return new CreateRoomMessage((byte)random.Next(256), random.Next(2) == 0);
            case 3:
                return new LeaveRoomMessage();
            case 4:
                return new SetNickNameMessage(Pick(Texts) + Pick(Texts));
            case 5:
                var count = random.Next(4) == 0 ? random.Next(60, 70) : random.Next(4);
                // The index at the end keeps the names within one message distinct, even when the
                // same text is picked twice.
                var props = Enumerable.Range(0, count).Select(i => new NetProperty($"{Pick(Texts)}{i}", random.Next(5) == 0 ? null : Pick(Texts))).ToArray();
                var expected = random.Next(3) == 0 ? [new NetProperty(Pick(Texts), random.Next(2) == 0 ? null : Pick(Texts))] : Array.Empty<NetProperty>();
                return new SetPropertiesMessage(random.Next(), props, expected);
            case 6:
                return new SetRoomOpenMessage(random.Next(2) == 0);
            case 7:
            case 8:
                return new RemoteCallMessage(View(), Pick(Names), (RemoteCallTarget)random.Next(2), Values(random.Next(4) == 0 ? 17 : random.Next(5)));
            case 9:
                // Half the ids carry the player's number above the shift and 1 to 49 below it, the
                // form of the second KnownViews entry; the others are any non-negative int.
                var id = random.Next(2) == 0 ? (playerNumber << NetLimits.ViewIdPlayerShift) | random.Next(1, 50) : random.Next();
                return new CreateObjectMessage(id, Pick(Texts), RandomFloat(), RandomFloat(), RandomFloat());
            case 10:
                return new TransferOwnershipMessage(View(), random.Next(-1, 6));
            case 11:
            case 12:
                return new StreamMessage(View(), random.NextDouble() * 1e6, Values(random.Next(6)));
            default:
                return random.Next(2) == 0 ? new LoadSceneMessage(Pick(Texts)) : new PingMessage(RandomDouble());
        }
    }

    /// <summary>
    /// Applies one to three edits in turn, each to the result of the last. The Count guards send an
    /// empty list to the default case, since indexing it would throw.
    /// </summary>
    private byte[] Mutate(byte[] bytes)
    {
        var list = bytes.ToList();
        var edits = random.Next(1, 4);
        for (var i = 0; i < edits; i++)
        {
            switch (random.Next(5))
            {
                case 0 when list.Count > 0:
                    var cut = random.Next(list.Count);
                    // Keeps the first cut bytes: with 10 bytes and a cut of 4, bytes 0 to 3 stay.
                    // A cut of 0 empties the list.
                    list.RemoveRange(cut, list.Count - cut);
                    break;
                case 1 when list.Count > 0:
                    list[random.Next(list.Count)] ^= (byte)(1 << random.Next(8));
                    break;
                case 2:
                    list.Insert(random.Next(list.Count + 1), (byte)random.Next(256));
                    break;
                case 3 when list.Count > 0:
                    list[0] = (byte)random.Next(256);
                    break;
                default:
                    list.AddRange(Enumerable.Range(0, random.Next(1, 8)).Select(_ => (byte)random.Next(256)));
                    break;
            }
        }

        return [.. list];
    }

    private object?[] Values(int count) => Enumerable.Range(0, count).Select(_ => Value()).ToArray();

    private object? Value() => random.Next(9) switch
    {
        0 => null,
        1 => random.Next(2) == 0,
        2 => random.Next(int.MinValue, int.MaxValue),
        3 => random.NextInt64(),
        4 => RandomFloat(),
        5 => RandomDouble(),
        6 => Pick(Texts),
        7 => new string('s', random.Next(0, 1200)),
        _ => new Vector2(RandomFloat(), RandomFloat()),
    };

    /// <summary>
    /// Two thirds come from KnownViews, which must therefore never be empty, as Pick would index
    /// past its end.
    /// </summary>
    private int View() => random.Next(3) == 0 ? random.Next() : Pick(KnownViews);

    /// <summary>
    /// Half the results lie between -50 and 50; NaN, infinity and the lowest float take a sixth
    /// each.
    /// </summary>
    private float RandomFloat() => random.Next(6) switch
    {
        0 => float.NaN,
        1 => float.PositiveInfinity,
        2 => float.MinValue,
        _ => (float)((random.NextDouble() - 0.5) * 100),
    };

    private double RandomDouble() => random.Next(4) == 0 ? double.NaN : random.NextDouble() * 1e9;

    private T Pick<T>(IReadOnlyList<T> items) => items[random.Next(items.Count)];
}
