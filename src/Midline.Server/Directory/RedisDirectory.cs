using System.Security.Cryptography;
using System.Text;
using Midline.Net.Protocol;
using StackExchange.Redis;

namespace Midline.Server.Directory;

/// <summary>
/// The shared directory in Redis. Each decision is one server-side script, so presses on different servers at the same
/// moment see one another's seats. A server announces itself with a key that lives 3 s and is renewed every second;
/// every server sweeps out the servers whose key has lapsed, with their rooms, so a dead server is gone within 4 s.
/// Tickets are 128 random bits known only to the store (a device cannot make one up), kept 5 s for the one server they
/// name, and taken with GETDEL, so a second use finds nothing. Secrets and tickets are stored only as their hashes.
/// </summary>
public sealed class RedisDirectory : ISharedDirectory
{
    /// <summary>How long a server's announcement lives without a heartbeat.</summary>
    public static readonly TimeSpan ServerLife = TimeSpan.FromSeconds(3);

    /// <summary>How long a ticket may wait for its device.</summary>
    public static readonly TimeSpan TicketLife = TimeSpan.FromSeconds(5);

    /// <summary>How long a closed room's code is remembered, so a late friend hears it has closed.</summary>
    public static readonly TimeSpan EndedCodeMemory = TimeSpan.FromHours(1);

    private const string P = "midline:";

    // A room: midline:room:ID {server, version, size, taken, open, code}; open rooms of random matchmaking by taken
    // seats in midline:open:VERSION; a server's rooms in midline:rooms:SERVER; living servers by free rooms in
    // midline:servers, each announced by midline:server:SERVER (its public address, short-lived).
    private const string Drop = """
        local function drop(rid)
          local r = redis.call('HMGET', 'midline:room:' .. rid, 'version', 'code', 'server')
          if not r[1] then return end
          redis.call('ZREM', 'midline:open:' .. r[1], rid)
          if r[2] and r[2] ~= '' then
            redis.call('DEL', 'midline:code:' .. r[2])
            redis.call('SET', 'midline:ended:' .. r[2], '1', 'EX', ARGV[#ARGV])
          end
          redis.call('SREM', 'midline:rooms:' .. r[3], rid)
          redis.call('DEL', 'midline:room:' .. rid)
        end
        """;

    private const string NewRoom = """
        local function newroom(version, size, me, code)
          local server, address = me, redis.call('GET', 'midline:server:' .. me)
          for _, id in ipairs(redis.call('ZREVRANGE', 'midline:servers', 0, 15)) do
            local a = redis.call('GET', 'midline:server:' .. id)
            if a then server, address = id, a break end
          end
          if not address then return nil end
          local rid = server .. '-' .. redis.call('INCR', 'midline:nextroom')
          redis.call('HSET', 'midline:room:' .. rid, 'server', server, 'version', version, 'size', size, 'taken', 1, 'open', '1', 'code', code)
          redis.call('SADD', 'midline:rooms:' .. server, rid)
          redis.call('ZINCRBY', 'midline:servers', -1, server)
          if code == '' then redis.call('ZADD', 'midline:open:' .. version, 1, rid) end
          return {rid, server, address}
        end
        """;

    // ARGV: version, size, this server, the device's address, seats one address may take in a room (0: any).
    private const string FindSeatScript = NewRoom + """

        local version, size, me, from, most = ARGV[1], tonumber(ARGV[2]), ARGV[3], 'a:' .. ARGV[4], tonumber(ARGV[5])
        local open = 'midline:open:' .. version
        for _, rid in ipairs(redis.call('ZREVRANGE', open, 0, 63)) do
          local key = 'midline:room:' .. rid
          local r = redis.call('HMGET', key, 'server', 'taken', 'size', 'open', from)
          local address = r[1] and redis.call('GET', 'midline:server:' .. r[1])
          if address and r[4] == '1' and tonumber(r[2]) < tonumber(r[3]) then
            if most == 0 or tonumber(r[5] or '0') < most then
              local taken = redis.call('HINCRBY', key, 'taken', 1)
              redis.call('HINCRBY', key, from, 1)
              if taken >= tonumber(r[3]) then redis.call('ZREM', open, rid) else redis.call('ZADD', open, taken, rid) end
              return {rid, r[1], address}
            end
          else
            redis.call('ZREM', open, rid)
          end
        end
        local seat = newroom(version, size, me, '')
        if seat then redis.call('HSET', 'midline:room:' .. seat[1], from, 1) end
        return seat
        """;

    // ARGV: version, size, this server, code.
    private const string NewCodeScript = NewRoom + """

        if redis.call('EXISTS', 'midline:code:' .. ARGV[4]) == 1 or redis.call('EXISTS', 'midline:ended:' .. ARGV[4]) == 1 then return {} end
        local seat = newroom(ARGV[1], tonumber(ARGV[2]), ARGV[3], ARGV[4])
        if not seat then return nil end
        redis.call('SET', 'midline:code:' .. ARGV[4], seat[1])
        return seat
        """;

