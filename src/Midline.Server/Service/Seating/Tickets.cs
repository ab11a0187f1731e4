using System.Security.Cryptography;

namespace Midline.Server.Service;

/// <summary>
/// Tickets for devices that move to another shard of this server: 128 random bits a device cannot make up, each good
/// once, on the shard it names, for a while.
/// </summary>
/// <remarks>Not thread-safe: the directory reads and changes it under its lock.</remarks>
internal sealed class Tickets(Func<double> now, TimeSpan life)
{
    private readonly Dictionary<string, Reservation> _reservations = new(StringComparer.Ordinal);
    private readonly List<Reservation> _lapsed = [];

    /// <summary>A new ticket for <paramref name="shard"/>, holding <paramref name="listing"/> (null: a new room) or a kept seat's secret.</summary>
    public string Issue(int shard, RoomListing? listing, string secret, string address, bool watch = false)
    {
        var ticket = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        _reservations[ticket] = new Reservation(shard, listing, secret, now() + life.TotalSeconds, address, watch);
        return ticket;
    }

    /// <summary>Takes the ticket away (used, or given up); what it held, or null for one unknown.</summary>
    public Reservation? Take(string ticket) => _reservations.Remove(ticket, out var reservation) ? reservation : null;

    /// <summary>The ticket was shown too late.</summary>
    public bool HasLapsed(Reservation reservation) => reservation.Expires < now();

    /// <summary>Takes away every ticket whose time ran out and returns what they held (the list is reused).</summary>
    public IReadOnlyList<Reservation> TakeLapsed()
    {
        _lapsed.Clear();
        if (_reservations.Count == 0)
        {
            return _lapsed;
        }

        var at = now();
        foreach (var (ticket, reservation) in _reservations)
        {
            if (reservation.Expires < at)
            {
                _lapsed.Add(reservation);
                _reservations.Remove(ticket);
            }
        }

        return _lapsed;
    }
}
