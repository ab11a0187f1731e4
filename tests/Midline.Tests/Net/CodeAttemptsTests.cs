using Midline.Net.Protocol;
using Midline.Server.Service;

namespace Midline.Tests.Net;

/// <summary>Room codes tried and missed: per address, an IPv6 host by its /64, and on the whole server.</summary>
public sealed class CodeAttemptsTests
{
    private static readonly RoomServiceOptions Options = new()
    {
        CodeMissesPerAddressBurst = 3,
        CodeMissesPerAddressPerHour = 6,
        CodeMissesBurst = 5,
        CodeMissesPerHour = 12,
    };

    [Theory]
    [InlineData("192.0.2.7", "192.0.2.7")]
    [InlineData("::ffff:192.0.2.7", "192.0.2.7")]
    [InlineData("2001:db8:1:2:aaaa:bbbb:cccc:dddd", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:3::1", "2001:db8:1:3::/64")]
    [InlineData("in-process", "in-process")]
    public void An_address_counts_as_itself_and_an_ipv6_one_by_its_64(string address, string key) =>
        Assert.Equal(key, AddressKey.Of(address));

    [Fact]
    public void An_address_misses_its_burst_then_one_every_ten_minutes_and_the_server_all_of_them_together()
    {
        var now = 0.0;
        var attempts = new CodeAttempts(Options, () => now);
        Assert.Equal([true, true, true, false], Enumerable.Range(0, 4).Select(_ => attempts.TryTake("a")).ToArray());

        // A hit costs nothing: friends who type the code right never run out.
        Assert.True(attempts.TryTake("b"));
        attempts.GiveBack("b");

        // Other addresses share what the server allows: two more, then nobody, whatever address.
        Assert.Equal([true, true, false, false], new[] { "b", "c", "d", "e" }.Select(attempts.TryTake).ToArray());

        // Ten minutes give the first address one more, and the server two.
        now += 600;
        Assert.Equal([true, false], new[] { "a", "a" }.Select(attempts.TryTake).ToArray());
        Assert.True(attempts.TryTake("f"));
        Assert.False(attempts.TryTake("g"));
        Assert.Equal(5, attempts.Refused);
    }

    [Fact]
    public void A_guesser_out_of_attempts_gets_the_same_answer_for_the_live_code_and_friends_who_type_it_right_are_seated()
    {
        // An attempt back every second, so that the test waits for one on the service's clock.
        var server = new ShardedInProcess(1, Options with { CodeMissesPerAddressPerHour = 3600, CodeMissesPerHour = 3600 });
        var host = server.Device("Host", 0);
        var guesser = server.Device("Guesser", 0);
        var friend = server.Device("Friend", 0);
        foreach (var d in new[] { host, guesser, friend })
        {
            d.Session.GameVersion = "2.14";
            d.Session.Connect();
        }

        server.Until(() => host.Session.IsConnected && guesser.Session.IsConnected && friend.Session.IsConnected, "connected");
        host.Session.CreateCodeRoom();
        server.Until(() => host.Session.InRoom, "a room with a code");
        var code = host.Session.RoomCode;
        var wrong = code == "AAAAA" ? "CCCCC" : "AAAAA";
        for (var i = 0; i < Options.CodeMissesPerAddressBurst; i++)
        {
            guesser.Session.JoinCodeRoom(wrong);
            server.Until(() => guesser.Events.Count(e => e.StartsWith("refused", StringComparison.Ordinal)) == i + 1, "a miss");
        }

        // Every device here shares one address, so the right code is refused too until an attempt comes back.
        guesser.Session.JoinCodeRoom(code);
        server.Until(() => guesser.Events.Count(e => e.StartsWith("refused", StringComparison.Ordinal)) == 4, "the live code refused");
        Assert.All(guesser.Events.Where(e => e.StartsWith("refused", StringComparison.Ordinal)), e => Assert.Equal($"refused {RoomRefusal.UnknownCode}", e));
        Assert.False(guesser.Session.InRoom);

        var refused = server.Time.GetTimestamp();
        server.Until(() => server.Time.GetElapsedTime(refused) > TimeSpan.FromSeconds(1.1), "an attempt back");
        friend.Session.JoinCodeRoom(code);
        server.Until(() => friend.Session.InRoom, "the friend seated");
        Assert.Equal(host.Session.RoomName, friend.Session.RoomName);
    }
}
