namespace Midline.Server.Service;

/// <summary>A seat (or a claim, a new room, or a kept seat with its secret) held for a device moving to another shard.</summary>
internal sealed record Reservation(int Shard, RoomListing? Listing, string Secret, double Expires, string Address = "");