    // ARGV: code, version.
    private const string SeatByCodeScript = """
        local rid = redis.call('GET', 'midline:code:' .. ARGV[1])
        if not rid then
          if redis.call('EXISTS', 'midline:ended:' .. ARGV[1]) == 1 then return {'expired'} end
          return {'unknown'}
        end
        local key = 'midline:room:' .. rid
        local r = redis.call('HMGET', key, 'server', 'version', 'taken', 'size', 'open')
        local address = r[1] and redis.call('GET', 'midline:server:' .. r[1])
        if not address or r[2] ~= ARGV[2] then return {'unknown'} end
        if r[5] ~= '1' or tonumber(r[3]) >= tonumber(r[4]) then return {'full'} end
        redis.call('HINCRBY', key, 'taken', 1)
        return {'ok', rid, r[1], address}
        """;

    private const string Free = """
        local function free(rid, from)
          local key = 'midline:room:' .. rid
          local r = redis.call('HMGET', key, 'version', 'taken', 'size', 'open', 'code')
          if not r[1] then return 0 end
          local taken = math.max(0, tonumber(r[2]) - 1)
          redis.call('HSET', key, 'taken', taken)
          if from ~= '' and redis.call('HINCRBY', key, 'a:' .. from, -1) <= 0 then redis.call('HDEL', key, 'a:' .. from) end
          if r[4] == '1' and r[5] == '' and taken < tonumber(r[3]) then redis.call('ZADD', 'midline:open:' .. r[1], taken, rid) end
          return 1
        end
        local function nowms()
          local t = redis.call('TIME')
          return tonumber(t[1]) * 1000 + math.floor(tonumber(t[2]) / 1000)
        end
        """;

    // ARGV: room, the address whose seat it was ('' if not known).
    private const string FreeSeatScript = Free + """

        return free(ARGV[1], ARGV[2])
        """;

    // ARGV: the ticket's hash, its grant, its life in ms, the room, the device's address, '1' for a seat taken for it.
    // A seat taken for a device that never comes is given back by the heartbeat's sweep once the ticket has lapsed.
    private const string IssueScript = Free + """

        redis.call('SET', 'midline:ticket:' .. ARGV[1], ARGV[2], 'PX', ARGV[3])
        if ARGV[6] == '1' then
          redis.call('ZADD', 'midline:pending', nowms() + tonumber(ARGV[3]), ARGV[1])
          redis.call('HSET', 'midline:pendingseat', ARGV[1], ARGV[4] .. '\n' .. ARGV[5])
        end
        return 1
        """;

    // ARGV: the ticket's hash, this server. Used up wherever it is shown; its seat counts as taken only where it was meant.
    private const string ClaimScript = """
        local grant = redis.call('GETDEL', 'midline:ticket:' .. ARGV[1])
        if grant and string.sub(grant, 1, #ARGV[2] + 1) == ARGV[2] .. '\n' then
          redis.call('ZREM', 'midline:pending', ARGV[1])
          redis.call('HDEL', 'midline:pendingseat', ARGV[1])
        end
        return grant
        """;

    // ARGV: room, '1' or '0'.
    private const string SetOpenScript = """
        local key = 'midline:room:' .. ARGV[1]
        local r = redis.call('HMGET', key, 'version', 'taken', 'size', 'code')
        if not r[1] then return 0 end
        redis.call('HSET', key, 'open', ARGV[2])
        if ARGV[2] == '1' and r[4] == '' and tonumber(r[2]) < tonumber(r[3]) then
          redis.call('ZADD', 'midline:open:' .. r[1], tonumber(r[2]), ARGV[1])
        else
          redis.call('ZREM', 'midline:open:' .. r[1], ARGV[1])
        end
        return 1
        """;

    // ARGV: room, ended-code memory.
    private const string UnlistScript = Drop + """

        local server = redis.call('HGET', 'midline:room:' .. ARGV[1], 'server')
        if not server then return 0 end
        drop(ARGV[1])
        if redis.call('ZSCORE', 'midline:servers', server) then redis.call('ZINCRBY', 'midline:servers', 1, server) end
        return 1
        """;

    // ARGV: hash of the secret.
    private const string SeatOfScript = """
        local rid = redis.call('GET', 'midline:seat:' .. ARGV[1])
        if not rid then return nil end
        local r = redis.call('HMGET', 'midline:room:' .. rid, 'server', 'code')
        local address = r[1] and redis.call('GET', 'midline:server:' .. r[1])
        if not address then return nil end
        return {rid, r[1], address, r[2]}
        """;

