/*
 * Plays clients that break or strain the rules against a server reached over UDP, beside ordinary
 * devices whose game must go on. Each test starts its own UdpRig, often with shortened times or
 * lowered limits so that the rule under test bites within seconds. Raw clients send single
 * protocol messages of the test's choosing, and SocketCrowd opens connections in bulk. Results are
 * read from the server's refusal counts, its log lines and the state of the devices. Where a test
 * shows that nothing happened, it first waits for the refusal and then calls Settle, so that a
 * late effect would still be seen.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Midline.Net.Protocol;
using Midline.Net.Transport;
using Midline.Server.Service;

namespace Midline.Tests.Net;

/// <summary>
/// What an attacker with his own client tried against the server program over UDP, and why it no longer spoils
/// anyone's game.
/// </summary>
[ProcessLane]
public sealed partial class HostileClientTests
{
    /// <summary>
    /// The player number sits above the shift and the object's own number below it, so this is
    /// object 1 of player 1, the number the raw master holds.
    /// </summary>
    private const int MasterObject = (1 << NetLimits.ViewIdPlayerShift) | 1;

    [Fact]
    public void A_silent_room_asking_for_255_players_takes_at_most_three_honest_ones_and_is_handed_to_one_of_them()
    {
        // Two seconds of a master not starting the match are enough here, so the handover fits in
        // the six-second wait below.
        using var rig = new UdpRig(UdpRig.Defaults with { MasterSilence = TimeSpan.FromSeconds(2) });
        var hostile = rig.RawJoin("hostile");
        hostile.Send(new CreateRoomMessage(255, false));
        rig.Until(() => rig.Poll(hostile).PlayerNumber == 1, "hostile room made");

        // He keeps his connection alive while the honest players arrive.
        var honest = Enumerable.Range(1, 12).Select(i => rig.Device($"honest{i}")).ToArray();
        foreach (var device in honest)
        {
            hostile.Send(new PingMessage(0), NetDelivery.Unreliable);
            rig.JoinOrCreate(device);
        }

        // The request for 255 seats is cut to 4, so the hostile player leaves room for three. Of
        // the twelve honest devices nine remain, which make two full rooms of four and one device
        // left over.
        var inHostileRoom = honest.Where(d => d.Session.PlayerList.Any(p => p.NickName == "hostile")).ToList();
        Assert.Equal(3, inHostileRoom.Count);
        Assert.All(honest, d => Assert.Equal(4, d.Session.MaxPlayers));
        var fullHonestRooms = honest.Except(inHostileRoom).GroupBy(d => d.Session.RoomName).Where(g => g.Count() == 4).ToList();
        Assert.Equal(2, fullHonestRooms.Count);

        // The hostile master never starts the match: his full room goes to one of the three, whose game would start it.
        var hostileNumber = inHostileRoom[0].Session.PlayerList.First(p => p.NickName == "hostile").PlayerNumber;
        rig.Until(() =>
        {
            // He keeps his connection alive all the while: a master who answers but never starts.
            if (Environment.TickCount64 % 250 < 2)
            {
                hostile.Send(new PingMessage(0), NetDelivery.Unreliable);
            }

            // A device that knows no master yet fails the pattern, so the wait ends only when all
            // three are still in the room and see a master other than the hostile one.
            return inHostileRoom.All(d => d.Session.InRoom && d.Session.MasterClient?.PlayerNumber is { } m && m != hostileNumber);
        }, "the full room handed to an honest player", TimeSpan.FromSeconds(6));
        Assert.All(fullHonestRooms.SelectMany(g => g), d => Assert.True(d.Session.InRoom));
    }

    [Fact]
    public void A_joiner_receives_a_room_holding_48_KB_of_multibyte_text_and_its_channel_keeps_working()
    {
        using var rig = new UdpRig();
        var d = rig.Room(2);
        // The checkmark takes 3 bytes in UTF-8, so one value is 4,096 x 3 = 12,288 bytes and four
        // of them make 48 KB, though the string holds only 4,096 characters.
        var checkmarks = new string('✓', 4096);
        for (var i = 0; i < 4; i++)
        {
            d[1].Session.SetRoomProperty($"big{i}", checkmarks);
        }

        rig.Until(() => Enumerable.Range(0, 4).All(i => d[0].Session.GetRoomProperty($"big{i}") == checkmarks), "48 KB in the room");
        var joiner = rig.Device("joiner");
        rig.JoinOrCreate(joiner);

        Assert.Equal(d[0].Session.RoomName, joiner.Session.RoomName);
        // Nothing waits between the join and this check, so the properties must already be there
        // when JoinOrCreate returns.
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(checkmarks, joiner.Session.GetRoomProperty($"big{i}")));
        joiner.Session.RemoteCall(joiner.Lobby, "note", RemoteCallTarget.Others, "after the snapshot");
        rig.Until(() => d.All(x => x.Calls.Any(c => c.Args is ["after the snapshot"])), "the joiner's call arrived");
    }

    [Fact]
    public void Room_changes_sent_unreliably_as_a_forger_would_change_nothing()
    {
        using var rig = new UdpRig();
        var master = rig.RawMaster();
        var d = rig.JoinAll(2, followScenes: true);

        // The object is made over the default delivery and seen by both devices first, so the
        // stream message below names a real object and is refused for its channel alone.
        master.Send(new CreateObjectMessage(MasterObject, "Attacker Right", 0, 0, 0));
        rig.Until(() => d.All(x => x.Session.FindView(MasterObject) is not null), "object everywhere");

        master.Send(new LoadSceneMessage("mainGame"), NetDelivery.Unreliable);
        master.Send(new RemoteCallMessage(TestDevice.LobbyViewId, "note", RemoteCallTarget.Others, [1]), NetDelivery.Unreliable);
        master.Send(new SetRoomOpenMessage(false), NetDelivery.Unreliable);
        master.Send(new StreamMessage(MasterObject, 0, [1f]), NetDelivery.Unreliable);
        master.Send(new LeaveRoomMessage(), NetDelivery.Unreliable);
        // One refusal for each of the five messages above. The count shows that the server has
        // handled them all; only then does an unchanged room mean anything.
        rig.Until(() => rig.Refused(RefusalKind.WrongChannel) == 5, "five refusals");
        rig.Settle();

        Assert.All(d, x => Assert.Empty(x.LoadedScenes));
        Assert.All(d, x => Assert.Empty(x.Calls));
        Assert.All(d, x => Assert.Empty(x.Streams));
        Assert.All(d, x => Assert.True(x.Session.IsRoomOpen));
        // The master is still listed as player 1, so his unreliable leave had no effect either.
        Assert.All(d, x => Assert.Equal([1, 2, 3], x.Session.PlayerList.Select(p => p.PlayerNumber)));
    }

    [Fact]
    public void A_thousand_idle_sockets_from_one_address_get_only_the_addresses_share_and_are_dropped_unjoined()
    {
        using var rig = new UdpRig(UdpRig.Defaults with { MaxConnectionsPerAddress = 16, JoinTimeout = TimeSpan.FromSeconds(1) });
        var d = rig.Room(2);
        using var crowd = new SocketCrowd(1000, rig.Server.Port);
        var most = 0;
        var clock = Stopwatch.StartNew();
        rig.Until(() =>
        {
            crowd.Pump();
            most = Math.Max(most, crowd.Connected);
            // The wait serves as a timer: it pumps the crowd for 2.5 s, long enough for the
            // one-second join timeout to empty the places more than once. The 20 s are only the
            // outer limit.
            return clock.Elapsed > TimeSpan.FromSeconds(2.5);
        }, "the crowd has had its chance", TimeSpan.FromSeconds(20));

        // Those let in never greet and are dropped after a second, making room for others of the crowd, never for more.
        Assert.InRange(most, 1, 14);
        rig.UntilLogged("16 connections from this address already");
        Assert.True(rig.Server.Lines.Count(l => l.EndsWith(": no hello", StringComparison.Ordinal)) >= 14);

        d[0].Session.RemoteCall(d[0].Lobby, "note", RemoteCallTarget.Others, "still here");
        rig.Until(() => d[1].Calls.Any(c => c.Args is ["still here"]), "the room in play works");
    }

    [Fact]
    public void Three_thousand_wrong_keys_write_a_few_lines_and_count_the_rest()
    {
        // The connection rate is set far above what the crowd can reach, so attempts get as far as
        // the key check, while the low log rate forces most of their lines to be counted instead
        // of written.
        using var rig = new UdpRig(UdpRig.Defaults with { Key = "s3cret", ConnectionsPerSecond = 100_000, LogLinesPerSecond = 10 });
        using var crowd = new SocketCrowd(100, rig.Server.Port, key: "guess", reconnect: true);
        rig.Until(() =>
        {
            crowd.Pump();
            return crowd.Ended >= 3000;
        }, "3,000 refusals", TimeSpan.FromSeconds(30));
        // Disposed before counting so that Ended and Attempts stand still while the log catches
        // up; the using declaration merely disposes it again.
        crowd.Dispose();

        rig.Until(() => WrongKeyLines(rig.Server.Lines).Logged + WrongKeyLines(rig.Server.Lines).Suppressed >= crowd.Ended, "every attempt logged or counted");
        rig.Settle();
        var (logged, suppressed) = WrongKeyLines(rig.Server.Lines);
        Assert.InRange(logged, 50, 200);
        // The server may have refused an attempt whose end the crowd had not yet seen, so its
        // total can lie above Ended but not above Attempts.
        Assert.InRange(logged + suppressed, crowd.Ended, crowd.Attempts);
    }

    [Fact]
    public void An_object_is_never_handed_to_a_player_outside_the_room_and_goes_back_to_the_master_when_its_owner_leaves()
    {
        using var rig = new UdpRig();
        var master = rig.RawMaster();
        var d = rig.JoinAll(2);

        master.Send(new CreateObjectMessage(MasterObject, "Attacker Right", 0, 0, 0));
        master.Send(new TransferOwnershipMessage(MasterObject, 99));
        // Waits for both the refusal and the answer to the sender, which names owner 0, while the
        // devices go on seeing player 1 in control.
        rig.Until(() => rig.Refused(RefusalKind.NotInRoom) == 1 && rig.Poll(master).Received.OfType<OwnerChangedMessage>().Any(), "stranger refused");
        rig.Settle();
        Assert.All(d, x => Assert.Equal(1, x.Session.FindView(MasterObject)!.ControllerPlayerNumber));
        Assert.Equal(new OwnerChangedMessage(MasterObject, 0, false), master.Received.OfType<OwnerChangedMessage>().Single());

        master.Send(new TransferOwnershipMessage(MasterObject, 2));
        rig.Until(() => d[1].Session.FindView(MasterObject)!.ControllerPlayerNumber == 2, "handed to player 2");
        // The raw master joined first as player 1, so d[0] is player 2, the owner, and d[1] is the
        // one left to see the object return.
        d[0].Session.Disconnect();
        rig.Until(() => d[1].Events.Contains("left 2"), "owner gone");
        Assert.Equal(1, d[1].Session.FindView(MasterObject)!.ControllerPlayerNumber);

        // A transfer to the player who has just left is refused too.
        master.Send(new TransferOwnershipMessage(MasterObject, 2));
        // Refusals add up over the run, so 2 means the earlier one for player 99 and this one.
        rig.Until(() => rig.Refused(RefusalKind.NotInRoom) == 2, "leaver refused");
        rig.Settle();
        Assert.Equal(1, d[1].Session.FindView(MasterObject)!.ControllerPlayerNumber);
    }

    /// <summary>
    /// Adds up what the log says of wrong keys: lines written out, and the numbers in the summary
    /// lines. Fifty written lines and one "2950 more 'wrong key' lines suppressed" give (50, 2950).
    /// Lines that do not match the pattern are dropped before the number is parsed.
    /// </summary>
    private static (int Logged, long Suppressed) WrongKeyLines(string[] lines)
    {
        var logged = lines.Count(l => l.EndsWith(": wrong key", StringComparison.Ordinal));
        var suppressed = lines.Select(l => SuppressedLine().Match(l)).Where(m => m.Success).Sum(m => long.Parse(m.Groups[1].Value));
        return (logged, suppressed);
    }

    [GeneratedRegex(@"(\d+) more 'wrong key' lines suppressed")]
    private static partial Regex SuppressedLine();
}
