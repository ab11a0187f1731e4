namespace Midline.Server.Service;

/// <summary>One device's connection to the service. Everything a request may do is decided from this, never from the message.</summary>
public sealed class ServiceConnection
{
    internal ServiceConnection(int id, IPeerLink link, TokenBucket bucket)
    {
        Id = id;
        Link = link;
        Bucket = bucket;
    }

    /// <summary>The service's number for the connection, for the log.</summary>
    public int Id { get; }

    internal IPeerLink Link { get; }

    /// <summary>What matchmaking and the code limits count its address as (an IPv6 address by its /64).</summary>
    internal string AddressKey => field ??= Service.AddressKey.Of(Link.Address);

    /// <summary>Service time of the connection's last state stream; 0 for none.</summary>
    internal double StreamedAt { get; set; }

    /// <summary>It was handed a full room to start and did not start it.</summary>
    internal bool DidNotStart { get; set; }

    internal TokenBucket Bucket { get; }

    internal bool Welcomed { get; set; }

    internal bool Closed { get; set; }

    internal string GameVersion { get; set; } = "";

    internal string NickName { get; set; } = "";

    internal string UserId { get; set; } = "";

    internal Room? Room { get; set; }

    /// <summary>The room this connection watches, without a seat; null when it watches none.</summary>
    internal Room? Watching { get; set; }

    /// <summary>A watcher's share of his room's relayed bytes; null while he watches none.</summary>
    internal TokenBucket? WatchBudget { get; set; }

    /// <summary>A player's quick messages: a few a second.</summary>
    internal TokenBucket? QuickMessages { get; set; }

    /// <summary>The ticket last handed to this connection for a move to another socket; empty once it asks again or has none.</summary>
    internal string Ticket { get; set; } = "";

    /// <summary>Service time of the connection's last request for a random room; 0 for none.</summary>
    internal double LastAskedForRoom { get; set; }

    /// <summary>Seconds this player has spent in his room while it was open: the lobby wait, his own.</summary>
    internal double OpenWait { get; set; }

    /// <summary>The secret that takes this player's seat back after a drop; empty outside a room.</summary>
    internal string Secret { get; set; } = "";

    /// <summary>Service time at which a device that speaks another protocol is let go, once told why; 0 for none.</summary>
    internal double DropAt { get; set; }

    internal int PlayerNumber { get; set; }

    internal int Faults { get; set; }

    internal int RefusalsLogged { get; set; }

    internal long Refusals { get; set; }

    /// <summary>Service time of the last message from the device.</summary>
    internal double LastHeard { get; set; }

    /// <summary>Service time since which the device has been out of a room (connected, or left one).</summary>
    internal double OutOfRoomSince { get; set; }

    /// <summary>Service time at which the device joined its room.</summary>
    internal double JoinedAt { get; set; }

    /// <inheritdoc />
    public override string ToString() => $"#{Id}";
}