    // ARGV: this server, its address, its free rooms, its life in ms, ended-code memory.
    private const string HeartbeatScript = Drop + "\n" + Free + """

        for _, h in ipairs(redis.call('ZRANGEBYSCORE', 'midline:pending', '-inf', nowms(), 'LIMIT', 0, 1000)) do
          local seat = redis.call('HGET', 'midline:pendingseat', h)
          redis.call('ZREM', 'midline:pending', h)
          redis.call('HDEL', 'midline:pendingseat', h)
          if seat then
            local cut = string.find(seat, '\n', 1, true)
            free(string.sub(seat, 1, cut - 1), string.sub(seat, cut + 1))
          end
        end

        redis.call('SET', 'midline:server:' .. ARGV[1], ARGV[2], 'PX', ARGV[4])
        redis.call('ZADD', 'midline:servers', tonumber(ARGV[3]), ARGV[1])
        local gone = 0
        for _, id in ipairs(redis.call('ZRANGE', 'midline:servers', 0, -1)) do
          if redis.call('EXISTS', 'midline:server:' .. id) == 0 then
            for _, rid in ipairs(redis.call('SMEMBERS', 'midline:rooms:' .. id)) do drop(rid) end
            redis.call('DEL', 'midline:rooms:' .. id)
            redis.call('ZREM', 'midline:servers', id)
            gone = gone + 1
          end
        end
        return gone
        """;

    private readonly ConnectionMultiplexer _redis;
    private readonly IDatabase _db;
    private readonly string _address;
    private readonly Action<string> _log;
    private readonly Lock _stateGate = new();
    private bool _available = true;
    private long _operations;

    private RedisDirectory(ConnectionMultiplexer redis, string address, Action<string> log)
    {
        _redis = redis;
        _db = redis.GetDatabase();
        _address = address;
        _log = log;
        ServerId = Convert.ToHexString(RandomNumberGenerator.GetBytes(4)).ToLowerInvariant();
    }

    /// <inheritdoc />
    public string ServerId { get; }

    /// <inheritdoc />
    public bool Available
    {
        get
        {
            lock (_stateGate)
            {
                return _available;
            }
        }
    }

    /// <summary>Calls made to Redis so far (each script is one).</summary>
    public long Operations => Interlocked.Read(ref _operations);

    /// <summary>
    /// Connects to the Redis at <paramref name="store"/>; this server is reached by devices at <paramref name="publicAddress"/>.
    /// A store that cannot be reached now is tried again in the background; until then the server decides alone.
    /// </summary>
    public static RedisDirectory Connect(DirectoryAddress store, DirectoryAddress publicAddress, Action<string> log, string? password = null)
    {
        var options = new ConfigurationOptions
        {
            Password = string.IsNullOrEmpty(password) ? null : password,
            EndPoints = { { store.Host, store.Port } },
            AbortOnConnectFail = false,
            ConnectTimeout = 1000,
            SyncTimeout = 1000,
            AsyncTimeout = 1000,
            ConnectRetry = 1,
            KeepAlive = 1,
            ReconnectRetryPolicy = new LinearRetry(500),

            // A call while the store is away fails at once instead of queueing behind the reconnect: a device waits for
            // its seat, and this server can seat it alone.
            BacklogPolicy = BacklogPolicy.FailFast,
        };
        return new RedisDirectory(ConnectionMultiplexer.Connect(options), publicAddress.ToString(), log);
    }

    /// <inheritdoc />
    public SharedSeat FindSeat(string version, int size, string address, int seatsPerAddress) =>
        SeatFrom(Run(FindSeatScript, version, size, ServerId, address, seatsPerAddress), null) ?? throw new DirectoryUnavailableException("this server is not announced yet");

    /// <inheritdoc />
    public SharedSeat NewCodeRoom(string version, int size)
    {
        for (var attempt = 0; attempt < 32; attempt++)
        {
            var code = NewCode();
            var result = Run(NewCodeScript, version, size, ServerId, code);
            if (result.IsNull)
            {
                throw new DirectoryUnavailableException("this server is not announced yet");
            }

            if (((RedisResult[])result!).Length > 0)
            {
                return SeatFrom(result, code)!;
            }
        }

        throw new DirectoryUnavailableException("no free room code found");
    }

    /// <inheritdoc />
    public (SharedSeat? Seat, RoomRefusal Refusal) SeatByCode(string code, string version)
    {
        var r = (RedisResult[])Run(SeatByCodeScript, code, version)!;
        return (string?)r[0] switch
        {
            "ok" => (new SharedSeat((string)r[1]!, (string)r[2]!, (string)r[3]!, code), RoomRefusal.UnknownCode),
            "expired" => (null, RoomRefusal.CodeExpired),
            "full" => (null, RoomRefusal.RoomFull),
            _ => (null, RoomRefusal.UnknownCode),
        };
    }

