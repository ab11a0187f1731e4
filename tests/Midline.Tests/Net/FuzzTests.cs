/*
 * Runs a fuzzer against the server program while a separate two-player room is in play, and checks
 * that the process, its memory and that room all come through. The room is set up first and shown
 * to stream, so that the same checks can be repeated afterwards. The fuzzer then runs on its own
 * thread, while the test thread waits through the rig and samples the server's memory on every
 * poll. The figures go to the test output before the assertions, so a failed run still shows them.
 */
using System.Globalization;
using Midline.Net.Protocol;
using Midline.Server.Testing;
using Xunit.Abstractions;

namespace Midline.Tests.Net;

[ProcessLane]
public sealed class FuzzTests(ITestOutputHelper output)
{
    /// <summary>Messages of the run; set MIDLINE_FUZZ_MESSAGES=1000000 for the long run.</summary>
    private static long Messages =>
        long.TryParse(Environment.GetEnvironmentVariable("MIDLINE_FUZZ_MESSAGES"), CultureInfo.InvariantCulture, out var n) ? n : 30_000;

    [Fact]
    public void The_server_stays_up_within_bounded_memory_and_the_room_in_play_keeps_working_under_random_and_mutated_messages()
    {
        // One room takes every fuzzing connection that joins, and it stays open for the whole run.
        using var rig = new UdpRig(UdpRig.Defaults with { RoomSize = 64, LobbyWait = TimeSpan.FromHours(1) });
        var host = rig.Device("host");
        rig.Connect(host);
        Assert.True(host.Session.CreateRoom(maxPlayers: 4, publishUserId: true));
        rig.Until(() => host.Session.InRoom, "room in play");
        var guest = rig.Device("guest");
        rig.JoinOrCreate(guest);
        var raider = host.Create("Attacker Right");
        // The guest becomes the owner so that the stream runs from guest to host. The growth of
        // host.Streams is the sign of life used here and again at the end.
        host.Session.TransferOwnership(raider, guest.Number);
        guest.StreamValues = _ => [1f, new System.Numerics.Vector2(2, 3)];
        rig.Until(() => host.Streams.Count > 0, "the room in play streams");

        var before = rig.Server.ResidentBytes;
        // One connection per 2,000 messages, held between 16 and 64: the default 30,000 gives 15,
        // raised to 16, and 1,000,000 gives 500, cut to 64.
        var connections = (int)Math.Clamp(Messages / 2_000, 16, 64);
        var fuzzer = new ServerFuzzer(new FuzzSettings
        {
            Host = "127.0.0.1",
            Port = rig.Server.Port,
            Messages = Messages,
            Seed = 20_261_222,
            Connections = connections,
        });
        FuzzReport? report = null;
        // The thread assigns report as its last act, so it is read only once IsAlive is false. As
        // a background thread it cannot keep the test process open if the wait below times out.
        var run = new Thread(() => report = fuzzer.Run()) { IsBackground = true, Name = "fuzzer" };
        run.Start();
        var peak = before;
        rig.Until(() =>
        {
            peak = Math.Max(peak, rig.Server.ResidentBytes);
            // The limit allows for 100 messages a second on each connection, plus a minute: 30,000
            // messages on 16 connections get 18.75 + 60 s.
            return !run.IsAlive;
        }, "the fuzzer finished", TimeSpan.FromSeconds((Messages / (connections * 100.0)) + 60));
        Assert.NotNull(report);
        var after = rig.Server.ResidentBytes;
        output.WriteLine($"{report.Sent} messages on {report.Connects} connections ({report.DroppedByServer} dropped by the server) in {report.Elapsed.TotalSeconds:F1} s");
        output.WriteLine($"server memory: {before / 1e6:F1} MB before, {peak / 1e6:F1} MB at most, {after / 1e6:F1} MB after");
        output.WriteLine($"refusals logged: {rig.Server.Lines.Count(l => l.Contains("refused #", StringComparison.Ordinal))}");

        Assert.False(rig.Server.HasExited);
        Assert.Equal(Messages, report.Sent);
        Assert.True(peak - before < 200_000_000, $"server memory grew by {(peak - before) / 1e6:F0} MB");

        // The room in play still works: a property set, a call and the stream get through.
        Assert.True(host.Session.InRoom && guest.Session.InRoom);
        host.Session.SetRoomProperty("afterFuzz", "still here");
        host.Session.RemoteCall(host.Lobby, "note", RemoteCallTarget.Others, "hello");
        // Counted after the fuzzing, so only stream values that arrive from now on satisfy the
        // wait.
        var streams = host.Streams.Count;
        rig.Until(() => guest.Session.GetRoomProperty("afterFuzz") == "still here" && guest.Calls.Any(c => c.Args is ["hello"]) && host.Streams.Count > streams, "the room works");
        Assert.True(host.Session.IsMasterClient);
    }
}
