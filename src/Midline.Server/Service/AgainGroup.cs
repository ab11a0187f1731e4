using Midline.Net.Protocol;

namespace Midline.Server.Service;

/// <summary>
/// The four of a finished match in a room found by its code, asked to play again together: the new room made for
/// them, until when their seats in it are kept for those who have not pressed, and where each of them stands. It lives
/// on the shard of the old room, where all four are known by their seats.
/// </summary>
internal sealed class AgainGroup(Room from, RoomListing listing, double deadline, IReadOnlyList<NetProperty> settings)
{
    /// <summary>The room whose match it follows.</summary>
    public Room From { get; } = from;

    /// <summary>The new room's listing: on this server, or with <see cref="RoomListing.Remote"/> on another.</summary>
    public RoomListing Listing { get; } = listing;

    public string Code => Listing.Code!;

    /// <summary>Service time at which seats kept for those who have not pressed are given up.</summary>
    public double Deadline { get; } = deadline;

    /// <summary>The wait is over: nobody's seat is kept any more.</summary>
    public bool Over { get; set; }

    /// <summary>The settings the old room's creator chose, which the new room keeps.</summary>
    public IReadOnlyList<NetProperty> Settings { get; } = settings;

    /// <summary>The four, by their PlayerNumber in the old room.</summary>
    public SortedDictionary<int, AgainMember> Members { get; } = [];
}

/// <summary>One of the four: his name, where he stands, and whether a seat of the new room is kept for him.</summary>
internal sealed class AgainMember(int playerNumber, string nickName)
{
    public int PlayerNumber { get; } = playerNumber;

    public string NickName { get; } = nickName;

    public PlayAgainState State { get; set; } = PlayAgainState.Awaited;

    /// <summary>A seat of the new room is taken in his name and not yet his.</summary>
    public bool Held { get; set; }
}
