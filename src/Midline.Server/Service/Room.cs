using Midline.Net.Protocol;

namespace Midline.Server.Service;

/// <summary>One room: its players in joining order, master, properties, objects and scene.</summary>
internal sealed class Room(string name, string gameVersion, int maxPlayers, bool publishUserId)
{
    public string Name { get; } = name;

    public string GameVersion { get; } = gameVersion;

    public int MaxPlayers { get; } = maxPlayers;

    public bool PublishUserId { get; } = publishUserId;

    public bool IsOpen { get; set; } = true;

    /// <summary>The room's entry in the server's matchmaking.</summary>
    public RoomDirectory.Listing? Listing { get; set; }

    /// <summary>Service time at which the room was created or last opened again.</summary>
    public double OpenedAt { get; set; }

    public string SceneName { get; set; } = "";

    /// <summary>Players in ascending PlayerNumber order.</summary>
    public List<ServiceConnection> Players { get; } = [];

    public int NextPlayerNumber { get; set; } = 1;

    public int MasterNumber { get; set; }

    public Dictionary<string, string> Properties { get; } = new(StringComparer.Ordinal);

    public int PropertyBytes { get; set; }

    public Dictionary<int, RoomObject> Objects { get; } = [];

    public bool CanTakeAnother =>
        IsOpen && Players.Count < MaxPlayers && NextPlayerNumber <= NetLimits.MaxPlayerNumber;

    /// <summary>The PlayerNumber of the device that controls the object: its owner, or the current master.</summary>
    public int ControllerOf(RoomObject obj) => obj.Owner != 0 ? obj.Owner : MasterNumber;

    public NetPlayerInfo InfoOf(ServiceConnection player) =>
        new(player.PlayerNumber, player.NickName, PublishUserId ? player.UserId : "");
}
