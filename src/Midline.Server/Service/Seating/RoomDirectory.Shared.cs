using Midline.Server.Directory;

namespace Midline.Server.Service;

// The directory shared with other servers: what it decided, as this server's listings, and the heartbeat.
public sealed partial class RoomDirectory
{
    /// <summary>
    /// Announces this server to the shared directory, about once a second. Where the directory no longer knows it (a
    /// Redis restarted empty, or this server swept out while it could not be heard), every room it holds is published
    /// again: open rooms of random matchmaking with their players' addresses, rooms by code with their codes, and the
    /// kept seats under their secrets' hashes, so that friends and dropped players find them through any server. Rooms
    /// made here while the directory was away are published too, under new names.
    /// </summary>
    public void Heartbeat()
    {
        if (Shared is not { } shared || Interlocked.Exchange(ref _beating, 1) == 1)
        {
            return;
        }

        try
        {
            int free;
            lock (_gate)
            {
                free = _load.Free;
            }

            if (shared.Heartbeat(free))
            {
                return;
            }

            // Under the lock, so that no seat changes between what is read here and what the directory is told; news sent
            // after it follows it to the store.
            lock (_gate)
            {
                var listings = _random.All.Concat(_codes.All).Concat(_mirror.Named).Where(l => !l.Gone && l.Remote is null).Distinct().ToList();
                var kept = _kept.HashesByRoom();
                var rooms = listings.Select(l => new PublishedRoom(l.RoomId, l.Version, l.Size, l.Taken, l.Claims, l.IsOpen, l.Code,
                    new Dictionary<string, int>(l.Addresses, StringComparer.Ordinal), [.. kept[l]])).ToList();
                var ids = shared.Publish(rooms, _load.Free);
                for (var i = 0; i < listings.Count; i++)
                {
                    if (ids[i] is { } id && listings[i].RoomId is null)
                    {
                        _mirror.Name(listings[i], id);
                    }
                }
            }
        }
        catch (DirectoryException)
        {
            // Tried again at the next beat.
        }
        finally
        {
            Volatile.Write(ref _beating, 0);
        }
    }

    // What the shared directory decided, as a listing: a room elsewhere, or this server's listing of the room (made when
    // the first seat is taken), with the seat counted: a claim in random matchmaking, a seat in a room by code.
    private RoomListing Local(SharedSeat seat, string version, int size, int preferred, string address)
    {
        if (seat.ServerId != Shared!.ServerId)
        {
            return new RoomListing(-1, version, size, seat.Code) { RoomId = seat.RoomId, Remote = seat };
        }

        lock (_gate)
        {
            if (_mirror.Find(seat.RoomId) is not { } listing)
            {
                listing = new RoomListing(_load.Fewest(preferred), version, size, seat.Code);
                _load.Add(listing.Shard);
                _mirror.Name(listing, seat.RoomId);
                if (seat.Code is null)
                {
                    _random.Add(listing);
                }
                else
                {
                    _codes.Add(listing);
                }
            }

            if (listing.Code is null)
            {
                listing.Claim(address);
            }
            else
            {
                listing.Taken++;
            }

            return listing;
        }
    }
}
