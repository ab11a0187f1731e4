/*
 * Plays four complete games against an in-process room service in simulated time and measures how
 * far apart they draw the same character. For each link setting, Measure builds the games, brings
 * them into one room, loads the stage and then feeds each a scripted player while sampling drawn
 * positions. Everything moves through the local function Step, which advances the one clock shared
 * by service, sessions and links, then runs the host and each game for a frame. Setup waits by
 * stepping frames until a condition holds, so no real time is slept. Random choices in the links
 * and the scripted players come from fixed seeds.
 */
using System.Globalization;
using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Input;
using Midline.Engine.Net;
using Midline.Game;
using Midline.Game.Online;
using Midline.Game.Players;
using Midline.Server.Service;
using Midline.Server.Transport;

namespace Midline.NetBench;

/// <summary>
/// How remote characters read: four games in one room on links with a delay, jitter and loss, on one clock, each
/// steering its own character of the first stage with dashes and turns. Every frame it compares where the steering
/// device draws each moving character with where the other three draw it at that moment (the view spread), and how far
/// a character drawn for another device moves in one frame (a jump shows where that is far more than it moves).
/// </summary>
internal static class MotionBench
{
    private const double Frame = 1.0 / 60.0;

    public static int Run(string[] args)
    {
        var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 30;
        // Delay, jitter and loss each way: an ideal link, a steady 100 ms, and 150 to 250 ms with
        // 2% of messages lost.
        LinkSettings[] links = [new(0, 0, 0), new(100, 0, 0), new(200, 50, 0.02)];
        Console.WriteLine($"{seconds:0} s of the first stage, four devices steering with dashes and turns, frames of 1/60 s");
        Console.WriteLine("link (each way)           spread median   spread p90   spread max   largest one-frame jump");
        foreach (var link in links)
        {
            // The same seed for each link gives the scripted players the same key presses on the
            // same frames, so the rows differ by the link and not by the steering.
            var r = Measure(link, seconds, 18);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{link,-25} {r.Median,10:0.000} u  {r.P90,10:0.000} u  {r.Max,10:0.000} u  {r.Jump,12:0.000} u"));
        }

        return 0;
    }

    internal sealed record Result(double Median, double P90, double Max, double Jump);

    public static Result Measure(LinkSettings link, double seconds, int seed)
    {
        // Service, sessions and lagged links must share this clock; one on real time would see
        // almost no time pass between frames.
        var time = new ManualClock();
        var host = new InProcessRoomHost(new RoomService(new RoomServiceOptions(), null, time));
        var names = new[] { "Ada", "Ben", "Cleo", "Dan" };
        var devices = names.Select((n, i) =>
        {
            var prefs = MidlineGame.MemoryProfile();
            prefs.SetString("PlayerName", n);
            // Each device's link draws its own delays and losses: seed 18 gives link seeds 180 to
            // 183.
            var net = new NetSession(new LaggedConnector(host.CreateConnector(), time, link, seed * 10 + i), time) { NickName = n, GameVersion = "2.14" };
            var game = MidlineGame.CreateHost(prefs, seed + i, net: net);
            game.Start("characterSelection");
            return game;
        }).ToArray();

        void Step()
        {
            // The clock moves first, so messages falling due in this frame can be delivered in it.
            // All four games then run at the same instant, which is what makes their drawn
            // positions comparable.
            time.Advance(TimeSpan.FromSeconds(Frame));
            host.Tick();
            foreach (var d in devices)
            {
                d.RunFrame(Frame);
            }
        }

        void Until(Func<bool> done)
        {
            // Gives up after 1,800 frames, 30 s of simulated time, and returns either way; callers
            // are not told whether the condition was met.
            for (var i = 0; i < 60 * 30 && !done(); i++)
            {
                Step();
            }
        }

        foreach (var d in devices)
        {
            d.Net.Connect();
        }
        Until(() => devices.All(d => d.Net.IsConnected));
        // One at a time: each device gets up to 30 simulated seconds to be in a room before the
        // next one starts searching. The steps after this need all four in the same room.
        foreach (var d in devices)
        {
            d.Net.FindRoom();
            Until(() => d.Net.InRoom);
        }
        Until(() => devices.All(d => d.Net.RoomPlayerCount == 4));
        // Throws unless exactly one device is master, which also stops a run whose devices ended
        // up in separate rooms.
        var master = devices.Single(d => d.Net.IsMasterClient);
        var others = master.Net.PlayerListOthers.Select(p => p.PlayerNumber).ToArray();
        // Maps seats to player numbers as text: the master takes player0 and the other three take
        // player1 to player3.
        var seating = new Dictionary<string, string?> { ["player0"] = master.Net.LocalPlayerNumber.ToString(CultureInfo.InvariantCulture) };
        for (var i = 0; i < 3; i++)
        {
            seating[$"player{i + 1}"] = others[i].ToString(CultureInfo.InvariantCulture);
        }
        master.Net.CloseRoom();
        master.Net.SetRoomProperties(seating);
        foreach (var d in devices)
        {
            d.Net.AutomaticallySyncScene = true;
        }
        // One simulated second for the closing and the seating to reach the others before the
        // level is loaded. On the slowest link, a message to the service and on to another device
        // takes about half a second at most when neither hop loses it.
        for (var i = 0; i < 60; i++)
        {
            Step();
        }
        master.Net.LoadLevel("mainGame");
        // Measuring needs each game in the stage with all four characters, exactly one of them
        // steered on that device. The scene name is tested first because Characters needs a loaded
        // scene.
        Until(() => devices.All(d => d.Scene?.Name == "mainGame" && Characters(d).Count() == 4 && Characters(d).Count(c => c.Control.SteersHere) == 1));
        // Another 1.5 s that is not measured, so that the start of the stage stays out of the
        // figures.
        for (var i = 0; i < 90; i++)
        {
            Step();
        }

        var random = new Random(seed);
        var plans = devices.Select(_ => new Driver(random.Next())).ToArray();
        var spreads = new List<double>();
        var jump = 0.0;
        // Where each character was last drawn, by viewing device and character name, since one
        // character has a separate copy on each device.
        var last = new Dictionary<(int, string), Vector2>();
        for (var frame = 0; frame < seconds * 60; frame++)
        {
            for (var i = 0; i < devices.Length; i++)
            {
                // Keys are set before the step so that the games see them in this same frame.
                plans[i].Drive(devices[i].Input, frame);
            }
            Step();
            foreach (var steerer in devices)
            {
                if (Characters(steerer).FirstOrDefault(c => c.Control.SteersHere) is not { } own)
                {
                    continue;
                }
                var name = own.gameObject.Name;
                var shown = own.gameObject.DrawnPosition;
                // Only moving characters count towards the spread; ones at rest would pull the
                // median towards zero. A character without a body counts as still.
                var moving = (own._body?.Velocity.Length() ?? 0) > 0.3f;
                for (var j = 0; j < devices.Length; j++)
                {
                    var other = devices[j];
                    // Copies of one character are matched across games by object name. The
                    // steering device is skipped, as it would only be compared with itself.
                    if (other == steerer || Characters(other).FirstOrDefault(c => c.gameObject.Name == name) is not { } copy)
                    {
                        continue;
                    }
                    var at = copy.gameObject.DrawnPosition;
                    if (moving)
                    {
                        spreads.Add(Vector2.Distance(shown, at));
                    }
                    // Jumps are taken from still characters too, because a copy may be corrected
                    // after its owner has stopped. The first sighting has nothing to compare with.
                    if (last.TryGetValue((j, name), out var before))
                    {
                        jump = Math.Max(jump, Vector2.Distance(before, at));
                        if (Environment.GetEnvironmentVariable("MOTION_DEBUG") != null && Vector2.Distance(before, at) > 0.25)
                        {
                            Console.WriteLine($"  jump {Vector2.Distance(before, at):0.000} frame {frame} dev {j} {name} offset {copy.gameObject.DrawOffset} v {copy._body?.Velocity} steerer v {own._body?.Velocity}");
                        }
                    }
                    last[(j, name)] = at;
                }
            }
        }

        foreach (var d in devices)
        {
            d.Net.Disconnect();
        }
        // The percentiles are read by index, so the list must be sorted and hold at least one
        // sample. With 1,000 samples the median is index 500, p90 is index 900 and the maximum is
        // the last.
        spreads.Sort();
        return new Result(spreads[spreads.Count / 2], spreads[(int)(spreads.Count * 0.9)], spreads[^1], jump);
    }

