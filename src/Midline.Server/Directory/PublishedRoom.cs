namespace Midline.Server.Directory;

/// <summary>
/// A room this server holds, as it is published again to a directory that lost it: its name there (null for a room
/// made while the directory was away), seats taken (with devices on their way), whether it is open, its code, the
/// seats of each address in random matchmaking, and the hashes of the secrets its kept seats are under.
/// </summary>
public sealed record PublishedRoom(
    string? RoomId, string Version, int Size, int Taken, bool Open, string? Code, IReadOnlyDictionary<string, int> Addresses, IReadOnlyList<string> KeptSeats);
