using Midline.Net.Protocol;

namespace Midline.Server.Service;

// Rooms that only their code finds.
public sealed partial class RoomDirectory
{
    /// <summary>
    /// The first seat of a new room that only its code finds, with a code no listed or recently closed room has; null
    /// when the server holds as many rooms as it may.
    /// </summary>
    internal RoomListing? NewCodeRoom(string version, int size, int preferred)
    {
        if (_mirror.Ask(s => s.NewCodeRoom(version, size)) is { } seat)
        {
            return Local(seat, version, size, preferred, "");
        }

        lock (_gate)
        {
            Expire();
            if (_load.Full)
            {
                return null;
            }

            var listing = NewListing(version, size, _load.Fewest(preferred), _codes.UnusedCode());
            listing.Taken = 1;
            _codes.Add(listing);
            return listing;
        }
    }

    /// <summary>A seat in the room with this code (already made canonical), or why there is none.</summary>
    internal (RoomListing? Listing, RoomRefusal Refusal) SeatByCode(string code, string version, int size, int preferred)
    {
        var shared = _mirror.SeatByCode(code, version);
        if (shared is { Seat: { } seat })
        {
            return (Local(seat, version, size, preferred, ""), RoomRefusal.UnknownCode);
        }

        lock (_gate)
        {
            Expire();
            if (_codes.Find(code) is not { } listing || listing.Version != version || (listing.RoomId is not null && shared is not null))
            {
                // A room made while the shared directory was away is known here only. While it is away, a code that is
                // not here may well be another server's room: the device is told to try again, not that there is none.
                return (null, shared?.Refusal ?? (_codes.HasEnded(code) ? RoomRefusal.CodeExpired
                    : _mirror.Store is not null ? RoomRefusal.DirectoryAway : RoomRefusal.UnknownCode));
            }

            if (!listing.IsOpen || listing.Taken >= listing.Size)
            {
                return (null, RoomRefusal.RoomFull);
            }

            listing.Taken++;
            return (listing, RoomRefusal.UnknownCode);
        }
    }

    /// <summary>
    /// The room of a code is full, or its match has begun: its code finds it no more, so that a stranger who has the
    /// code cannot take a seat a friend gave up, and the code says no more than any unknown one.
    /// </summary>
    internal void EndCode(RoomListing listing)
    {
        if (listing.Code is null)
        {
            return;
        }

        lock (_gate)
        {
            _codes.End(listing);
        }
    }

    /// <summary>
    /// Gives back a seat of a room by code taken for a player who did not come (by <see cref="SeatByCode"/> or
    /// <see cref="NewCodeRoom"/>): for a room of another server, only its count in the shared directory.
    /// </summary>
    internal void ReleaseHeldSeat(RoomListing listing)
    {
        if (listing.Remote is not null)
        {
            if (listing.RoomId is { } id)
            {
                _mirror.Tell(s => s.FreeSeat(id, ""));
            }

            return;
        }

        FreeSeat(listing);
    }

    /// <summary>A room of this server with a code has been made on its shard: watchers may find it by the code.</summary>
    internal void Watchable(RoomListing listing)
    {
        if (listing.Code is null)
        {
            return;
        }

        lock (_gate)
        {
            if (!listing.Gone)
            {
                _codes.Watchable(listing);
            }
        }
    }

    /// <summary>
    /// The room a watcher finds by this code (already made canonical), whatever its seats, until it closes: one of this
    /// server's rooms, or with a shared directory another server's (<see cref="RoomListing.Remote"/>); null for none.
    /// Watching takes no seat, so it changes nothing of the listing, here or in the shared directory.
    /// </summary>
    internal RoomListing? WatchByCode(string code, string version)
    {
        if (WatchedHere(code, version) is { } here)
        {
            return here;
        }

        return _mirror.Ask(s => s.WatchByCode(code, version)) is { } seat && seat.ServerId != Shared!.ServerId
            ? new RoomListing(-1, version, 0, code) { RoomId = seat.RoomId, Remote = seat }
            : null;
    }

    private RoomListing? WatchedHere(string code, string version)
    {
        lock (_gate)
        {
            return _codes.Watched(code) is { Gone: false } listing && listing.Version == version ? listing : null;
        }
    }
}
