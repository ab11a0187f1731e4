using System.Diagnostics;
using System.Net;
using Midline.Net.Protocol;
using Midline.Server.Service;
using Xunit.Abstractions;

namespace Midline.Tests.Net.Attacks;

/// <summary>Strangers who guess room codes from many addresses: they find no room, and learn nothing of which codes live.</summary>
[ProcessLane]
public sealed class CodeGuessingAttackTests(ITestOutputHelper output)
{
    private const int Guessers = 20;
    private const int GuessesPerSecondEach = 150;

    [Fact]
    public void Guessers_on_twenty_addresses_are_held_to_the_server_s_misses_hear_one_answer_and_sit_in_no_friends_room()
    {
        using var rig = new UdpRig(UdpRig.Defaults with { LogLinesPerSecond = 1e6 }, null, "--shards", "2");
        RawDevice Device(string address, string name)
        {
            var device = new RawDevice(rig.ConnectorFrom(IPAddress.Parse(address)));
            rig.Until(() => rig.Poll(device).Connected, $"{name} connected");
            device.Greet(new HelloMessage(NetLimits.ProtocolVersion, "2.14", name));
            return device;
        }

        // Friends in a full room (its code lives, and seats nobody), and a room whose creator still waits.
        var friends = Enumerable.Range(1, 4).Select(i => Device($"127.0.8.{i}", $"friend{i}")).ToList();
        var waiting = Device("127.0.8.9", "waiting");
        friends[0].Send(new CreateCodeRoomMessage());
        waiting.Send(new CreateCodeRoomMessage());
        rig.Until(() => rig.Poll(friends[0]).PlayerNumber != 0 && rig.Poll(waiting).PlayerNumber != 0, "two rooms with codes");
        var fullCode = friends[0].Received.OfType<JoinedRoomMessage>().Last().Code;
        var waitingCode = waiting.Received.OfType<JoinedRoomMessage>().Last().Code;
        foreach (var friend in friends.Skip(1))
        {
            friend.Send(new JoinCodeRoomMessage(fullCode));
            rig.Until(() => rig.Poll(friend).PlayerNumber != 0, "a friend seated");
        }

        var guessers = Enumerable.Range(1, Guessers).Select(i => Device($"127.0.9.{i}", $"guesser{i}")).ToList();
        rig.Settle();
        var random = new Random(28);
        string Guess() => string.Concat(Enumerable.Range(0, NetLimits.RoomCodeLength).Select(_ => NetLimits.RoomCodeAlphabet[random.Next(NetLimits.RoomCodeAlphabet.Length)]));
        var sent = 0;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(3))
        {
            foreach (var guesser in guessers)
            {
                guesser.Send(new JoinCodeRoomMessage(Guess()));
                guesser.Poll();
            }

            sent += guessers.Count;
            Thread.Sleep(1000 / GuessesPerSecondEach);
        }

        var seconds = clock.Elapsed.TotalSeconds;

        // Out of misses, each guesser tries the two live codes: the same answer, and no seat.
        foreach (var guesser in guessers)
        {
            guesser.Send(new JoinCodeRoomMessage(fullCode));
            guesser.Send(new JoinCodeRoomMessage(waitingCode));
        }

        sent += 2 * guessers.Count;
        rig.Until(() => guessers.Sum(g => rig.Poll(g).Received.Count(m => m is RoomRefusedMessage or JoinedRoomMessage)) >= sent, "every guess answered", TimeSpan.FromSeconds(20));
        var answers = guessers.SelectMany(g => g.Received.OfType<RoomRefusedMessage>()).GroupBy(m => m.Reason).ToDictionary(g => g.Key, g => g.Count());
        var seated = guessers.Count(g => g.PlayerNumber != 0);
        var lookedUp = rig.Server.Lines.Count(l => l.Contains("asked for room code", StringComparison.Ordinal));
        var held = sent - lookedUp;
        var options = new RoomServiceOptions();
        var codes = Math.Pow(NetLimits.RoomCodeAlphabet.Length, NetLimits.RoomCodeLength);
        var guessesToFind = (codes + 1) / (1000 + 1);
        var days = guessesToFind / Math.Min(options.CodeMissesPerHour, 1000 * options.CodeMissesPerAddressPerHour) / 24;
        output.WriteLine($"{Guessers} addresses sent {sent} guesses in {seconds:F1} s: {sent / seconds / Guessers:F0} a second each, {sent / seconds:F0} in all");
        output.WriteLine($"looked up {lookedUp} ({lookedUp / seconds:F1} a second in all), held back {held}; answers {string.Join(", ", answers.Select(a => $"{a.Key} {a.Value}"))}; guessers seated {seated}");
        output.WriteLine($"with these limits ({options.CodeMissesPerHour} misses an hour in all), 1,000 addresses find one of 1,000 live rooms in {days:F1} days on average");
        Assert.Equal(0, seated);
        Assert.Equal([RoomRefusal.UnknownCode], answers.Keys);
        Assert.InRange(lookedUp, 0, options.CodeMissesBurst + 1);
        Assert.True(days > 7);
    }
}
