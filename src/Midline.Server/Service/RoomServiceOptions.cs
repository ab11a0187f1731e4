namespace Midline.Server.Service;

/// <summary>Settings of one room service.</summary>
public sealed record RoomServiceOptions
{
    /// <summary>The key clients must present; null or empty accepts any client.</summary>
    public string? Key { get; init; }

    /// <summary>Messages a connection may send per second, on average.</summary>
    public double MessagesPerSecond { get; init; } = 200;

    /// <summary>Messages a connection may send in one burst.</summary>
    public double MessageBurst { get; init; } = 400;

    /// <summary>Malformed messages after which a connection is dropped.</summary>
    public int MaxFaults { get; init; } = 8;

    /// <summary>Refusals logged per connection before the rest are only counted.</summary>
    public int LoggedRefusalsPerConnection { get; init; } = 20;

    /// <summary>Most custom-property keys a room holds.</summary>
    public int MaxRoomPropertyKeys { get; init; } = 512;

    /// <summary>Most bytes of custom-property keys and values a room holds.</summary>
    public int MaxRoomPropertyBytes { get; init; } = 64 * 1024;

    /// <summary>Most room objects a room holds.</summary>
    public int MaxRoomObjects { get; init; } = 1024;
}
