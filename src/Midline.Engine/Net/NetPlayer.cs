namespace Midline.Engine.Net;

/// <summary>A player of the room this device is in.</summary>
public sealed class NetPlayer
{
    internal NetPlayer(int playerNumber, string nickName, string userId, bool isLocal)
    {
        PlayerNumber = playerNumber;
        NickName = nickName;
        UserId = userId;
        IsLocal = isLocal;
    }

    /// <summary>The player's number in the room, handed out in joining order from 1 and never reused.</summary>
    public int PlayerNumber { get; }

    /// <summary>The player's nick name, at most 20 printable characters.</summary>
    public string NickName { get; internal set; }

    /// <summary>The user id the service gave the player; empty unless the room publishes user ids.</summary>
    public string UserId { get; }

    /// <summary>True while the player's connection is lost and the room keeps the seat for him.</summary>
    public bool IsAway { get; internal set; }

    /// <summary>True for this device's own player.</summary>
    public bool IsLocal { get; }

    /// <inheritdoc />
    public override string ToString() => $"#{PlayerNumber} {NickName}";
}
