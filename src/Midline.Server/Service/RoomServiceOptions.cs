using Midline.Net.Protocol;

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

    /// <summary>Watchers a room with a code takes, at most <see cref="NetLimits.MaxWatchers"/>; 0 takes none.</summary>
    public int WatchersPerRoom { get; init; } = NetLimits.MaxWatchers;

    /// <summary>
    /// Bytes a second relayed to one watcher, on average: a match's four streams and its calls come to about 4 KB a
    /// second, so a watcher sees all of it, while a room's watchers together cost at most eight times this.
    /// </summary>
    public double WatcherBytesPerSecond { get; init; } = 16 * 1024;

    /// <summary>Bytes relayed to one watcher at once, beyond which his streams wait (are skipped) for the budget.</summary>
    public double WatcherBurstBytes { get; init; } = 16 * 1024;

    /// <summary>Quick messages a player may send a second, on average.</summary>
    public double QuickMessagesPerSecond { get; init; } = 2;

    /// <summary>Quick messages a player may send at once.</summary>
    public double QuickMessageBurst { get; init; } = 3;

    /// <summary>Players in a room: the service decides, whatever size a device asks for.</summary>
    public int RoomSize { get; init; } = 4;

    /// <summary>
    /// How long a player may wait in an open room before he is taken out of it: a little longer than the lobby's
    /// 10 s count-down, so that no honest player is ever taken out, and no room can hold players for good.
    /// </summary>
    public TimeSpan LobbyWait { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>
    /// How long a room whose match has begun keeps the seat of a player whose connection dropped, for his device to come
    /// back to with its secret.
    /// </summary>
    public TimeSpan SeatHold { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>How long a room found by its code waits for its players; it does not end in a bot match, but it does not wait for good.</summary>
    public TimeSpan CodeRoomWait { get; init; } = TimeSpan.FromMinutes(15);

    /// <summary>
    /// A device in a room heard from for no longer than this counts as dropped (devices ping twice a second); zero
    /// leaves it to the transport, as UDP's own time-out does.
    /// </summary>
    public TimeSpan ConnectionSilence { get; init; } = TimeSpan.Zero;

    /// <summary>A room whose master has sent nothing for this long is closed (devices ping every second).</summary>
    public TimeSpan MasterSilence { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>A connection that is not in a room for this long (from its connect, or since it left one) is dropped.</summary>
    public TimeSpan JoinTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Most connections from one address; 0 for no cap. Players behind one carrier's NAT share an address.</summary>
    public int MaxConnectionsPerAddress { get; init; } = 32;

    /// <summary>New connections the server takes per second, on average, from all addresses together.</summary>
    public double ConnectionsPerSecond { get; init; } = 100;

    /// <summary>New connections the server takes in one burst.</summary>
    public double ConnectionBurst { get; init; } = 200;

    /// <summary>
    /// Connect attempts one address may make per second, on average, twice that at once; 0 for no limit. An honest
    /// device makes two to four for a Play (the door's challenge, and a move to its room's socket). The server program
    /// sets <see cref="PublicConnectsPerAddressPerSecond"/> unless it serves this machine only.
    /// </summary>
    public double ConnectsPerAddressPerSecond { get; init; }

    /// <summary>Most connections the server holds, on every socket; 0 for no cap.</summary>
    public int MaxConnections { get; init; } = 20_000;

    /// <summary>Most rooms the server holds, made or on their way; 0 for no cap.</summary>
    public int MaxRooms { get; init; } = 8_000;

    /// <summary>Most bytes of properties and objects all rooms together hold; 0 for no cap.</summary>
    public long MaxHeldBytes { get; init; } = 256L << 20;

    /// <summary>
    /// In random matchmaking, most seats of one room taken from one network address; 0 for no limit. Players behind
    /// one shared address meet by a room's code instead. The server program sets <see cref="PublicSeatsPerAddress"/>
    /// unless it serves this machine only; a game hosting on its local network keeps no limit.
    /// </summary>
    public int SeatsPerAddress { get; init; }

    /// <summary>
    /// Room codes one network address may try and miss at once; then <see cref="CodeMissesPerAddressPerHour"/>. A code
    /// that finds its room costs nothing.
    /// </summary>
    public double CodeMissesPerAddressBurst { get; init; } = 10;

    /// <summary>Room codes one network address may miss an hour, on average, once its first ones are used.</summary>
    public double CodeMissesPerAddressPerHour { get; init; } = 10;

    /// <summary>
    /// Room codes every address together may try and miss at once; then <see cref="CodeMissesPerHour"/>. This is what
    /// holds a guesser with many addresses: the README gives the arithmetic.
    /// </summary>
    public double CodeMissesBurst { get; init; } = 40;

    /// <summary>Room codes every address together may miss an hour, on average.</summary>
    public double CodeMissesPerHour { get; init; } = 40;

    /// <summary>
    /// How long after a room's line-up (its first scene load once full and closed) every player must have played (sent
    /// his character's stream); a room where some never did is broken up, the players who played sent back to
    /// matchmaking with a notice. The line-up lasts 5 s and the stage streams at once.
    /// </summary>
    public TimeSpan PlayCheck { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long an address whose connection filled a room and never played is refused matchmaking.</summary>
    public TimeSpan NeverPlayedBan { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>The connect rate per address of a server on the internet.</summary>
    public const double PublicConnectsPerAddressPerSecond = 20;

    /// <summary>The seats per address and room of a server on the internet.</summary>
    public const int PublicSeatsPerAddress = 1;

    /// <summary>Log lines of one kind per second, on average; the rest are counted.</summary>
    public double LogLinesPerSecond { get; init; } = 10;

    /// <summary>Log lines of one kind in one burst.</summary>
    public double LogBurst { get; init; } = 50;
}
