namespace Midline.Server.Service;

// Seats kept under rejoin secrets.
public sealed partial class RoomDirectory
{
    /// <summary>The seat of a player in a listed room is kept under <paramref name="secret"/> for as long as the room says.</summary>
    internal void KeepSeat(string secret, RoomListing listing)
    {
        lock (_gate)
        {
            _kept.Keep(secret, listing, hashed: Shared is not null);
        }

        if (listing.RoomId is { } id)
        {
            _mirror.Tell(s => s.KeepSeat(secret, id));
        }
    }

    /// <summary>The seat kept under <paramref name="secret"/> is gone.</summary>
    internal void ForgetSeat(string secret)
    {
        lock (_gate)
        {
            if (_kept.Forget(secret, hashed: Shared is not null) is { RoomId: not null })
            {
                _mirror.Tell(s => s.ForgetSeat(secret));
            }
        }
    }

    /// <summary>The room that keeps the seat of this secret, or null.</summary>
    internal RoomListing? SeatOf(string secret)
    {
        lock (_gate)
        {
            if (_kept.TryFind(secret, out var listing))
            {
                return listing.Gone ? null : listing;
            }
        }

        // Kept on another server: the device goes there to take it back.
        return _mirror.Ask(s => s.SeatOf(secret)) is { } seat && seat.ServerId != Shared!.ServerId
            ? new RoomListing(-1, "", 0, seat.Code) { RoomId = seat.RoomId, Remote = seat }
            : null;
    }

    /// <summary>The secret whose hash a ticket from another server carries, if its seat is kept here.</summary>
    internal string? SecretOfHash(string hash)
    {
        lock (_gate)
        {
            return _kept.SecretOfHash(hash);
        }
    }
}
