using Midline.Net.Protocol;

namespace Midline.Server.Service;

/// <summary>One room: its players in joining order, master, properties, objects and scene.</summary>
internal sealed class Room(string name, string gameVersion, int maxPlayers, bool publishUserId, string? code = null)
{
    public string Name { get; } = name;

    /// <summary>The code that finds the room; null for a room of random matchmaking.</summary>
    public string? Code { get; } = code;

    public string GameVersion { get; } = gameVersion;

    public int MaxPlayers { get; } = maxPlayers;

    public bool PublishUserId { get; } = publishUserId;

    public bool IsOpen { get; set; } = true;

    /// <summary>The room's entry in the server's matchmaking.</summary>
    public RoomListing? Listing { get; set; }

    /// <summary>Service time at which the room was created or last opened again.</summary>
    public double OpenedAt { get; set; }

    /// <summary>Service time at which the master closed the room; its first scene load must follow in time.</summary>
    public double ClosedAt { get; set; }

    /// <summary>A scene has been loaded for the room since it was last closed: its match has begun.</summary>
    public bool LoadedSinceClose { get; set; }

    /// <summary>Service time of the room's line-up: its first scene load since it was closed to joins; 0 before.</summary>
    public double LineUpAt { get; set; }

    /// <summary>Whether the players' play since the line-up has been looked at.</summary>
    public bool PlayChecked { get; set; }

    /// <summary>Service time since which the room has been full and open, waiting for its master to start; 0 if not.</summary>
    public double FullSince { get; set; }

    /// <summary>Bytes of properties and objects this room holds of the server's total.</summary>
    public long HeldBytes { get; set; }

    public string SceneName { get; set; } = "";

    /// <summary>The four of the room's match asked to play again together, once one of them pressed; null before.</summary>
    public AgainGroup? Again { get; set; }

    /// <summary>Connected players in ascending PlayerNumber order.</summary>
    public List<ServiceConnection> Players { get; } = [];

    /// <summary>Connections that watch the room: no seat, no say, no part of its count of players.</summary>
    public List<ServiceConnection> Watchers { get; } = [];

    /// <summary>Seats kept for players whose connection dropped, by PlayerNumber.</summary>
    public SortedDictionary<int, AwaySeat> Away { get; } = [];

    public int NextPlayerNumber { get; set; } = 1;

    public int MasterNumber { get; set; }

    /// <summary>The PlayerNumber of the device that created a room by code (its first seat); 0 for a random room.</summary>
    public int CreatorNumber { get; set; }

    public Dictionary<string, string> Properties { get; } = new(StringComparer.Ordinal);

    public int PropertyBytes { get; set; }

    public Dictionary<int, RoomObject> Objects { get; } = [];

    public bool CanTakeAnother =>
        IsOpen && Players.Count < MaxPlayers && NextPlayerNumber <= NetLimits.MaxPlayerNumber;

    /// <summary>The PlayerNumber of the device that controls the object: its owner, or the current master.</summary>
    public int ControllerOf(RoomObject obj) => obj.Owner != 0 ? obj.Owner : MasterNumber;

    public NetPlayerInfo InfoOf(ServiceConnection player) =>
        new(player.PlayerNumber, player.NickName, PublishUserId ? player.UserId : "");

    /// <summary>Every seat as a newcomer sees it, connected or kept, in ascending PlayerNumber order.</summary>
    public NetPlayerInfo[] Seating() => Players.Select(InfoOf)
        .Concat(Away.Values.Select(a => new NetPlayerInfo(a.PlayerNumber, a.NickName, PublishUserId ? a.UserId : "", true)))
        .OrderBy(p => p.PlayerNumber)
        .ToArray();
}
