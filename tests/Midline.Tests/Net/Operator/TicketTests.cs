/*
 * Connects several RedisDirectory objects to one Redis, each under its own port, so they act as
 * separate servers that pass a ticket only through the store. xUnit makes a new instance of the
 * class for each test, so each test has its own Redis, disposed after the connections its `using`
 * lines hold.
 */
using Midline.Server.Directory;
using Midline.Tests.Lanes;

namespace Midline.Tests.Net.Operator;

/// <summary>A ticket between servers over a real Redis: shown to the wrong server, it stays for the one it names.</summary>
[ProcessLane]
[Collection(RunAlone.Name)]
public sealed class TicketTests : IDisposable
{
    private readonly RedisInstance _redis = new();

    [Fact]
    public void A_ticket_shown_to_the_wrong_server_is_left_for_the_right_one_which_takes_it_once()
    {
        using var sender = Connect(7350);
        using var wrong = Connect(7360);
        using var right = Connect(7370);
        var ticket = sender.IssueTicket(new SharedSeat("room-9", right.ServerId, "127.0.0.1:7370", "ACDEF"), "", "127.0.0.2");

        // The order is the test: the wrong server asks first and must not use the ticket up, the
        // right one then gets it, and its second claim finds nothing.
        Assert.Null(wrong.Claim(ticket));
        Assert.Equal(new SharedTicket("room-9", "", "ACDEF"), right.Claim(ticket));
        Assert.Null(right.Claim(ticket));
    }

    [Fact]
    public void A_ticket_to_watch_grants_no_seat_even_with_a_secret_and_leaves_no_seat_to_give_back()
    {
        using var sender = Connect(7350);
        using var home = Connect(7370);
        var ticket = sender.IssueTicket(new SharedSeat("room-9", home.ServerId, "127.0.0.1:7370", "ACDEF"), "a-secret-hash", "127.0.0.2", watch: true);

        // Read from Redis itself and before the claim, as the claimed ticket would not show
        // whether issuing it had also stored a pending seat.
        Assert.Equal("0", _redis.Cli("HLEN", "midline:pendingseat"));
        Assert.Equal(new SharedTicket("room-9", "", "ACDEF", Watch: true), home.Claim(ticket));
        Assert.Null(home.Claim(ticket));
    }

    public void Dispose() => _redis.Dispose();

    private RedisDirectory Connect(int port) =>
        RedisDirectory.Connect(DirectoryAddress.Parse(_redis.Url, "redis"), new DirectoryAddress("127.0.0.1", port), (_, _) => { });
}
