using Midline.Engine.Core;
using Midline.Game.Frontend;

namespace Midline.Game.Online;

/// <summary>
/// Keeps the profile's rejoin secret fresh while this device plays in a room whose match has begun, so that after a
/// crash the restarted game still knows, for as long as the room keeps the seat, that it has a match to go back to.
/// </summary>
public sealed class SeatKeeper : Component
{
    /// <summary>Seconds between two writes of the hold time.</summary>
    public const float RefreshSeconds = 2f;

    private double _next;

    /// <inheritdoc />
    public override void Update()
    {
        if (Host.Clock.Time < _next)
        {
            return;
        }
        _next = Host.Clock.Time + RefreshSeconds;
        MatchSeat.Store(Host);
    }
}
