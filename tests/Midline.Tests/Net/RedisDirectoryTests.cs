using Midline.Server.Directory;
using Midline.Server.Service;
using Midline.Tests.Lanes;

namespace Midline.Tests.Net;

/// <summary>Matchmaking over a real Redis directory, called directly: what the store answers and is told, the same seating as without it, and servers deciding at once.</summary>
[ProcessLane]
[Collection(RunAlone.Name)]
public sealed class RedisDirectoryTests : IDisposable
{
    private readonly RedisInstance _redis = new();
    private readonly List<string> _lines = [];
    private readonly RedisDirectory _shared;
    private readonly RoomDirectory _directory;
    private readonly List<RedisDirectory> _servers = [];

    public RedisDirectoryTests()
    {
        (_shared, _directory) = Server();
        lock (_lines)
        {
            _lines.Clear();
        }
    }

    // Another server on the same store, announced.
    private (RedisDirectory Shared, RoomDirectory Directory) Server()
    {
        var shared = RedisDirectory.Connect(DirectoryAddress.Parse(_redis.Url, "redis"), new DirectoryAddress("127.0.0.1", 7350), (_, line) =>
        {
            lock (_lines)
            {
                _lines.Add(line);
            }
        });
        _servers.Add(shared);
        var directory = new RoomDirectory(1, () => 0, RoomService.TicketLife) { Shared = shared };

        // Beats until announced, as the server does every second: on a busy machine the first may come before the connection.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (_redis.Cli("EXISTS", $"midline:server:{shared.ServerId}") != "1" || !shared.Available)
        {
            Assert.True(DateTime.UtcNow < deadline, "announced in the directory");
            directory.Heartbeat();
            Thread.Sleep(50);
        }

        return (shared, directory);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Searches_on_many_servers_at_once_are_seated_as_if_made_one_after_another(int seatsPerAddress)
    {
        // Nobody sits down, so one decision after another gives each room four claims and two more on their way.
        var servers = new[] { _directory }.Concat(Enumerable.Range(0, 2).Select(_ => Server().Directory)).ToArray();
        var seats = new System.Collections.Concurrent.ConcurrentBag<string>();
        using var start = new Barrier(servers.Length * 6);
        var threads = servers.SelectMany((server, s) => Enumerable.Range(0, 6).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < 4; i++)
            {
                seats.Add(server.FindSeat("2.14", 4, 0, $"10.{s}.{t}.{i}", seatsPerAddress)!.RoomId!);
            }
        }))).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Equal(72, seats.Count);
        Assert.All(seats.GroupBy(r => r), room => Assert.Equal(4 + SeatingRule.MostOverClaimed, room.Count()));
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

    // Each search is "+ADDRESS" (a room, or a new one) or "?ADDRESS" (an open room only, "-" for none); "sN" seats search N's device (or, the room full, lets its claim go), "uN" lets its claim
    // go unused, "lN" takes it out of its room again, "cN" / "oN" close and open its room. The answer names each
    // search's room by the order rooms first appear in (A, B, ...).
    public static TheoryData<string, int, string> Searches => new()
    {
        // Claims draw others but keep nobody out: a few more than the seats may be on their way at once.
        { "+a +b +c +d +e +f", 0, "AAAAAA" },
        { "+a s0 +b s1 +c s2 +d s3 +e s4 +f", 0, "AAAABB" },
        { "+a +b +c +d +e +f s0 s1 s2 s3 s4 s5 +g", 0, "AAAAAAB" },
        { "+a +b u1 +c", 0, "AAA" },
        { "+a s0 +b s1 +c s2 l1 +d", 0, "AAAA" },
        { "+a s0 l0 +b", 0, "AB" },

        // The fullest open room first; among equals the oldest.
        { "+a +b c0 +c o0 +d", 0, "AABA" },
        { "+a c0 +b o0 +c", 0, "ABA" },
        { "+a s0 c0 +b s1 +c s2 o0 l2 +d", 0, "ABBA" },

        // With seats per address, a room stands by the seats of addresses that wait in no other open room.
        { "+a +a +b +c", 1, "ABCC" },
        { "+a +a +a +b", 2, "AABC" },
        { "+a c0 +a +b", 1, "ABB" },
        { "+a +b +a +c", 1, "AABA" },
        { "?a +a ?b ?a +a ?c", 1, "-AA-BA" },
        { "+a +b +c +d +e +f ?g", 0, "AAAAAA-" },
        { Crowded(130), 1, CrowdedSeating(130) },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void The_same_searches_give_the_same_seating_with_and_without_the_store(string searches, int seatsPerAddress, string seating)
    {
        Assert.Equal(seating, Seat(new RoomDirectory(1, () => 0, RoomService.TicketLife), searches, seatsPerAddress));
        Assert.Equal(seating, Seat(_directory, searches, seatsPerAddress));
    }

    // Many open rooms of three (two who wait nowhere else and one address that sits in all of them), each made while
    // the others were closed, and last a room of one: the sitter's next search can only go to that one, however many
    // rooms stand fuller.
    private static string Crowded(int rooms) =>
        string.Join(' ', Enumerable.Range(0, rooms).Select(i => $"+u{i} +v{i} +z c{3 * i}"))
        + " +t " + string.Join(' ', Enumerable.Range(0, rooms).Select(i => $"o{3 * i}")) + " +z +w";

    private static string CrowdedSeating(int rooms) =>
        string.Concat(Enumerable.Range(0, rooms).Select(i => string.Concat(Enumerable.Repeat(Label(i), 3))))
        + Label(rooms) + Label(rooms) + Label(0);

    private static string Label(int room) => room < 26 ? ((char)('A' + room)).ToString() : $"[{room}]";

    // Plays the searches against a directory as the room service would, and names each search's room.
    private static string Seat(RoomDirectory directory, string searches, int seatsPerAddress)
    {
        var found = new List<(RoomListing Listing, string Address)>();
        var seated = new Dictionary<RoomListing, int>();
        var rooms = new List<RoomListing>();
        var seating = new System.Text.StringBuilder();
        foreach (var step in searches.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step[0] is '+' or '?')
            {
                var listing = step[0] == '+' ? directory.FindSeat("2.14", 4, 0, step[1..], seatsPerAddress)! : directory.TakeSeat("2.14", 4, 0, step[1..], seatsPerAddress);
                found.Add((listing!, step[1..]));
                if (listing is null)
                {
                    seating.Append('-');
                    continue;
                }

                if (!rooms.Contains(listing))
                {
                    rooms.Add(listing);
                }

                seating.Append(Label(rooms.IndexOf(listing)));
                continue;
            }

            var (at, address) = found[int.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture)];
            switch (step[0])
            {
                case 's' when seated.GetValueOrDefault(at) < at.Size:
                    if (at.Room is null)
                    {
                        directory.Attach(at, new object());
                    }

                    directory.Seated(at);
                    seated[at] = seated.GetValueOrDefault(at) + 1;
                    break;
                case 's' or 'u':
                    directory.Unclaim(at, address);
                    break;
                case 'l':
                    directory.FreeSeat(at, address);
                    seated[at]--;
                    if (seated[at] == 0)
                    {
                        directory.Unlist(at);
                    }

                    break;
                case 'c' or 'o':
                    directory.SetOpen(at, step[0] == 'o');
                    break;
            }
        }

        return seating.ToString();
    }

    [Fact]
    public void Servers_sharing_the_directory_share_one_budget_of_code_attempts()
    {
        // A guesser spread over three servers gets no more tries in all than one server gives.
        var others = Enumerable.Range(0, 2).Select(_ => Server().Shared).ToArray();
        var servers = new[] { _shared }.Concat(others).ToArray();
        var taken = Enumerable.Range(0, 9).Count(i => servers[i % 3].TakeCodeAttempt(5));
        Assert.Equal(5, taken);
        Assert.False(others[1].TakeCodeAttempt(5));

        // A try that found its room gives its attempt back, for whichever server asks next. (The gift goes out
        // unanswered: wait until the store has it.)
        others[0].GiveBackCodeAttempt();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!_shared.TakeCodeAttempt(5))
        {
            Assert.True(DateTime.UtcNow < deadline, "the attempt given back can be taken again");
            Thread.Sleep(50);
        }

        Assert.False(others[1].TakeCodeAttempt(5));
    }

    public void Dispose()
    {
        _servers.ForEach(s => s.Dispose());
        _redis.Dispose();
    }
}
