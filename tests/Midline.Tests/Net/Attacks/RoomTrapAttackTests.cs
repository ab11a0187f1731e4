using System.Diagnostics;
using System.Net;
using Midline.Engine.Core;
using Midline.Engine.Net;
using Midline.Game;
using Midline.Net.Protocol;
using Midline.Net.Transport;
using Midline.Net.Udp;
using Xunit.Abstractions;

namespace Midline.Tests.Net.Attacks;

/// <summary>
/// Strangers on many addresses who take seats in rooms, answer pings and never play: honest games over UDP, each from
/// an address of its own, must still meet each other, or reach a match that plays, not sit with the strangers.
/// </summary>
[ProcessLane]
public sealed class RoomTrapAttackTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(12, 3, 4)]
    [InlineData(16, 2, 8)]
    public void Strangers_on_many_addresses_who_never_play_cannot_hold_honest_players(int strangers, int perRoom, int honestPlayers)
    {
        using var rig = new UdpRig(UdpRig.Defaults, null, "--seats-per-address", "1");
        var squatters = Enumerable.Range(1, strangers).Select(i => new RawDevice(rig.ConnectorFrom(IPAddress.Parse($"127.0.12.{i}")))).ToList();
        rig.Until(() => squatters.All(s => rig.Poll(s).Connected), "strangers connected");
        squatters.ForEach(s => s.Greet(new HelloMessage(NetLimits.ProtocolVersion, "2.14", "stranger")));

        // Rooms of perRoom strangers: each room's seats taken one after another, then closed while the next fills.
        var masters = new List<RawDevice>();
        for (var room = 0; room < strangers / perRoom; room++)
        {
            for (var seat = 0; seat < perRoom; seat++)
            {
                var squatter = squatters[(room * perRoom) + seat];
                squatter.Send(new FindRoomMessage());
                rig.Until(() => rig.Poll(squatter).PlayerNumber != 0, "a stranger seated");
                if (squatter.Received.OfType<JoinedRoomMessage>().Last() is { } joined && joined.MasterPlayerNumber == joined.LocalPlayerNumber)
                {
                    masters.Add(squatter);
                }
            }

            masters.ForEach(m => m.Send(new SetRoomOpenMessage(false)));
        }

        rig.Settle();
        masters.ForEach(m => m.Send(new SetRoomOpenMessage(true)));
        rig.Settle();

        // The strangers answer the service as a game does between scenes and never send a stream; one taken out of
        // its room asks for another at once.
        using var stop = new CancellationTokenSource();
        var answering = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                foreach (var squatter in squatters)
                {
                    squatter.Poll();
                    squatter.Send(new PingMessage(0), NetDelivery.Unreliable);
                    var seated = squatter.Received.Count(m => m is JoinedRoomMessage) > squatter.Received.Count(m => m is LeftRoomMessage);
                    if (!seated && squatter.Disconnected is null)
                    {
                        squatter.Send(new FindRoomMessage());
                    }
                }

                Thread.Sleep(300);
            }
        })
        { IsBackground = true };
        answering.Start();
        var games = Enumerable.Range(1, honestPlayers).Select(i => Game($"honest{i}", $"127.0.13.{i}", rig.Server.Port)).ToArray();
        try
        {
            var clock = Stopwatch.StartNew();
            var pressed = 0;
            var last = clock.Elapsed;
            var metAt = TimeSpan.Zero;
            var history = new List<string>();
            string Rooms() => string.Join(" | ", games.Where(g => g.Net.InRoom).GroupBy(g => g.Net.RoomName)
                .Select(r => $"{r.Count()} honest + {r.First().Net.PlayerList.Count(p => p.NickName == "stranger")} strangers in {r.First().Scene?.Name}"));
            while (clock.Elapsed < TimeSpan.FromSeconds(75))
            {
                // Real time: the service's clock is the wall's. Players press Play 0.3 s apart.
                if (pressed < games.Length && clock.Elapsed > TimeSpan.FromSeconds(0.3 * (pressed + 1)))
                {
                    games[pressed++].Input.ClickButton("PlayButton");
                }

                var now = clock.Elapsed;
                var dt = Math.Min(0.05, (now - last).TotalSeconds);
                last = now;
                foreach (var game in games)
                {
                    game.RunFrame(dt);
                }

                var rooms = Rooms();
                if (history.Count == 0 || history[^1][(history[^1].IndexOf(':') + 2)..] != rooms)
                {
                    history.Add($"{now.TotalSeconds:F1} s: {rooms}");
                }

                // Free of the strangers, for a while: every honest player in a first stage whose room holds no
                // stranger, or in a match against the computer (a lobby whose wait ran out while the strangers' rooms
                // broke up), never held in a room with them.
                var met = games.All(g => InBotMatch(g)
                    || (g.Scene?.Name == "mainGame" && g.Net.RoomPlayerCount == 4 && g.Net.PlayerList.All(p => p.NickName != "stranger")));
                metAt = met ? (metAt == TimeSpan.Zero ? now : metAt) : TimeSpan.Zero;
                if (met && now - metAt > TimeSpan.FromSeconds(3))
                {
                    break;
                }

                Thread.Sleep(Math.Max(0, 16 - (int)(clock.Elapsed - now).TotalMilliseconds));
            }

            history.ForEach(output.WriteLine);

            var bots = games.Count(InBotMatch);
            output.WriteLine($"{strangers} strangers on {strangers} addresses, {honestPlayers} honest players: {Rooms()}; {bots} in a bot match; met at {metAt.TotalSeconds:F1} s");
            Assert.True(metAt > TimeSpan.Zero, $"honest players were held by the strangers: {Rooms()}");
        }
        finally
        {
            stop.Cancel();
            answering.Join();
            squatters.ForEach(s => s.Dispose());
            foreach (var game in games)
            {
                game.Net.Disconnect();
            }
        }
    }

    private static bool InBotMatch(GameHost game) =>
        game.Scene?.Name is "PreBotMatchScene" or "BotMatch" || game.Scene?.Name?.Contains("Bot", StringComparison.Ordinal) == true;

    private static GameHost Game(string name, string address, int port)
    {
        var prefs = MidlineGame.MemoryProfile();
        prefs.SetString("PlayerName", name);
        prefs.SetInt("EnergyLevel", 1000);
        var host = MidlineGame.CreateHost(prefs, 1, net: new NetSession(new UdpNetConnector("127.0.0.1", port, null, IPAddress.Parse(address))));
        host.Start("launcherScene");
        return host;
    }
}
