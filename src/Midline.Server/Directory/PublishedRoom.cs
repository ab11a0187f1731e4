namespace Midline.Server.Directory;

/// <summary>
/// A room this server holds, as it is published again to a directory that lost it: its name there (null for a room
/// made while the directory was away), seats taken (in a room by code with devices on their way), claims of devices on
/// their way in random matchmaking, whether it is open, its code, the seats and claims of each address in random
/// matchmaking, and the hashes of the secrets its kept seats are under.
/// </summary>
public sealed record PublishedRoom(
    string? RoomId, string Version, int Size, int Taken, int Claims, bool Open, string? Code, IReadOnlyDictionary<string, int> Addresses, IReadOnlyList<string> KeptSeats);
