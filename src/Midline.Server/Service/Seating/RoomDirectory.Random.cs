namespace Midline.Server.Service;

// Random matchmaking: the room the seating rule picks, claims and seats, and rooms listed as they are made.
public sealed partial class RoomDirectory
{
    /// <summary>
    /// Claims a seat for a device from <paramref name="address"/> in the open room of this version that the
    /// <see cref="SeatingRule"/> picks, or null where it picks none.
    /// </summary>
    internal RoomListing? TakeSeat(string version, int size, int preferred, string address, int seatsPerAddress)
    {
        if (_mirror.FindSeat(version, size, address, seatsPerAddress, orNewRoom: false) is { } found)
        {
            return found.Seat is { } seat ? Local(seat, version, size, preferred, address) : null;
        }

        lock (_gate)
        {
            Expire();
            var best = _random.Fullest(version, address, seatsPerAddress);
            best?.Claim(address);
            return best;
        }
    }

    /// <summary>
    /// One-step matchmaking: a claim on a seat in the open room of this version that the <see cref="SeatingRule"/>
    /// picks or, where it picks none, on the first seat of a new room on the shard with the fewest rooms
    /// (<paramref name="preferred"/> among equals); null when the server holds as many rooms as it may. The new room
    /// is listed at once, before it is made, so that the next device to ask joins it whichever socket it reached.
    /// </summary>
    internal RoomListing? FindSeat(string version, int size, int preferred, string address, int seatsPerAddress)
    {
        if (_mirror.FindSeat(version, size, address, seatsPerAddress) is { Seat: { } seat })
        {
            return Local(seat, version, size, preferred, address);
        }

        lock (_gate)
        {
            Expire();
            if (_random.Fullest(version, address, seatsPerAddress) is { } best)
            {
                best.Claim(address);
                return best;
            }

            if (_load.Full)
            {
                return null;
            }

            var listing = NewListing(version, size, _load.Fewest(preferred), null);
            listing.Claim(address);
            _random.Add(listing);
            return listing;
        }
    }

    /// <summary>A claim became a seat: the device arrived and sat down.</summary>
    internal void Seated(RoomListing listing)
    {
        lock (_gate)
        {
            listing.Claims = Math.Max(0, listing.Claims - 1);
            listing.Taken++;
            if (listing.RoomId is { } id && !listing.Gone)
            {
                _mirror.Tell(s => s.Seated(id));
            }
        }
    }

    /// <summary>A claim was not used: the device went elsewhere, or the room could take nobody more.</summary>
    internal void Unclaim(RoomListing listing, string address)
    {
        lock (_gate)
        {
            ClaimUnused(listing, address);
        }
    }

    /// <summary>Lists a room just created on <paramref name="shard"/>, its creator (from <paramref name="address"/>) seated.</summary>
    internal RoomListing List(object room, int shard, string version, int size, string address)
    {
        lock (_gate)
        {
            var listing = new RoomListing(shard, version, size, null) { Taken = 1, Room = room };
            listing.Addresses[address] = 1;
            _random.Add(listing);
            _load.Add(shard);
            return listing;
        }
    }

    /// <summary>A player (from <paramref name="address"/>, if known) left the room for good, or a seat taken for a device was not used.</summary>
    internal void FreeSeat(RoomListing listing, string address = "")
    {
        lock (_gate)
        {
            listing.Forget(address);
            Free(listing, address);
        }
    }

    private void ClaimUnused(RoomListing listing, string address)
    {
        listing.Claims = Math.Max(0, listing.Claims - 1);
        listing.Forget(address);
        if (listing.RoomId is { } id && !listing.Gone)
        {
            _mirror.Tell(s => s.Unclaim(id, address));
        }

        DropIfUnmade(listing);
    }
}
