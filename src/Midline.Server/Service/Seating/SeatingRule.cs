using Midline.Server.Directory;

namespace Midline.Server.Service;

/// <summary>
/// Which open room a device that presses Play gets: the one rule, whichever store holds the rooms (this server's own
/// listings, or the directory that several servers share, which gives its rooms and then takes the claim only if
/// nothing changed meanwhile).
/// </summary>
/// <remarks>
/// The room that stands fullest, the oldest of equals; none (a new room) where no room stands at all. A claim draws
/// others to its room but keeps nobody out: only seated players fill a room, so a device that asks and never comes
/// takes nobody's place, and an over-full room sends the late arrival on to the next decision. With a limit of seats
/// per address (0 for none), at most that many seats of a room come from one network address, and a room stands by
/// the seats of addresses that wait in no other open room: one address spread over many rooms draws nobody to any of
/// them, so it cannot catch every newcomer.
/// </remarks>
internal static class SeatingRule
{
    /// <summary>Devices that may be on their way to one room beyond its seats: the late ones look again on arrival.</summary>
    public const int MostOverClaimed = 2;

    /// <summary>
    /// The room of <paramref name="rooms"/> (oldest first) that a device from <paramref name="address"/> gets, or null
    /// for a new room; <paramref name="waitingIn"/> says how many open rooms of the version an address waits in (only
    /// asked with a limit).
    /// </summary>
    public static T? Pick<T>(IReadOnlyList<T> rooms, Func<string, int> waitingIn, string address, int seatsPerAddress)
        where T : class, ISeatCandidate
    {
        T? best = null;
        var bestStanding = 0;
        foreach (var room in rooms)
        {
            if (!room.IsOpen || room.Taken >= room.Size || room.Taken + room.Claims >= room.Size + MostOverClaimed)
            {
                continue;
            }

            var standing = room.Taken + room.Claims;
            if (seatsPerAddress > 0)
            {
                if (room.Addresses.GetValueOrDefault(address) >= seatsPerAddress)
                {
                    continue;
                }

                standing = 0;
                foreach (var (waiting, seats) in room.Addresses)
                {
                    standing += waitingIn(waiting) == 1 ? seats : 0;
                }
            }

            if (standing > bestStanding)
            {
                best = room;
                bestStanding = standing;
            }
        }

        return best;
    }

    /// <summary>Counts into <paramref name="waitingIn"/> the open rooms of <paramref name="rooms"/> each address waits in.</summary>
    public static void CountWaiting<T>(IEnumerable<T> rooms, Dictionary<string, int> waitingIn)
        where T : ISeatCandidate
    {
        waitingIn.Clear();
        foreach (var room in rooms)
        {
            if (room.IsOpen)
            {
                foreach (var waiting in room.Addresses.Keys)
                {
                    waitingIn[waiting] = waitingIn.GetValueOrDefault(waiting) + 1;
                }
            }
        }
    }
}
