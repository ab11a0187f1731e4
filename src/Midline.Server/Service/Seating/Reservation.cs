namespace Midline.Server.Service;

/// <summary>A seat (or a claim, a new room, or a kept seat with its secret) held for a device moving to another shard.</summary>
/// <remarks>A ticket to watch (<see cref="Watch"/>) holds no seat: nothing is freed when it goes unused.</remarks>
internal sealed record Reservation(int Shard, RoomListing? Listing, string Secret, double Expires, string Address = "", bool Watch = false);
