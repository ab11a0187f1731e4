using System.Security.Cryptography;
using System.Text;
using Midline.Net.Protocol;
using StackExchange.Redis;

namespace Midline.Server.Directory;

/// <summary>
/// The shared directory in Redis. Random matchmaking is the seating rule's over the rooms this store lists; a claim is
/// taken only if no open room of its version changed since they were listed, so presses on different servers at the
/// same moment see one another's seats. Every other decision is one server-side script. A server announces itself
/// with a key that lives 3 s and is renewed every second; every server sweeps out the servers whose key has lapsed,
/// with their rooms, so a dead server is gone within 4 s.
/// Tickets are 128 random bits known only to the store (a device cannot make one up), kept 5 s for the one server they
/// name, and taken only by that server, so a second use finds nothing and one shown to another server stays for the right one. Secrets and tickets are stored only as their hashes.
/// </summary>
public sealed class RedisDirectory : ISharedDirectory
{
    /// <summary>How long a server's announcement lives without a heartbeat.</summary>
    public static readonly TimeSpan ServerLife = TimeSpan.FromSeconds(3);

    private const string P = "midline:";

    // A room: midline:room:ID {server, version, size, taken, claims, open, code, and a:ADDRESS: that address's seats and
    // claims in a room of random matchmaking}; its number (the N of SERVER-N) tells its age. Rooms of random matchmaking
    // that are open with a seat not taken, by age, in midline:open:VERSION; midline:gen:VERSION counts the changes to
    // them that can change a seating decision; how many open rooms of random matchmaking each address waits in, in
    // midline:waiting:VERSION; a server's rooms in midline:rooms:SERVER; living servers by free rooms in
    // midline:servers, each announced by midline:server:SERVER (its public address, short-lived).
    private const string Rooms = """
        local function fields(key)
          local all, t = redis.call('HGETALL', key), {}
          for i = 1, #all, 2 do t[all[i]] = all[i + 1] end
          return t
        end
        local function touch(version)
          redis.call('INCR', 'midline:gen:' .. version)
        end
        local function waits(version, field, by)
          local key = 'midline:waiting:' .. version
          if redis.call('HINCRBY', key, field, by) <= 0 then redis.call('HDEL', key, field) end
        end
        -- Every address of a room of random matchmaking waits in it while it is open.
        local function waitall(t, by)
          if t.open ~= '1' or t.code ~= '' then return end
          for k, _ in pairs(t) do
            if string.sub(k, 1, 2) == 'a:' then waits(t.version, k, by) end
          end
        end
        -- A room of random matchmaking is listed for seating while it is open with a seat not taken.
        local function list(rid, t)
          if t.code ~= '' then return end
          local open = 'midline:open:' .. t.version
          if t.open == '1' and tonumber(t.taken) < tonumber(t.size) then
            redis.call('ZADD', open, tonumber(string.match(rid, '(%d+)$')), rid)
          else
            redis.call('ZREM', open, rid)
          end
          touch(t.version)
        end
        local function drop(rid)
          local t = fields('midline:room:' .. rid)
          if not t.version then return end
          waitall(t, -1)
          if t.code ~= '' then
            redis.call('DEL', 'midline:code:' .. t.code)
            redis.call('SET', 'midline:ended:' .. t.code, '1', 'EX', ARGV[#ARGV])
          else
            redis.call('ZREM', 'midline:open:' .. t.version, rid)
            touch(t.version)
          end
          redis.call('SREM', 'midline:rooms:' .. t.server, rid)
          redis.call('DEL', 'midline:room:' .. rid)
        end
        -- A seat ('taken') or a claim ('claims') of the room is given back; with no field named, what a ticket held: a
        -- claim in random matchmaking, a seat in a room by code.
        local function free(rid, from, field)
          local key = 'midline:room:' .. rid
          local t = fields(key)
          if not t.version then return 0 end
          field = field or (t.code == '' and 'claims' or 'taken')
          t[field] = tostring(math.max(0, tonumber(t[field] or '0') - 1))
          redis.call('HSET', key, field, t[field])
          local seats = from ~= '' and tonumber(t['a:' .. from])
          if seats and seats <= 1 then
            redis.call('HDEL', key, 'a:' .. from)
            if t.open == '1' and t.code == '' then waits(t.version, 'a:' .. from, -1) end
          elseif seats then
            redis.call('HINCRBY', key, 'a:' .. from, -1)
          end
          list(rid, t)
          return 1
        end
        local function nowms()
          local t = redis.call('TIME')
          return tonumber(t[1]) * 1000 + math.floor(tonumber(t[2]) / 1000)
        end
        """;

