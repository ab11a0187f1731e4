using Midline.Server.Directory;

namespace Midline.Server.Service;

// Tickets for devices that move to another shard, or come from another server.
public sealed partial class RoomDirectory
{
    /// <summary>A ticket its connection no longer needs, because the connection asked again: what it held is free.</summary>
    internal void Cancel(string ticket)
    {
        lock (_gate)
        {
            if (_tickets.Take(ticket) is { } reservation)
            {
                Release(reservation);
                Unused(reservation);
            }
        }
    }

    /// <summary>
    /// A one-time ticket for a device moving to the server that has <paramref name="listing"/>'s room (to
    /// <paramref name="watch"/> it: no seat).
    /// </summary>
    internal string ReserveRemote(RoomListing listing, string secret, string address, bool watch = false)
    {
        var ticket = Shared!.IssueTicket(listing.Remote!, secret.Length == 0 ? "" : SecretHash.Of(secret), address, watch);
        lock (_gate)
        {
            _sentAway.Add(ticket, listing.Remote!, address);
        }

        return ticket;
    }

    /// <summary>
    /// A device back from a move this server sent it on (<paramref name="ticket"/>, from the address it was sent from)
    /// could not reach the other server: that server is avoided for <see cref="AvoidFor"/>, and named; null for a
    /// ticket this server did not issue to that address lately (each counts once).
    /// </summary>
    internal SharedSeat? MoveFailed(string ticket, string address)
    {
        SharedSeat? seat;
        lock (_gate)
        {
            seat = _sentAway.Take(ticket, address);
        }

        if (seat is not null)
        {
            _mirror.Tell(s => s.Avoid(seat.ServerId, AvoidFor));
        }

        return seat;
    }

    /// <summary>
    /// A ticket for a device moving to <paramref name="shard"/>: to the seat taken in <paramref name="listing"/> (or to
    /// create a room, with none), or with <paramref name="secret"/> to take back a kept seat there.
    /// </summary>
    internal string Reserve(int shard, RoomListing? listing, string secret = "", string address = "", bool watch = false)
    {
        lock (_gate)
        {
            if (watch)
            {
                return _tickets.Issue(shard, listing, "", address, watch: true);
            }

            if (listing is null)
            {
                // Counted at once, so that a burst of creations spreads over the shards.
                _load.Add(shard);
            }

            return _tickets.Issue(shard, listing, secret, address);
        }
    }

    /// <summary>Claims a ticket on <paramref name="shard"/>; null for a ticket unknown, expired or for another shard.</summary>
    internal Reservation? Claim(string ticket, int shard)
    {
        lock (_gate)
        {
            if (_tickets.Take(ticket) is not { } reservation)
            {
                return null;
            }

            Release(reservation);
            if (reservation.Shard != shard || _tickets.HasLapsed(reservation))
            {
                Unused(reservation);
                return null;
            }

            return reservation;
        }
    }

    private void Release(Reservation reservation)
    {
        if (reservation.Listing is null)
        {
            _load.Remove(reservation.Shard);
        }
    }

    // A ticket to a seat that was never used frees the seat (or the claim, in random matchmaking); one to a kept seat
    // leaves it kept.
    private void Unused(Reservation reservation)
    {
        if (reservation.Listing is not { } listing || reservation.Secret.Length > 0 || reservation.Watch)
        {
            return;
        }

        if (listing.Code is null)
        {
            ClaimUnused(listing, reservation.Address);
        }
        else
        {
            Free(listing);
        }
    }

    /// <summary>
    /// Claims a ticket that another server gave (null for none valid here): the room's listing on this server, made on
    /// the shard with the fewest rooms if this is the first device to come for it, or the secret of a kept seat. A
    /// ticket to watch (<c>Watch</c>) finds only a room this server holds by that code and takes no seat in it.
    /// </summary>
    internal (RoomListing? Listing, string Secret, bool Watch) ClaimShared(string ticket, string version, int size, int preferred, string address)
    {
        if (Shared is null || _mirror.Ask(s => s.Claim(ticket)) is not { } grant)
        {
            return (null, "", false);
        }

        if (grant.Watch)
        {
            var watched = grant.Code is { } code ? WatchedHere(code, version) : null;
            return (watched?.RoomId == grant.RoomId ? watched : null, "", true);
        }

        if (grant.SecretHash.Length > 0)
        {
            return (null, SecretOfHash(grant.SecretHash) ?? "", false);
        }

        return (Local(new SharedSeat(grant.RoomId, Shared.ServerId, "", grant.Code), version, size, preferred, address), "", false);
    }
}
