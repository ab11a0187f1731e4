namespace Midline.Server.Service;

/// <summary>The seat of a player whose connection dropped, kept for a while for the device that comes back with its secret.</summary>
internal sealed record AwaySeat(int PlayerNumber, string NickName, string UserId, string Secret, double Since, string Address = "");