    // A server is given players by the others only once one of them has reached it at the address it announces
    // (midline:reached:SERVER holds that address while the check is fresh), and not while this server avoids it (a device
    // it sent there could not reach it: midline:avoid:THIS, by when, in ms). A server's own rooms are its own choice.
    private const string Trust = """

        local trust = {}
        local function trusted(id, me)
          if id == me then return redis.call('EXISTS', 'midline:server:' .. id) == 1 end
          if trust[id] ~= nil then return trust[id] end
          local a = redis.call('GET', 'midline:server:' .. id)
          local ok = a ~= false and redis.call('GET', 'midline:reached:' .. id) == a
          if ok then
            local avoid = redis.call('ZSCORE', 'midline:avoid:' .. me, id)
            ok = not avoid or tonumber(avoid) < nowms()
          end
          trust[id] = ok
          return ok
        end
        """;

    private const string NewRoom = """

        local function newroom(version, size, me, code, taken, claims)
          local server, address = me, redis.call('GET', 'midline:server:' .. me)
          for _, id in ipairs(redis.call('ZREVRANGE', 'midline:servers', 0, 15)) do
            local a = redis.call('GET', 'midline:server:' .. id)
            if a and trusted(id, me) then server, address = id, a break end
          end
          if not address then return nil end
          local n = redis.call('INCR', 'midline:nextroom')
          local rid = server .. '-' .. n
          redis.call('HSET', 'midline:room:' .. rid, 'server', server, 'version', version, 'size', size, 'taken', taken, 'claims', claims, 'open', '1', 'code', code)
          redis.call('SADD', 'midline:rooms:' .. server, rid)
          redis.call('ZINCRBY', 'midline:servers', -1, server)
          if code == '' then
            redis.call('ZADD', 'midline:open:' .. version, n, rid)
            touch(version)
          end
          return {rid, server, address}
        end
        """;

    // The open rooms of random matchmaking of a version on living servers, oldest first, as the seating rule weighs them:
    // {generation, {{room, taken, claims, size[, address, seats]...}...}, {address, open rooms it waits in, ...}}, the
    // addresses only when asked for.
    private const string View = """

        local function view(version, full, me)
          local open, rooms, names, seen = 'midline:open:' .. version, {}, {}, {}
          local gen = redis.call('GET', 'midline:gen:' .. version) or '0'
          for _, rid in ipairs(redis.call('ZRANGE', open, 0, -1)) do
            local t = fields('midline:room:' .. rid)
            local live = t.server and trusted(t.server, me)
            if live and t.open == '1' and tonumber(t.taken) < tonumber(t.size) then
              local room = {rid, t.taken, t.claims or '0', t.size}
              if full then
                for k, v in pairs(t) do
                  if string.sub(k, 1, 2) == 'a:' then
                    room[#room + 1] = string.sub(k, 3)
                    room[#room + 1] = v
                    if not seen[k] then
                      seen[k] = true
                      names[#names + 1] = k
                    end
                  end
                end
              end
              rooms[#rooms + 1] = room
            elseif not t.server then
              redis.call('ZREM', open, rid)
            end
          end
          local waiting = {}
          for first = 1, #names, 1000 do
            local last = math.min(#names, first + 999)
            local w = redis.call('HMGET', 'midline:waiting:' .. version, unpack(names, first, last))
            for i = first, last do
              waiting[#waiting + 1] = string.sub(names[i], 3)
              waiting[#waiting + 1] = w[i - first + 1] or '0'
            end
          end
          return {gen, rooms, waiting}
        end
        """;

    // ARGV: version, '1' with addresses, this server.
    private const string ListScript = Rooms + Trust + View + """

        return view(ARGV[1], ARGV[2] == '1', ARGV[3])
        """;

