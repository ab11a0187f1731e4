/*
 * Drives the checks a datagram and a connection attempt must pass by calling them directly in one
 * process, with no sockets. Every clock is a lambda over a local or a constant, so expiry and
 * rates follow from numbers in the test and not from real time. The packet filter answers through
 * its ref arguments: a dropped arrival has length zero, and an answer held back has its
 * destination replaced. Each test builds its own objects, so no credit, budget or rate carries
 * over from one to another.
 */
using System.Net;
using Midline.Server.Service;
using Midline.Net.Udp;
using Midline.Tests.Net.Attacks;
using Midline.Net.Sealing;
using Midline.Net.Door;

namespace Midline.Tests.Net;

/// <summary>The server's door piece by piece: the proof of an address, the packet filter, the fragment ledger and the gate's order.</summary>
public sealed class DoorTests
{
    private static readonly IPEndPoint Device = new(IPAddress.Parse("127.0.0.5"), 40000);

    [Fact]
    public void A_proof_holds_for_its_own_address_and_port_for_one_to_two_slots_and_not_when_changed()
    {
        var now = 100.0;
        var proof = new RoutingProof(() => now);
        var issued = proof.Issue(Device);
        Assert.True(proof.Check(Device, issued));
        Assert.False(proof.Check(new IPEndPoint(Device.Address, 40001), issued));
        Assert.False(proof.Check(new IPEndPoint(IPAddress.Parse("127.0.0.6"), 40000), issued));
        // A copy is changed, because the untouched proof is checked again after the clock moves.
        var tampered = issued.ToArray();
        tampered[^1] ^= 1;
        Assert.False(proof.Check(Device, tampered));
        // A second instance on the same clock refuses the proof, so a proof is good only with the
        // instance that issued it.
        Assert.False(new RoutingProof(() => now).Check(Device, issued));

        // The proof was issued at 100: it must still hold at 110 and be refused at 120. The lambda
        // captured the variable, so adding to it moves the proof's clock.
        now += 10;
        Assert.True(proof.Check(Device, issued));
        now += 10;
        Assert.False(proof.Check(Device, issued));
    }

    /// <summary>
    /// In these rows the channel byte is channel * 4 plus the delivery: 0 reliable unordered, 1
    /// sequenced, 2 reliable ordered, 3 reliable sequenced. So 13 is sequenced on channel 3, and 20
    /// is reliable unordered on channel 5. The last column says whether the filter must let the row
    /// through.
    /// </summary>
    public static TheoryData<string, byte[], bool> Datagrams => new()
    {
        { "reliable ordered on channel 0", LnlDatagrams.Channeled(0, 0, 2, [1]), true },
        { "sequenced on channel 3", LnlDatagrams.Channeled(0, 0, (3 * 4) + 1, [1]), true },
        { "sequenced on channel 0", LnlDatagrams.Channeled(0, 0, 1, [1]), false },
        { "sequenced on channel 16", LnlDatagrams.Channeled(0, 0, (16 * 4) + 1, [1]), false },
        { "reliable unordered on channel 5", LnlDatagrams.Channeled(0, 0, 5 * 4, [1]), false },
        { "reliable sequenced on channel 0", LnlDatagrams.Channeled(0, 0, 3, [1]), false },
        { "a fragment on channel 0", LnlDatagrams.Channeled(0, 0, 2, [1, 2, 3, 4, 5, 6], (1, 0, 2)), true },
        { "a fragment on channel 3", LnlDatagrams.Channeled(0, 0, (3 * 4) + 1, [1, 2, 3, 4, 5, 6], (1, 0, 2)), false },
        { "an acknowledgement on channel 0", [3, 0, 0, 2, 0xFF], true },
        { "an acknowledgement on channel 5", [3, 0, 0, 20, 0xFF], false },
        { "a ping", LnlDatagrams.Ping(0, 7), true },
        { "a truncated ping", [4, 0], false },
        { "a truncated connect request", [6, 13, 0, 0, 0], false },
        { "a property the library does not know", [20], false },
        { "a broadcast", [12, 1, 2], false },
        { "merged, all of this protocol", Merged(LnlDatagrams.Ping(0, 1), LnlDatagrams.Channeled(0, 0, 2, [1])), true },
        { "merged, one part of another channel", Merged(LnlDatagrams.Ping(0, 1), LnlDatagrams.Channeled(0, 0, 20, [1])), false },
        { "merged within merged", Merged(Merged(LnlDatagrams.Ping(0, 1))), false },
    };