    /// <inheritdoc />
    public SharedSeat? SeatOf(string secret)
    {
        var result = Run(SeatOfScript, Hash(secret));
        if (result.IsNull)
        {
            return null;
        }

        var r = (RedisResult[])result!;
        var code = (string?)r[3];
        return new SharedSeat((string)r[0]!, (string)r[1]!, (string)r[2]!, string.IsNullOrEmpty(code) ? null : code);
    }

    /// <inheritdoc />
    public void FreeSeat(string roomId, string address) => Post(FreeSeatScript, roomId, address);

    /// <inheritdoc />
    public void SetOpen(string roomId, bool open) => Post(SetOpenScript, roomId, open ? "1" : "0");

    /// <inheritdoc />
    public void Unlist(string roomId) => Post(UnlistScript, roomId, (long)EndedCodeMemory.TotalSeconds);

    /// <inheritdoc />
    public void KeepSeat(string secret, string roomId) =>
        Guard(() => _db.StringSet(P + "seat:" + Hash(secret), roomId, TimeSpan.FromDays(1), flags: CommandFlags.FireAndForget));

    /// <inheritdoc />
    public void ForgetSeat(string secret) => Guard(() => _db.KeyDelete(P + "seat:" + Hash(secret), CommandFlags.FireAndForget));

    /// <inheritdoc />
    public string IssueTicket(SharedSeat seat, string secretHash, string address)
    {
        var ticket = "R" + Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        var grant = string.Join('\n', seat.ServerId, seat.RoomId, secretHash, seat.Code ?? "");
        Run(IssueScript, Hash(ticket), grant, (long)TicketLife.TotalMilliseconds, seat.RoomId, seat.Code is null ? address : "", secretHash.Length == 0 ? "1" : "0");
        return ticket;
    }

    /// <inheritdoc />
    public SharedTicket? Claim(string ticket)
    {
        if (ticket.Length != 33 || ticket[0] != 'R')
        {
            return null;
        }

        var grant = (string?)Run(ClaimScript, Hash(ticket), ServerId);
        if (grant?.Split('\n') is not [var server, var room, var secretHash, var code] || server != ServerId)
        {
            return null;
        }

        return new SharedTicket(room, secretHash, code.Length == 0 ? null : code);
    }

    /// <inheritdoc />
    public void Heartbeat(int freeRooms)
    {
        try
        {
            Run(HeartbeatScript, ServerId, _address, freeRooms, (long)ServerLife.TotalMilliseconds, (long)EndedCodeMemory.TotalSeconds);
        }
        catch (DirectoryUnavailableException)
        {
            // Said once, by Run.
        }
    }

    /// <summary>The hash under which a secret or a ticket is stored.</summary>
    public static string Hash(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    /// <inheritdoc />
    public void Dispose()
    {
        try
        {
            if (_redis.IsConnected)
            {
                // Gone at once rather than after the announcement lapses: new joins go elsewhere now.
                _db.KeyDelete(P + "server:" + ServerId);
            }
        }
        catch (RedisException)
        {
        }

        _redis.Dispose();
    }

    private static SharedSeat? SeatFrom(RedisResult result, string? code)
    {
        if (result.IsNull)
        {
            return null;
        }

        var r = (RedisResult[])result!;
        return new SharedSeat((string)r[0]!, (string)r[1]!, (string)r[2]!, code);
    }

    private RedisResult Run(string script, params RedisValue[] args) => Guard(() => _db.ScriptEvaluate(script, null, args));

    private void Post(string script, params RedisValue[] args) => Guard(() => _db.ScriptEvaluate(script, null, args, CommandFlags.FireAndForget));

    private T Guard<T>(Func<T> call)
    {
        Interlocked.Increment(ref _operations);
        try
        {
            var result = call();
            Reached(true, null);
            return result;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Reached(false, e);
            throw new DirectoryUnavailableException("the directory cannot be reached", e);
        }
    }

    // The change is logged once each way, however many calls fail meanwhile.
    private void Reached(bool reached, Exception? error)
    {
        lock (_stateGate)
        {
            if (_available == reached)
            {
                return;
            }

            _available = reached;
        }

        _log(reached
            ? $"directory reachable again: server {ServerId} announced at {_address}; new joins are shared again"
            : $"directory unreachable ({error?.GetType().Name}: {error?.Message}): running rooms go on, new joins are served on this server alone");
    }

    private static string NewCode()
    {
        Span<char> code = stackalloc char[NetLimits.RoomCodeLength];
        for (var i = 0; i < code.Length; i++)
        {
            code[i] = NetLimits.RoomCodeAlphabet[RandomNumberGenerator.GetInt32(NetLimits.RoomCodeAlphabet.Length)];
        }

        return new string(code);
    }
}