    // ARGV: version, size, this server, the device's address, the generation the decision was made on (-1: on no open
    // room at all), the room ('' for a new one), '1' with addresses. A claim made on rooms that have changed since, or
    // in a room whose server no longer answers, is not made: the rooms as they stand come back instead ({'stale', view}).
    private const string ClaimSeatScript = Rooms + Trust + NewRoom + View + """

        local version, size, me, from, seen, rid = ARGV[1], tonumber(ARGV[2]), ARGV[3], 'a:' .. ARGV[4], ARGV[5], ARGV[6]
        local full = ARGV[7] == '1'
        if seen == '-1' then
          if redis.call('ZCARD', 'midline:open:' .. version) > 0 then return {'stale', view(version, full, me)} end
        elseif (redis.call('GET', 'midline:gen:' .. version) or '0') ~= seen then
          return {'stale', view(version, full, me)}
        end
        if rid == '' then
          local seat = newroom(version, size, me, '', 0, 1)
          if not seat then return nil end
          redis.call('HSET', 'midline:room:' .. seat[1], from, 1)
          waits(version, from, 1)
          return {'ok', seat[1], seat[2], seat[3]}
        end
        local key = 'midline:room:' .. rid
        local server = redis.call('HGET', key, 'server')
        local address = server and trusted(server, me) and redis.call('GET', 'midline:server:' .. server)
        if not address then return {'stale', view(version, full, me)} end
        redis.call('HINCRBY', key, 'claims', 1)
        if redis.call('HINCRBY', key, from, 1) == 1 then waits(version, from, 1) end
        touch(version)
        return {'ok', rid, server, address}
        """;

    // ARGV: room. A claim became a seat: only a room's last seat taken changes a seating decision.
    private const string SeatedScript = Rooms + """

        local key = 'midline:room:' .. ARGV[1]
        local r = redis.call('HMGET', key, 'version', 'claims', 'size', 'code')
        if not r[1] then return 0 end
        local taken = redis.call('HINCRBY', key, 'taken', 1)
        if tonumber(r[2] or '0') > 0 then redis.call('HINCRBY', key, 'claims', -1) end
        if r[4] == '' and (taken >= tonumber(r[3]) or tonumber(r[2] or '0') == 0) then
          list(ARGV[1], {version = r[1], taken = taken, size = r[3], open = redis.call('HGET', key, 'open'), code = r[4]})
        end
        return 1
        """;

    // ARGV: version, size, this server, code.
    private const string NewCodeScript = Rooms + Trust + NewRoom + """

        if redis.call('EXISTS', 'midline:code:' .. ARGV[4]) == 1 or redis.call('EXISTS', 'midline:ended:' .. ARGV[4]) == 1 then return {} end
        local seat = newroom(ARGV[1], tonumber(ARGV[2]), ARGV[3], ARGV[4], 1, 0)
        if not seat then return nil end
        redis.call('SET', 'midline:code:' .. ARGV[4], seat[1])
        return seat
        """;

    // ARGV: code, version, this server.
    private const string SeatByCodeScript = Rooms + Trust + """

        local rid = redis.call('GET', 'midline:code:' .. ARGV[1])
        if not rid then
          if redis.call('EXISTS', 'midline:ended:' .. ARGV[1]) == 1 then return {'expired'} end
          return {'unknown'}
        end
        local key = 'midline:room:' .. rid
        local r = redis.call('HMGET', key, 'server', 'version', 'taken', 'size', 'open')
        local address = r[1] and trusted(r[1], ARGV[3]) and redis.call('GET', 'midline:server:' .. r[1])
        if not address or r[2] ~= ARGV[2] then return {'unknown'} end
        if r[5] ~= '1' or tonumber(r[3]) >= tonumber(r[4]) then return {'full'} end
        redis.call('HINCRBY', key, 'taken', 1)
        return {'ok', rid, r[1], address}
        """;

    // ARGV: code, version, this server. A watcher's look-up: the room until it closes, full or playing, and no seat taken.
    private const string WatchByCodeScript = Rooms + Trust + """

        local rid = redis.call('GET', 'midline:code:' .. ARGV[1])
        if not rid then return {} end
        local r = redis.call('HMGET', 'midline:room:' .. rid, 'server', 'version')
        local address = r[1] and trusted(r[1], ARGV[3]) and redis.call('GET', 'midline:server:' .. r[1])
        if not address or r[2] ~= ARGV[2] then return {} end
        return {rid, r[1], address}
        """;