    [Theory]
    [MemberData(nameof(Datagrams))]
    public void Only_the_datagrams_this_protocol_sends_reach_the_library(string what, byte[] datagram, bool passes)
    {
        // What a connection's datagram holds once it has opened under the connection's key.
        var filter = new ShardPacketFilter(new FragmentBudget(1 << 20), () => 0);
        var key = new byte[32];
        // The peer's second argument is null, so the filter has to judge these rows without it.
        var peer = new ShardPeer(new ShardSeal(new SealSession(key, key), [], []), null!);
        Assert.True(passes == filter.Passes(datagram, peer), what);
    }

    [Fact]
    public void An_address_with_no_connection_reaches_the_library_only_with_a_connect_request()
    {
        var filter = new ShardPacketFilter(new FragmentBudget(1 << 20), () => 0);
        foreach (var datagram in new[] { LnlDatagrams.Ping(0, 1), LnlDatagrams.Channeled(0, 0, 2, [1]), [15, 0], [8, 0, 0, 0, 0, 0, 0, 0, 0] })
        {
            // The filter takes its arguments by ref and may replace them, so it gets locals and
            // never the shared endpoint.
            var endPoint = Device;
            var data = datagram.ToArray();
            var length = data.Length;
            filter.ProcessInboundPacket(ref endPoint, ref data, ref length);
            Assert.Equal(0, length);
        }

        var request = LnlDatagrams.ConnectRequest(LnlDatagrams.SealedConnectData(), Device, 1);
        var requestLength = request.Length;
        var from = Device;
        filter.ProcessInboundPacket(ref from, ref request, ref requestLength);
        Assert.True(requestLength > 0);
    }

    [Fact]
    public void An_address_with_no_connection_is_answered_with_at_most_what_it_sent()
    {
        var filter = new ShardPacketFilter(new FragmentBudget(1 << 20), () => 0);
        var endPoint = Device;
        var request = LnlDatagrams.ConnectRequest(LnlDatagrams.SealedConnectData(), Device, 1);
        var length = request.Length;
        filter.ProcessInboundPacket(ref endPoint, ref request, ref length);

        // One byte shorter than the request: of a credit of N bytes the first answer spends N - 1,
        // and the same answer again no longer fits in the 1 left.
        var answer = new byte[length - 1];
        var to = Device;
        var offset = 0;
        var answerLength = answer.Length;
        filter.ProcessOutBoundPacket(ref to, ref answer, ref offset, ref answerLength);
        // Reference equality shows the destination was left alone, which means the answer may go
        // out.
        Assert.Same(Device, to);

        // One byte of credit is left: a second answer of two is held back.
        filter.ProcessOutBoundPacket(ref to, ref answer, ref offset, ref answerLength);
        Assert.NotEqual(Device, to);
        // This address has sent nothing, so it has no credit at all. It starts as IPv4, so the
        // IPv6 family afterwards shows its destination was replaced.
        var stranger = new IPEndPoint(IPAddress.Parse("127.0.0.9"), 1);
        filter.ProcessOutBoundPacket(ref stranger, ref answer, ref offset, ref answerLength);
        Assert.Equal(System.Net.Sockets.AddressFamily.InterNetworkV6, stranger.AddressFamily);
    }