    /// <summary>
    /// Evaluated afresh on each enumeration, so it follows the scene as it is at that moment; the
    /// scene must not be null.
    /// </summary>
    private static IEnumerable<RoomCharacter> Characters(GameHost host) =>
        host.Scene!.FindComponents<CharacterBody>().OfType<IRoomCharacter>().Select(c => new RoomCharacter((CharacterBody)c, c.Control));

    private sealed record RoomCharacter(CharacterBody Body, RoomControl Control)
    {
        public GameObject gameObject => Body.gameObject;

        public Midline.Engine.Physics.RigidBody? _body => Body._body;
    }

    /// <summary>A player's hands: a dash every 0.3 to 0.9 s, now and then a turn of a few tenths of a second.</summary>
    private sealed class Driver(int seed)
    {
        private readonly Random _random = new(seed);
        private int _nextDash;
        /// <summary>
        /// Zero makes the first dash fall on frame 0.
        /// </summary>
        private int _turnUntil = -1;
        private Key _turn = Key.Left;

        public void Drive(InputState input, int frame)
        {
            if (frame >= _nextDash)
            {
                input.Tap(Key.Space);
                // The upper bound is exclusive: 18 to 53 frames, or 0.3 to 0.88 s.
                _nextDash = frame + _random.Next(18, 54);
            }
            // The key is released on exactly this frame, so Drive has to be called for every frame
            // in order; a skipped one would leave the key held down.
            if (frame == _turnUntil)
            {
                input.KeyUp(_turn);
            }
            // A 2% chance per frame starts a turn after 50 idle frames on average. The strict
            // comparison rules out a new turn while one is held and on the frame that releases it.
            // A turn lasts 10 to 39 frames.
            if (frame > _turnUntil && _random.NextDouble() < 0.02)
            {
                _turn = _random.NextDouble() < 0.5 ? Key.Left : Key.Right;
                input.KeyDown(_turn);
                _turnUntil = frame + _random.Next(10, 40);
            }
        }
    }

    private sealed class ManualClock : TimeProvider
    {
        private long _ticks;

        /// <summary>
        /// Timestamps count TimeSpan ticks, so Advance can add them unconverted, and elapsed time
        /// since timestamp 0 is the simulated time since the start, which the lagged links read.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => _ticks;

        public void Advance(TimeSpan by) => _ticks += by.Ticks;
    }
}