    // ARGV: room, the address whose seat it was ('' if not known).
    private const string FreeSeatScript = Rooms + """

        return free(ARGV[1], ARGV[2], 'taken')
        """;

    // ARGV: room, the address whose claim it was.
    private const string UnclaimScript = Rooms + """

        return free(ARGV[1], ARGV[2], 'claims')
        """;

    // ARGV: the ticket's hash, its grant, its life in ms, the room, the device's address, '1' for a seat taken for it.
    // A seat taken for a device that never comes is given back by the heartbeat's sweep once the ticket has lapsed.
    private const string IssueScript = Rooms + """

        redis.call('SET', 'midline:ticket:' .. ARGV[1], ARGV[2], 'PX', ARGV[3])
        if ARGV[6] == '1' then
          redis.call('ZADD', 'midline:pending', nowms() + tonumber(ARGV[3]), ARGV[1])
          redis.call('HSET', 'midline:pendingseat', ARGV[1], ARGV[4] .. '\n' .. ARGV[5])
        end
        return 1
        """;

    // ARGV: the ticket's hash, this server. Used up only by the server it names: shown to another, it stays for the right one.
    private const string ClaimScript = """
        local grant = redis.call('GET', 'midline:ticket:' .. ARGV[1])
        if grant and string.sub(grant, 1, #ARGV[2] + 1) == ARGV[2] .. '\n' then
          redis.call('DEL', 'midline:ticket:' .. ARGV[1])
          redis.call('ZREM', 'midline:pending', ARGV[1])
          redis.call('HDEL', 'midline:pendingseat', ARGV[1])
        end
        return grant
        """;

    // ARGV: room, '1' or '0'.
    private const string SetOpenScript = Rooms + """

        local key = 'midline:room:' .. ARGV[1]
        local t = fields(key)
        if not t.version then return 0 end
        if t.open ~= ARGV[2] then
          waitall(t, -1)
          t.open = ARGV[2]
          waitall(t, 1)
        end
        redis.call('HSET', key, 'open', ARGV[2])
        list(ARGV[1], t)
        return 1
        """;

    // ARGV: room, ended-code memory.
    private const string UnlistScript = Rooms + """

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

    // ARGV: this server, its address, its free rooms, its life in ms, ended-code memory. -1 when the directory does not
    // know this server: it is announced again with its rooms instead (PublishScript).
    private const string HeartbeatScript = Rooms + """

        for _, h in ipairs(redis.call('ZRANGEBYSCORE', 'midline:pending', '-inf', nowms(), 'LIMIT', 0, 1000)) do
          local seat = redis.call('HGET', 'midline:pendingseat', h)
          redis.call('ZREM', 'midline:pending', h)
          redis.call('HDEL', 'midline:pendingseat', h)
          if seat then
            local cut = string.find(seat, '\n', 1, true)
            free(string.sub(seat, 1, cut - 1), string.sub(seat, cut + 1))
          end
        end

        if redis.call('EXISTS', 'midline:server:' .. ARGV[1]) == 0 then return -1 end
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

    // The other living servers, the addresses they announce, and whether one has been reached there: {server, address,
    // '1' or '0', ...}.
    private const string PeersScript = """
        local peers = {}
        for _, id in ipairs(redis.call('ZRANGE', 'midline:servers', 0, -1)) do
          local a = id ~= ARGV[1] and redis.call('GET', 'midline:server:' .. id)
          if a then
            peers[#peers + 1] = id
            peers[#peers + 1] = a
            peers[#peers + 1] = redis.call('GET', 'midline:reached:' .. id) == a and '1' or '0'
          end
        end
        return peers
        """;

    // ARGV: the server reached, the address it was reached at, how long the check stands in ms. Marked only while that
    // server still announces that address.
    private const string ReachedScript = """
        if redis.call('GET', 'midline:server:' .. ARGV[1]) ~= ARGV[2] then return 0 end
        redis.call('SET', 'midline:reached:' .. ARGV[1], ARGV[2], 'PX', ARGV[3])
        return 1
        """;