    [Fact]
    public void A_peer_may_leave_four_fragmented_messages_unfinished_and_no_more_within_the_servers_cap()
    {
        var budget = new FragmentBudget(12 * FragmentLedger.PartBytes);
        var ledger = new FragmentLedger(budget);
        for (ushort message = 0; message < FragmentLedger.MostPending; message++)
        {
            // Sequence numbers start 10 apart (0, 10, 20, 30), which leaves each message room for
            // its three parts in a row.
            Assert.True(ledger.Admit((ushort)(message * 10), message, 0, 3, 0));
        }

        Assert.False(ledger.Admit(100, 9, 0, 3, 0));

        // Parts of a begun message go on; one out of its place among the others does not.
        Assert.True(ledger.Admit(1, 0, 1, 3, 0));
        // Message 0 began at sequence 0 with part 0, so its part 2 belongs at sequence 2, not 5.
        Assert.False(ledger.Admit(5, 0, 2, 3, 0));
        Assert.True(ledger.Admit(2, 0, 2, 3, 0));

        // A finished message frees its place, and a part of it sent again is a resend, let through.
        Assert.True(ledger.Admit(100, 9, 0, 3, 1));
        Assert.True(ledger.Admit(1, 0, 1, 3, 1));
        // Messages 1 to 3 were last added to at time 0: a bound of 0 finds nothing older, a bound
        // of 0.5 does.
        Assert.False(ledger.HasStale(0));
        Assert.True(ledger.HasStale(0.5));

        // The server's cap holds over every peer: with four parts held here, another peer gets eight more of twelve.
        var other = new FragmentLedger(budget);
        for (ushort part = 0; part < 8; part++)
        {
            Assert.True(other.Admit(part, 1, part, 10, 0));
        }

        Assert.False(other.Admit(8, 1, 8, 10, 0));
        ledger.Release();
        // The call refused just before now succeeds, so only the shared budget stood in its way;
        // releasing the first ledger gave back its four parts.
        Assert.True(other.Admit(8, 1, 8, 10, 0));
        Assert.InRange(budget.Held, 1, 12 * FragmentLedger.PartBytes);
    }

    [Fact]
    public void What_one_address_does_is_judged_before_the_servers_rate_and_refusals_spend_none_of_it()
    {
        var now = 0.0;
        var options = new RoomServiceOptions { Key = "k", ConnectsPerAddressPerSecond = 5, ConnectionsPerSecond = 1, ConnectionBurst = 2 };
        var gate = new ConnectionGate(options, () => now, new LogLimiter(new NullServiceLog(), 10, 50, () => now));

        // A flood of wrong keys and of unanswered challenges from one address: its own rate runs out, nobody else's.
        var flood = Enumerable.Range(0, 50).Select(i => gate.Admit("10.0.0.1", i % 2 == 0 ? "wrong" : "k", "flood", proven: false)).ToList();
        // Even attempts carry a wrong key, odd ones the right key without a proof. The clock
        // stands still, so nothing refills: ten get an answer on their merits and the other forty
        // stop at the address's own rate.
        Assert.Equal(10, flood.Count(a => a is Admission.WrongKey or Admission.Challenge));
        Assert.Equal(40, flood.Count(a => a == Admission.AddressTooFast));

        // The burst is 2. Had the flood spent any of it, one of these two would be refused instead
        // of the third.
        Assert.Equal(Admission.Accepted, gate.Admit("10.0.0.2", "k", "honest"));
        Assert.Equal(Admission.Accepted, gate.Admit("10.0.0.3", "k", "honest"));
        Assert.Equal(Admission.TooFast, gate.Admit("10.0.0.4", "k", "honest"));
        Assert.Equal(2, gate.OpenConnections);
    }

    private static byte[] Merged(params byte[][] parts)
    {
        var merged = new List<byte> { 13 };
        foreach (var part in parts)
        {
            // The cast matters: GetBytes on an int would write four bytes where the length field
            // has two. A part [20] becomes 1, 0, 20 after the leading 13 on a little-endian
            // machine.
            merged.AddRange(BitConverter.GetBytes((ushort)part.Length));
            merged.AddRange(part);
        }

        return [.. merged];
    }
}
