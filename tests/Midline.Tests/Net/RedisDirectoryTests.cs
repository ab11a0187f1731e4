using Midline.Server.Directory;
using Midline.Server.Service;
using Midline.Tests.Lanes;

namespace Midline.Tests.Net;

/// <summary>One server's matchmaking over a real Redis directory, called directly: what the store answers and what it is told.</summary>
[ProcessLane]
[Collection(RunAlone.Name)]
public sealed class RedisDirectoryTests : IDisposable
{
    private readonly RedisInstance _redis = new();
    private readonly List<string> _lines = [];
    private readonly RedisDirectory _shared;
    private readonly RoomDirectory _directory;

    public RedisDirectoryTests()
    {
        _shared = RedisDirectory.Connect(DirectoryAddress.Parse(_redis.Url, "redis"), new DirectoryAddress("127.0.0.1", 7350), (_, line) =>
        {
            lock (_lines)
            {
                _lines.Add(line);
            }
        });
        _directory = new RoomDirectory(1, () => 0, RoomService.TicketLife) { Shared = _shared };

        // Beats until announced, as the server does every second: on a busy machine the first may come before the connection.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (_redis.Cli("EXISTS", $"midline:server:{_shared.ServerId}") != "1" || !_shared.Available)
        {
            Assert.True(DateTime.UtcNow < deadline, "announced in the directory");
            _directory.Heartbeat();
            Thread.Sleep(50);
        }

        lock (_lines)
        {
            _lines.Clear();
        }
    }

    [Fact]
    public void An_error_answer_is_said_once_apart_from_an_unreachable_store_and_the_join_is_decided_here()
    {
        // A key of another kind makes the script that lists a new room fail inside Redis.
        _redis.Cli("SET", "midline:nextroom", "not a number");
        var first = _directory.FindSeat("2.14", 4, 0, "127.0.0.2", 0);
        var second = _directory.FindSeat("2.14", 4, 0, "127.0.0.3", 0);
        Assert.NotNull(first);
        Assert.Null(first.RoomId);
        Assert.Same(first, second);
        Assert.True(_shared.Available);
        Assert.Single(_lines, l => l.StartsWith("directory error in 'find a seat'", StringComparison.Ordinal));
        Assert.DoesNotContain(_lines, l => l.Contains("unreachable", StringComparison.Ordinal));

        _redis.Cli("DEL", "midline:nextroom");
        Assert.NotNull(_directory.FindSeat("2.14", 4, 0, "127.0.0.4", 0)!.RoomId);
        Assert.Contains(_lines, l => l.Contains("'find a seat' works again", StringComparison.Ordinal));
    }

    [Fact]
    public void A_store_emptied_hears_of_every_held_room_again_and_names_no_new_room_as_a_held_one()
    {
        var random = _directory.FindSeat("2.14", 4, 0, "127.0.0.2", 1)!;
        var coded = _directory.NewCodeRoom("2.14", 4, 0)!;

        _redis.Cli("FLUSHALL");
        _directory.Heartbeat();
        Assert.Equal("1", _redis.Cli("EXISTS", $"midline:server:{_shared.ServerId}"));
        Assert.Equal(coded.RoomId, _redis.Cli("GET", $"midline:code:{coded.Code}"));
        var made = _directory.NewCodeRoom("2.14", 4, 0)!;
        Assert.DoesNotContain(made.RoomId, new[] { random.RoomId, coded.RoomId });

        // The first player's address waits in that room alone, so it draws the next one there.
        Assert.Same(random, _directory.FindSeat("2.14", 4, 0, "127.0.0.3", 1));
    }

    public void Dispose()
    {
        _shared.Dispose();
        _redis.Dispose();
    }
}