    // ARGV: this server, the server to avoid, until when (ms from now).
    private const string AvoidScript = Rooms + """

        local key = 'midline:avoid:' .. ARGV[1]
        redis.call('ZADD', key, nowms() + tonumber(ARGV[3]), ARGV[2])
        redis.call('ZREMRANGEBYSCORE', key, '-inf', nowms())
        redis.call('PEXPIRE', key, ARGV[3])
        return 1
        """;

    // ARGV: this server, its address, its free rooms, its life in ms, the highest room number it holds, the number of
    // rooms; then for each room its name ('' for none yet), version, size, taken, claims, open, code, the number of its
    // addresses and of its kept seats, each address with its seats, and each kept seat's hash; last, ended-code memory.
    // Whatever the directory still has of this server goes first, so what it holds is published whole and once.
    private const string PublishScript = Rooms + """

        local me = ARGV[1]
        for _, rid in ipairs(redis.call('SMEMBERS', 'midline:rooms:' .. me)) do drop(rid) end
        redis.call('DEL', 'midline:rooms:' .. me)
        redis.call('SET', 'midline:server:' .. me, ARGV[2], 'PX', ARGV[4])
        redis.call('ZADD', 'midline:servers', tonumber(ARGV[3]), me)

        -- Rooms made from here on are numbered past every room this server holds.
        if tonumber(redis.call('GET', 'midline:nextroom') or '0') < tonumber(ARGV[5]) then redis.call('SET', 'midline:nextroom', ARGV[5]) end
        local ids, i = {}, 7
        for n = 1, tonumber(ARGV[6]) do
          local rid, version, size, taken, claims, open, code = ARGV[i], ARGV[i + 1], ARGV[i + 2], ARGV[i + 3], ARGV[i + 4], ARGV[i + 5], ARGV[i + 6]
          local addresses, seats = tonumber(ARGV[i + 7]), tonumber(ARGV[i + 8])
          local first = i + 9
          i = first + (addresses * 2) + seats
          local other = code ~= '' and redis.call('GET', 'midline:code:' .. code)
          if other and other ~= rid then
            ids[n] = ''
          else
            if rid == '' then rid = me .. '-' .. redis.call('INCR', 'midline:nextroom') end
            local key = 'midline:room:' .. rid
            redis.call('HSET', key, 'server', me, 'version', version, 'size', size, 'taken', taken, 'claims', claims, 'open', open, 'code', code)
            for a = 0, addresses - 1 do
              redis.call('HSET', key, 'a:' .. ARGV[first + (a * 2)], ARGV[first + (a * 2) + 1])
              if open == '1' and code == '' then waits(version, 'a:' .. ARGV[first + (a * 2)], 1) end
            end
            for s = 0, seats - 1 do redis.call('SET', 'midline:seat:' .. ARGV[first + (addresses * 2) + s], rid, 'EX', 86400) end
            redis.call('SADD', 'midline:rooms:' .. me, rid)
            if code ~= '' then
              redis.call('SET', 'midline:code:' .. code, rid)
              redis.call('DEL', 'midline:ended:' .. code)
            else
              list(rid, {version = version, taken = taken, size = size, open = open, code = code})
            end
            ids[n] = rid
          end
        end
        return ids
        """;

    private readonly ConnectionMultiplexer _redis;
    private readonly IDatabase _db;
    private readonly string _address;
    private readonly Action<string, string> _log;
    private readonly Lock _stateGate = new();
    private readonly HashSet<string> _failing = new(StringComparer.Ordinal);
    private bool _available = true;
    private bool _announced;
    private long _operations;

    private RedisDirectory(ConnectionMultiplexer redis, string address, Action<string, string> log)
    {
        _redis = redis;
        _db = redis.GetDatabase();
        _address = address;
        _log = log;
        ServerId = Convert.ToHexString(RandomNumberGenerator.GetBytes(4)).ToLowerInvariant();
    }

