/*
 * Times datagram sealing and the connection handshake on the calling thread, and returns both as
 * one line of text. For each payload size it times sealing alone, then sealing, copying and
 * opening together, and takes the difference as the cost of opening. The handshake part first
 * times a batch of answers to one request, then times the device's check of those stored replies.
 */
using System.Diagnostics;
using Midline.Net.Udp;
using Midline.Net.Sealing;

namespace Midline.NetBench;

/// <summary>What sealing costs one datagram, on one thread: sealing it and opening it, at the sizes a match sends.</summary>
internal static class SealCost
{
    public static string Line()
    {
        var key = new byte[32];
        using var sender = new SealSession(key, key);
        using var receiver = new SealSession(key, key);
        var parts = new List<string>();
        foreach (var size in new[] { 40, 120, 1000 })
        {
            // The payload takes the first size bytes, and the extra Overhead bytes leave room for
            // what sealing adds.
            var buffer = new byte[size + SealSession.Overhead];
            var copy = new byte[buffer.Length];
            const int rounds = 200_000;
            // An untimed warm-up of 20,000 seals, so that first-call and compilation costs weigh
            // less on the timed loop.
            for (var i = 0; i < rounds / 10; i++)
            {
                sender.Seal(buffer, 0, size);
            }

            var clock = Stopwatch.StartNew();
            for (var i = 0; i < rounds; i++)
            {
                sender.Seal(buffer, 0, size);
            }

            var seal = clock.Elapsed.TotalMicroseconds / rounds;
            clock.Restart();
            for (var i = 0; i < rounds; i++)
            {
                sender.Seal(buffer, 0, size);
                buffer.CopyTo(copy, 0);
                receiver.Open(copy, 0, buffer.Length);
            }

            // Subtracts the mean from the seal-only loop: 2.5 µs a round less 1.0 µs for sealing
            // gives 1.5 µs, which still includes the copy.
            var open = (clock.Elapsed.TotalMicroseconds / rounds) - seal;
            parts.Add($"{size} B: seal {seal:F2} µs, open {open:F2} µs");
        }

        // The handshake: the server's answer (a key pair, an agreement, a signature) and the device's check of it.
        using var identity = ServerIdentity.Ephemeral();
        using var exchange = SealHandshake.NewExchangeKey();
        var request = SealHandshake.ConnectData(SealHandshake.PublicKey(exchange), "", new byte[UdpHandshake.ProofBytes]);
        const int handshakes = 200;
        var answers = new byte[handshakes][];
        var timer = Stopwatch.StartNew();
        for (var i = 0; i < handshakes; i++)
        {
            // A null answer throws at Value, so a refused request ends the run instead of being
            // timed.
            var (reply, session) = SealHandshake.Answer(request, identity)!.Value;
            session.Dispose();
            // Kept so that the second loop times the checks without making replies.
            answers[i] = reply;
        }

        var answer = timer.Elapsed.TotalMicroseconds / handshakes;
        timer.Restart();
        foreach (var reply in answers)
        {
            SealHandshake.TryOpen(reply, request, exchange, out var opened);
            opened.Session?.Dispose();
        }

        var check = timer.Elapsed.TotalMicroseconds / handshakes;
        return $"sealing per datagram (AES-256-GCM, one thread, +{SealSession.Overhead} B on the wire): {string.Join("; ", parts)}; "
            + $"a connection's handshake: the server's answer {answer:F0} µs, the device's check {check:F0} µs";
    }
}
