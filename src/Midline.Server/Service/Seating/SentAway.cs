using Midline.Server.Directory;

namespace Midline.Server.Service;

/// <summary>
/// The moves to other servers this server sent devices on lately, by ticket: a device that could not reach the other
/// server comes back with its ticket, and only a ticket issued here, to that device's address, within
/// <see cref="Life"/>, counts (once).
/// </summary>
internal sealed class SentAway(Func<double> now)
{
    /// <summary>How long after a move its failure is still taken.</summary>
    public static readonly TimeSpan Life = TimeSpan.FromSeconds(30);

    /// <summary>Moves remembered at once, at most; the oldest go first.</summary>
    private const int Most = 4096;

    private readonly Dictionary<string, (SharedSeat Seat, string Address, double At)> _moves = new(StringComparer.Ordinal);
    private readonly Queue<string> _order = new();

    public void Add(string ticket, SharedSeat seat, string address)
    {
        Lapse();
        while (_moves.Count >= Most && _order.TryDequeue(out var oldest))
        {
            _moves.Remove(oldest);
        }

        _moves[ticket] = (seat, address, now());
        _order.Enqueue(ticket);
    }

    /// <summary>The seat the move went to, if this ticket was issued here to <paramref name="address"/>; then forgotten.</summary>
    public SharedSeat? Take(string ticket, string address)
    {
        Lapse();
        if (!_moves.TryGetValue(ticket, out var move) || move.Address != address)
        {
            return null;
        }

        _moves.Remove(ticket);
        return move.Seat;
    }

    private void Lapse()
    {
        while (_order.TryPeek(out var ticket) && (!_moves.TryGetValue(ticket, out var move) || now() - move.At > Life.TotalSeconds))
        {
            _order.Dequeue();
            _moves.Remove(ticket);
        }
    }
}