    /// <summary>The kind of this directory's log lines, under which the service's log limits hold them.</summary>
    public const string LogKind = "directory";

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
    /// A store that cannot be reached now is tried again in the background; until then the server decides alone. Lines
    /// go to <paramref name="log"/> with their kind (<see cref="LogKind"/>), for the service's log limits.
    /// </summary>
    public static RedisDirectory Connect(DirectoryAddress store, DirectoryAddress publicAddress, Action<string, string> log, string? password = null)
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
    public OpenRooms ListOpenRooms(string version, bool withAddresses) =>
        OpenRoomsFrom(Run("look for a seat", ListScript, version, withAddresses ? "1" : "0", ServerId));

    /// <inheritdoc />
    public SeatClaim ClaimSeat(string version, int size, string? roomId, string address, long generation, bool withAddresses)
    {
        var result = Run("find a seat", ClaimSeatScript, version, size, ServerId, address, generation, roomId ?? "", withAddresses ? "1" : "0");
        if (result.IsNull)
        {
            throw new DirectoryUnavailableException("this server is not announced yet");
        }

        var r = (RedisResult[])result!;
        return (string?)r[0] == "ok"
            ? new SeatClaim(new SharedSeat((string)r[1]!, (string)r[2]!, (string)r[3]!, null), null)
            : new SeatClaim(null, OpenRoomsFrom(r[1]));
    }

    /// <inheritdoc />
    public void Seated(string roomId) => Post(SeatedScript, roomId);

    /// <inheritdoc />
    public void Unclaim(string roomId, string address) => Post(UnclaimScript, roomId, address);

