using Midline.Server.Directory;
using Midline.Server.Service;

namespace Midline.Tests.Net;

/// <summary>Which reports of a failed move a server believes: only of a move it sent that device on, lately, once.</summary>
public sealed class SentAwayTests
{
    [Fact]
    public void A_failed_move_counts_for_a_ticket_issued_here_to_that_address_once_and_only_within_its_life()
    {
        var now = 0.0;
        var sent = new SentAway(() => now);
        var far = new SharedSeat("far-1", "far", "198.51.100.7:7350", null);
        sent.Add("R1", far, "10.0.0.1");
        sent.Add("R2", far, "10.0.0.2");
        sent.Add("R3", far, "10.0.0.3");

        Assert.Null(sent.Take("R1", "10.0.0.9"));
        Assert.Null(sent.Take("R9", "10.0.0.1"));
        Assert.Equal(far, sent.Take("R1", "10.0.0.1"));
        Assert.Null(sent.Take("R1", "10.0.0.1"));

        now += SentAway.Life.TotalSeconds - 1;
        Assert.Equal(far, sent.Take("R2", "10.0.0.2"));
        now += 2;
        Assert.Null(sent.Take("R3", "10.0.0.3"));
    }
}