    /// <inheritdoc />
    public SharedSeat NewCodeRoom(string version, int size)
    {
        for (var attempt = 0; attempt < 32; attempt++)
        {
            var code = RoomCode.New();
            var result = Run("new code room", NewCodeScript, version, size, ServerId, code);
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
        var r = (RedisResult[])Run("seat by code", SeatByCodeScript, code, version, ServerId)!;
        return (string?)r[0] switch
        {
            "ok" => (new SharedSeat((string)r[1]!, (string)r[2]!, (string)r[3]!, code), RoomRefusal.UnknownCode),
            "expired" => (null, RoomRefusal.CodeExpired),
            "full" => (null, RoomRefusal.RoomFull),
            _ => (null, RoomRefusal.UnknownCode),
        };
    }

    /// <inheritdoc />
    public SharedSeat? WatchByCode(string code, string version)
    {
        var r = (RedisResult[])Run("watch by code", WatchByCodeScript, code, version, ServerId)!;
        return r.Length == 3 ? new SharedSeat((string)r[0]!, (string)r[1]!, (string)r[2]!, code) : null;
    }

    /// <inheritdoc />
    public SharedSeat? SeatOf(string secret)
    {
        var result = Run("find a kept seat", SeatOfScript, Hash(secret));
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
    public void Unlist(string roomId) => Post(UnlistScript, roomId, (long)RoomCode.EndedMemory.TotalSeconds);

    /// <inheritdoc />
    public void KeepSeat(string secret, string roomId) =>
        Guard("keep a seat", () => _db.StringSet(P + "seat:" + Hash(secret), roomId, TimeSpan.FromDays(1), flags: CommandFlags.FireAndForget));

    /// <inheritdoc />
    public void ForgetSeat(string secret) => Guard("forget a seat", () => _db.KeyDelete(P + "seat:" + Hash(secret), CommandFlags.FireAndForget));

    /// <inheritdoc />
    public string IssueTicket(SharedSeat seat, string secretHash, string address, bool watch = false)
    {
        var ticket = "R" + Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        // A ticket to watch has a fifth field, which a server of an older build refuses rather than seat its holder; it
        // took no seat, so none is given back when it lapses.
        var grant = watch ? string.Join('\n', seat.ServerId, seat.RoomId, "", seat.Code ?? "", "watch")
            : string.Join('\n', seat.ServerId, seat.RoomId, secretHash, seat.Code ?? "");
        Run("issue a ticket", IssueScript, Hash(ticket), grant, (long)Service.RoomService.TicketLife.TotalMilliseconds, seat.RoomId, seat.Code is null ? address : "", secretHash.Length == 0 && !watch ? "1" : "0");
        return ticket;
    }

    /// <inheritdoc />
    public SharedTicket? Claim(string ticket)
    {
        if (ticket.Length != 33 || ticket[0] != 'R')
        {
            return null;
        }

        var grant = (string?)Run("claim a ticket", ClaimScript, Hash(ticket), ServerId);

        // A grant of four fields is a player's; a fifth, "watch", says that its holder only watches.
        var fields = grant?.Split('\n');
        var watch = fields is [_, _, _, _, "watch"];
        if (fields is not [var server, var room, var secretHash, var code, ..] || (fields.Length != 4 && !watch) || server != ServerId)
        {
            return null;
        }

        return new SharedTicket(room, watch ? "" : secretHash, code.Length == 0 ? null : code, watch);
    }

    /// <inheritdoc />
    public bool Heartbeat(int freeRooms)
    {
        try
        {
            return (long)Run("heartbeat", HeartbeatScript, ServerId, _address, freeRooms, (long)ServerLife.TotalMilliseconds, (long)RoomCode.EndedMemory.TotalSeconds) >= 0;
        }
        catch (DirectoryException)
        {
            // Said once, by Run; tried again at the next beat.
            return true;
        }
    }

    /// <inheritdoc />
    public IReadOnlyList<string?> Publish(IReadOnlyList<PublishedRoom> rooms, int freeRooms)
    {
        var args = new List<RedisValue> { ServerId, _address, freeRooms, (long)ServerLife.TotalMilliseconds, rooms.Max(r => (long?)Number(r.RoomId)) ?? 0, rooms.Count };
        foreach (var room in rooms)
        {
            args.AddRange([room.RoomId ?? "", room.Version, room.Size, room.Taken, room.Claims, room.Open ? "1" : "0", room.Code ?? "", room.Addresses.Count, room.KeptSeats.Count]);
            foreach (var (address, seats) in room.Addresses)
            {
                args.AddRange([address, seats]);
            }

            args.AddRange(room.KeptSeats.Select(h => (RedisValue)h));
        }

        args.Add((long)RoomCode.EndedMemory.TotalSeconds);
        var ids = ((RedisResult[])Run("announce again", PublishScript, [.. args])!).Select(r => (string?)r is { Length: > 0 } id ? id : null).ToArray();
        var first = !_announced;
        _announced = true;
        if (!first || rooms.Count > 0)
        {
            _log(LogKind, $"directory: it did not know this server {ServerId} (restarted empty, or this server was swept out while it could not be heard); "
                + $"announced again with {ids.Count(i => i is not null)} rooms, {rooms.Count(r => r.Code is not null)} of them with codes, and {rooms.Sum(r => r.KeptSeats.Count)} kept seats"
                + (ids.Any(i => i is null) ? $"; {ids.Count(i => i is null)} rooms kept here only, their codes taken meanwhile" : ""));
        }

        return ids;

        // A room's number in its name SERVER-N.
        static long? Number(string? roomId) =>
            roomId is null || !long.TryParse(roomId.AsSpan(roomId.LastIndexOf('-') + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? null : n;
    }

    /// <summary>How long one server's check that another answers at its address stands.</summary>
    public static readonly TimeSpan ReachedLife = TimeSpan.FromSeconds(30);

    /// <summary>The other living servers, the addresses at which they say devices reach them, and whether a server has reached them there.</summary>
    public IReadOnlyList<(string ServerId, string Address, bool Reached)> Peers()
    {
        var r = (RedisResult[])Run("list the servers", PeersScript, ServerId)!;
        var peers = new List<(string, string, bool)>(r.Length / 3);
        for (var i = 0; i + 2 < r.Length; i += 3)
        {
            peers.Add(((string)r[i]!, (string)r[i + 1]!, (string?)r[i + 2] == "1"));
        }

        return peers;
    }

    /// <summary>
    /// This server reached <paramref name="serverId"/> at <paramref name="address"/>, as a device would: the others may
    /// send it players for <see cref="ReachedLife"/>, while it still announces that address.
    /// </summary>
    public void Reached(string serverId, string address) =>
        Run("mark a server reached", ReachedScript, serverId, address, (long)ReachedLife.TotalMilliseconds);

    /// <inheritdoc />
    public void Avoid(string serverId, TimeSpan span) => Post(AvoidScript, ServerId, serverId, (long)span.TotalMilliseconds);

    /// <summary>The hash under which a secret or a ticket is stored.</summary>
    public static string Hash(string secret) => SecretHash.Of(secret);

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

    /// <inheritdoc />
    public bool TakeCodeAttempt(int perHour)
    {
        var key = CodeAttemptsKey();
        return (long)Run("take a code attempt", CodeAttemptScript, key, (long)TimeSpan.FromHours(2).TotalMilliseconds, perHour) == 1;
    }

    /// <inheritdoc />
    public void GiveBackCodeAttempt() =>
        Guard("give back a code attempt", () => _db.StringDecrement(CodeAttemptsKey(), flags: CommandFlags.FireAndForget));

    // One counter a clock hour (the store's clock is not asked: the servers' clocks agree to well within an hour).
    private static string CodeAttemptsKey() => P + "codeattempts:" + (DateTimeOffset.UtcNow.ToUnixTimeSeconds() / 3600);

    // A refused try takes nothing, so that an attempt given back is there for the next try.
    private const string CodeAttemptScript = """
        local n = tonumber(redis.call('GET', ARGV[1]) or '0')
        if n >= tonumber(ARGV[3]) then return 0 end
        redis.call('INCR', ARGV[1])
        if n == 0 then redis.call('PEXPIRE', ARGV[1], ARGV[2]) end
        return 1
        """;

    private RedisResult Run(string call, string script, params RedisValue[] args) => Guard(call, () => _db.ScriptEvaluate(script, null, args));

    private void Post(string script, params RedisValue[] args) => Guard("news", () => _db.ScriptEvaluate(script, null, args, CommandFlags.FireAndForget));

    // A store that answers with an error is reachable: only that call is decided here, and the error is said once until
    // the call works again. One that does not answer is away for every call, said once each way.
    private T Guard<T>(string call, Func<T> work)
    {
        Interlocked.Increment(ref _operations);
        try
        {
            var result = work();
            Reached(true, null);
            Works(call, null);
            return result;
        }
        catch (RedisServerException e)
        {
            Reached(true, null);
            Works(call, e);
            throw new DirectoryErrorException($"the directory answered '{call}' with an error", e);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Reached(false, e);
            throw new DirectoryUnavailableException("the directory cannot be reached", e);
        }
    }

    private void Works(string call, RedisServerException? error)
    {
        lock (_stateGate)
        {
            if (error is null ? !_failing.Remove(call) : !_failing.Add(call))
            {
                return;
            }
        }

        _log(LogKind, error is null
            ? $"directory: '{call}' works again"
            : $"directory error in '{call}' ({error.Message}): the directory is reachable; this call is decided on this server alone until it works again");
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

        _log(LogKind, reached
            ? $"directory reachable again: server {ServerId} announced at {_address}; new joins are shared again"
            : $"directory unreachable ({error?.GetType().Name}: {error?.Message}): running rooms go on, new joins are served on this server alone");
    }

    // {generation, {{room, taken, claims, size[, address, seats]...}...}, {address, open rooms it waits in, ...}}
    private static OpenRooms OpenRoomsFrom(RedisResult result)
    {
        var r = (RedisResult[])result!;
        var rooms = ((RedisResult[])r[1]!).Select(room =>
        {
            var f = (RedisResult[])room!;
            var addresses = new Dictionary<string, int>(StringComparer.Ordinal);
            for (var i = 4; i + 1 < f.Length; i += 2)
            {
                addresses[(string)f[i]!] = Number(f[i + 1]);
            }

            return new SharedRoom((string)f[0]!, Number(f[1]), Number(f[2]), Number(f[3]), addresses);
        }).ToArray();
        var w = (RedisResult[])r[2]!;
        var waiting = new Dictionary<string, int>(w.Length / 2, StringComparer.Ordinal);
        for (var i = 0; i + 1 < w.Length; i += 2)
        {
            waiting[(string)w[i]!] = Number(w[i + 1]);
        }

        return new OpenRooms(long.Parse((string)r[0]!, System.Globalization.CultureInfo.InvariantCulture), rooms, waiting);

        static int Number(RedisResult value) => int.Parse((string)value!, System.Globalization.CultureInfo.InvariantCulture);
    }
}
