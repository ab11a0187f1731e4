/*
 * Plays whole online matches of four simulated devices, records what each device saw, and checks
 * that a recording plays again to the same frames, sent messages and score. RecordedRoom does the
 * driving: its constructor gives each device a recorder and a shelf, gets them into one room and
 * plays to the results, so a constructed room already holds one kept match per device. Again and
 * PlayAgainTogether add a second match to the same shelves. The first test class shares one room
 * through a fixture; the later ones build their own, each with another seed or way into the room.
 * Tests decode the kept bytes and hand them to ReplayPlayer, ReplayCommand or ReplayViewer, and
 * the tampering tests rebuild a file through With.
 */
using Midline.Engine.Input;
using Midline.Game.Frontend;
using Midline.Game.Replays;
using Midline.Net.Protocol;
using Midline.Tests.Online;
using Xunit;

namespace Midline.Tests.Replays;

/// <summary>A whole online match of four devices from the lobby, each recording what it saw, restless people at the keys.</summary>
internal sealed class RecordedRoom : IDisposable
{
    /// <summary>
    /// The people draw from this list by index, so adding, removing or reordering a key changes the
    /// match that each seed plays.
    /// </summary>
    private static readonly Key[] Keys = { Key.Left, Key.Right, Key.Space, Key.Enter, Key.Q };

    /// <summary>
    /// Four from the lobby into a random room, or with <paramref name="code"/> into the first one's room by its typed code;
    /// with <paramref name="drop"/>, the second device's link is cut for 4 s in the second stage, and it takes its seat back.
    /// </summary>
    public RecordedRoom(int seed = 1, bool code = false, bool drop = false, int sockets = 0)
    {
        // The socket count is looked at first: when it is above zero the rig is built on that many
        // sockets and the drop options are not passed.
        Rig = sockets > 0 ? new LobbyRig(new Midline.Tests.Net.ShardedInProcess(sockets)) : new LobbyRig(drop ? LobbyRig.DropOptions : null);
        Devices = RoomFixture.Names.Select(n =>
        {
            // Each device has a profile of its own, so names and settings do not leak between the
            // four.
            var prefs = Midline.Game.MidlineGame.MemoryProfile();
            prefs.SetString("PlayerName", n);
            // Only a device made cuttable is expected in Rig.Links, which PlayToResults reaches
            // for when drop is set.
            return Rig.Device(prefs, "characterSelection", cuttable: drop);
        }).ToArray();
        // ToArray runs this body once per device, here and now. Left lazy, each later look at
        // Shelves would enable another recorder and load the launcher again. Devices must be
        // filled first, because the body compares against Devices[0].
        Shelves = Devices.Select(d =>
        {
            var shelf = new ListShelf();
            // The recorder goes in before the launcher scene loads, so it is already listening
            // when the way to the match begins.
            ReplayRecorder.Enable(d.Host, shelf);
            // The first device offers replays as the window does.
            d.Host.Session.Set(d == Devices[0] ? Watch : null);
            d.Host.LoadScene(SceneNames.LauncherScene);
            return shelf;
        }).ToArray();
        // A few frames run first, so that the launcher's buttons are there to press.
        Rig.Run(0.2);
        Play(seed, code, drop);
    }

    /// <summary>After the results, every device leaves the room (its session stays connected), goes back to the lobby and plays another match.</summary>
    public void Again(int seed)
    {
        // Leaving is asked of all four before any waiting, so they go out of the room together.
        foreach (var d in Devices)
        {
            d.Press("ContinueButton");
        }
        // Both conditions matter: a device may be out of the room while its results scene still
        // shows, and the lobby is loaded only after both are over.
        Rig.RunUntil(() => Devices.All(d => !d.Net.InRoom && d.SceneName != "GameOverStage"), 5, "out of the room");
        // This is the point of a second match here: it must start from a live session, which its
        // recording then has to carry as its standing.
        Assert.All(Devices, d => Assert.True(d.Net.IsConnected));
        foreach (var d in Devices)
        {
            d.Host.LoadScene(SceneNames.LauncherScene);
        }
        Rig.Run(0.2);
        Play(seed, code: false, drop: false);
    }

    /// <summary>
    /// Brings the four into one room, by typed code or through the random room button, then hands
    /// over to PlayToResults. Devices enter one after another in array order, with time run between
    /// them.
    /// </summary>
    private void Play(int seed, bool code, bool drop)
    {
        if (code)
        {
            Devices[0].Press("CreateRoomButton");
            // The others need the code of a room that exists, so nothing is typed until the first
            // device is in.
            Rig.RunUntil(() => Devices[0].Net.InRoom, 2, "the room made");
            foreach (var d in Devices.Skip(1))
            {
                // Pressing the field gives it the keyboard. One frame passes before the text is
                // typed and one more before Join is pressed, so that each step finds the one
                // before it done.
                d.Press("RoomCodeField");
                Rig.RunFrame();
                // The code is made of capitals and digits, so typing it in lower case also shows
                // that joining does not depend on case.
                d.Host.Input.TypeText(Devices[0].Net.RoomCode.ToLowerInvariant());
                Rig.RunFrame();
                d.Press("JoinRoomButton");
                Rig.Run(0.5);
            }
        }
        else
        {
            foreach (var d in Devices)
            {
                d.Press("PlayButton");
                Rig.Run(0.9);
            }
        }
        PlayToResults(seed, drop);
    }

    /// <summary>From the results of a room with a code, all four press "Play again together" and play the new room's match to its results.</summary>
    public void PlayAgainTogether(int seed)
    {
        // The presses come 0.3 s apart, so the first device waits for the rest of its group as it
        // would with real people.
        foreach (var d in Devices)
        {
            d.Press("PlayAgainButton");
            Rig.Run(0.3);
        }
        PlayToResults(seed, drop: false);
    }

    /// <summary>
    /// The common end of all three ways into a match: waits for the first stage, then presses keys
    /// at random on every device until all four stand at the results. It also cuts and restores the
    /// second device's link when drop is set.
    /// </summary>
    private void PlayToResults(int seed, bool drop)
    {
        // Input starts only when all four are in the first stage, so a device still loading gets
        // no keys.
        Rig.RunUntil(() => Devices.All(d => d.SceneName == "mainGame"), 15, "the first stage");
#pragma warning disable RS0030 // the test's own people, seeded: not the game's random source
        // One random source per device keeps the four people independent and each seed repeatable.
        // Seed 1 gives 31 to 34 and seed 2 gives 62 to 65, so rooms with different seeds share no
        // person.
        var people = Devices.Select((_, i) => new Random(seed * 31 + i)).ToArray();
#pragma warning restore RS0030
        // Null until the cut is made; it is never cleared, so the link is cut just once.
        double? cutAt = null;
        // The condition does work as well as answering: each time it is asked it moves the link's
        // cut along and lets every person act, and only then says whether all are at the results.
        Rig.RunUntil(() =>
        {
            // The cut waits until five seconds into the second stage. If that stage loaded at 60
            // s, the link goes just after 65 s and comes back just after 69 s.
            if (drop && cutAt == null && Devices[1].LoadedAt("secondStage") is { } second && Rig.Time > second + 5)
            {
                cutAt = Rig.Time;
                Rig.Links[Devices[1]].Cut = true;
            }
            // From here on this is true at every call, and setting the link whole again changes
            // nothing.
            if (cutAt is { } at && Rig.Time > at + 4)
            {
                Rig.Links[Devices[1]].Cut = false;
            }
            for (var i = 0; i < Devices.Length; i++)
            {
                // One call in six acts. The draw comes before the scene check, so a device already
                // at the results still uses up a number; the key is drawn only when it acts.
                if (people[i].Next(6) == 0 && Devices[i].SceneName != "GameOverStage")
                {
                    var key = Keys[people[i].Next(Keys.Length)];
                    var input = Devices[i].Host.Input;
                    // The same key alternates between down and up, so keys stay held over many
                    // frames and several can be down at once.
                    if (input.GetKey(key))
                    {
                        input.KeyUp(key);
                    }
                    else
                    {
                        input.KeyDown(key);
                    }
                }
            }
            return Devices.All(d => d.SceneName == "GameOverStage");
        }, 260, "the results");
        // A moment more runs after the last device arrives, because callers read the shelves as
        // soon as this returns.
        Rig.Run(0.1);
    }

    public LobbyRig Rig { get; }

    /// <summary>The first device's offer to show replays.</summary>
    public ReplayWatch Watch { get; } = new();

    /// <summary>
    /// In the order of RoomFixture.Names. The place matters: device 0 makes the code room and has
    /// the replay offer, and device 1 is the one whose link is cut.
    /// </summary>
    public LobbyDevice[] Devices { get; }

    /// <summary>
    /// Matches Devices index by index. Within a shelf, entry 0 is the first match and entry 1 the
    /// one played after it.
    /// </summary>
    public ListShelf[] Shelves { get; }

    public void Dispose() => Rig.Dispose();
}

/// <summary>One recorded room for the tests that read its files.</summary>
public sealed class RecordedRoomFixture : IDisposable
{
    /// <summary>
    /// Making the room plays the whole match with seed 1, in a random room and with no drop. xUnit
    /// builds one fixture for the class, so that time is spent once.
    /// </summary>
    internal RecordedRoom Room { get; } = new();

    /// <summary>The four devices' files, in seat order of the devices' making.</summary>
    internal ReplayFile[] Files => Room.Shelves.Select(s => ReplayFile.Decode(s.Kept[0].Bytes, ReleaseVersion.Text)).ToArray();

    public void Dispose() => Room.Dispose();
}

/// <summary>
/// The tests share one room and xUnit promises no order among them, so none may rely on what
/// another did or change the kept bytes. Reading Files decodes all four anew, so each test has file
/// objects of its own.
/// </summary>
public sealed class OnlineReplayTests(RecordedRoomFixture recorded) : IClassFixture<RecordedRoomFixture>
{
    [Fact]
    public void An_online_match_recorded_on_each_of_four_devices_plays_again_on_each_to_the_match_s_score_frame_for_frame()
    {
        var room = recorded.Room;
        // The score is taken from the room's properties, which are kept apart from the recordings,
        // so the files are held against something other than themselves.
        var right = room.Devices[0].Net.GetRoomProperty("rightScorePrefKey");
        var left = room.Devices[0].Net.GetRoomProperty("leftScorePrefKey");
        // The restless people scored: the score the replays must reach is not the empty one.
        Assert.NotEqual(("0", "0"), (right, left));
        for (var i = 0; i < 4; i++)
        {
            var (name, bytes) = Assert.Single(room.Shelves[i].Kept);
            // The extension begins with a dot, and the backslash before it makes that dot literal:
            // the pattern ends in \.mlreplay.
            Assert.Matches($"^\\d{{8}}-\\d{{6}}-online-\\d-\\d+\\{ReplayFile.Extension}$", name);
            Assert.InRange(bytes.Length, 1, 350_000);
            var file = ReplayFile.Decode(bytes, ReleaseVersion.Text);
            Assert.Equal(ReplayFile.OnlineMode, file.Mode);
            Assert.Equal(4, file.StageStarts.Count);
            Assert.Equal((right, left), (file.Right.ToString(), file.Left.ToString()));
            // Guards against a recording of people who hardly moved, which would agree far too
            // easily.
            Assert.True(file.Inputs.Distinct().Count() > 50);
            var check = new ReplayPlayer(file).Verify();
            Assert.True(check.Passed, $"device {i}: first different frame {check.FirstDifferentFrame}, first different send {check.FirstDifferentSend}, "
                + $"score {check.Right}:{check.Left} against {file.Right}:{file.Left}, {bytes.Length} bytes");
            // Agreement on sent messages means little if there were few of them, so the count is
            // checked as well.
            Assert.True(check.Sent > 1000);
            // What it sent is all of it: its streams, its remote calls and its property sets too.
            foreach (var type in new[] { MessageType.Stream, MessageType.RemoteCall, MessageType.SetProperties })
            {
                // The first byte of a message is its type, which is enough to find one of each
                // kind.
                Assert.Contains(file.Online!.Sent, m => m.Message[0] == (byte)type);
            }
        }
    }

    /// <summary>
    /// Tampers with one recording in two ways, since they show differently: a missing arrival
    /// changes play and may take a while to be seen, while a changed sent message leaves play alone
    /// and fails in its own frame.
    /// </summary>
    [Fact]
    public void An_arrival_lost_is_caught_once_it_shows_in_play_and_a_message_sent_otherwise_in_its_frame()
    {
        var file = recorded.Files[1];
        var online = file.Online!;
        // A stream from another device in the second stage goes missing, one that moved its character.
        bool Stream(int i) => online.Arrivals[i].Message is [0x4D, ..];
        // Looks backwards for the nearest earlier stream of the same length whose bytes 1 to 8 are
        // equal, and says whether anything from byte 17 on differs. Bytes 9 to 16 are left out, so
        // a change only there is not movement. With no earlier stream to compare, the answer is
        // false.
        bool Moved(int i)
        {
            var m = online.Arrivals[i].Message;
            var before = Enumerable.Range(0, i).Reverse().Where(Stream).Select(j => online.Arrivals[j].Message)
                .FirstOrDefault(b => b.Length == m.Length && b.AsSpan(1, 8).SequenceEqual(m.AsSpan(1, 8)));
            return before != null && !before.AsSpan(17).SequenceEqual(m.AsSpan(17));
        }
        // Arrivals carry the host's frame number while stage starts count from StartFrame, hence
        // the sum. With StartFrame 100 and a second stage at 2000, the search takes the first
        // fitting arrival after frame 2400.
        var lost = Enumerable.Range(0, online.Arrivals.Count)
            .First(i => online.Arrivals[i].Frame > file.StartFrame + file.StageStarts[1] + 300 && Stream(i) && Moved(i));
        // The arrival is left out by its index, so another with equal bytes would stay in.
        var withoutOne = With(file, new ReplayOnline
        {
            StartScene = online.StartScene, Standing = online.Standing, TimeReads = online.TimeReads, Sent = online.Sent,
            Arrivals = online.Arrivals.Where((_, i) => i != lost).ToArray(),
        });
        var check = new ReplayPlayer(withoutOne).Verify();
        Assert.False(check.Passed);
        // Verify reports frames counted from the recording's start, so StartFrame comes off again.
        // The result is above 300, so the 0 used below when no difference is found falls outside
        // the range and fails.
        var frame = (int)(online.Arrivals[lost].Frame - file.StartFrame);
        // A lost stream shows once play differs from it (here its character's pose within two seconds), never before.
        Assert.InRange(check.FirstDifferentFrame ?? check.FirstDifferentSend ?? 0, frame, frame + 120);

        // One message the device sent in the third stage, changed in the recording by one byte.
        var sent = online.Sent.ToArray();
        var changed = Array.FindIndex(sent, m => m.Frame > file.StartFrame + file.StageStarts[2] + 300);
        // Both the list and the message are copied before the change, which leaves the arrivals
        // and the rest of the recording as they were.
        var bytes = sent[changed].Message.ToArray();
        // Flipping the lowest bit makes the byte differ whatever it held.
        bytes[^1] ^= 1;
        sent[changed] = sent[changed] with { Message = bytes };
        check = new ReplayPlayer(With(file, new ReplayOnline
        {
            StartScene = online.StartScene, Standing = online.Standing, TimeReads = online.TimeReads, Arrivals = online.Arrivals, Sent = sent,
        })).Verify();
        // What a device sent is only compared and does not feed its play, so every frame still
        // agrees.
        Assert.Null(check.FirstDifferentFrame);
        Assert.Equal((int)(sent[changed].Frame - file.StartFrame), check.FirstDifferentSend);
    }

    [Fact]
    public void A_replay_holds_no_seat_s_secret_yet_plays_its_rejoin_checks_alike()
    {
        var room = recorded.Room;
        for (var i = 0; i < 4; i++)
        {
            var secret = room.Devices[i].Net.RejoinSecret;
            // The searches below would prove nothing about a device that had no secret.
            Assert.NotEqual("", secret);
            var bytes = room.Shelves[i].Kept[0].Bytes;
            var file = ReplayFile.Decode(bytes, ReleaseVersion.Text);
            // Messages are raw bytes, so the secret is looked for in its UTF-8 form; the profile
            // is searched as text.
            var body = System.Text.Encoding.UTF8.GetBytes(secret);
            Assert.DoesNotContain(file.Online!.Arrivals, a => a.Message.AsSpan().IndexOf(body) >= 0);
            Assert.DoesNotContain(file.Online.Sent, a => a.Message.AsSpan().IndexOf(body) >= 0);
            Assert.DoesNotContain(file.Profile.Values, v => v is string s && s.Contains(secret));
            // Playing the match leaves the host with the masked secret in place of the real one.
            // Run always returns true and is there to play the match inside the expression, so the
            // last branch only satisfies the compiler.
            Assert.Equal(ReplayOnline.Mask(secret), new ReplayPlayer(file) is var p && Run(p) ? p.Host.Net.RejoinSecret : "");
        }
    }

    [Fact]
    public void The_command_checks_an_online_replay_and_the_list_names_its_teams_with_the_device_s_own_first()
    {
        var dir = Directory.CreateTempSubdirectory("midline-online-replay-").FullName;
        try
        {
            var files = recorded.Files;
            var path = Path.Combine(dir, "match" + ReplayFile.Extension);
            // The decoded file is encoded again, so the command reads a file that has been through
            // both directions.
            File.WriteAllBytes(path, files[2].Encode());
            var stdout = new StringWriter();
            Assert.Equal(0, Midline.Desktop.CommandLine.ReplayCommand.Run([path, "--verify"], stdout, TextWriter.Null));
            Assert.Matches(@"^match\.mlreplay: online match, random room, seat \d, \d+ frames, \d+ arrivals, \d+ messages sent, score Blue \d+ : Red \d+ "
                + @"\(recorded \d+ : \d+\): every frame, every message sent and the score agree\r?\n$", stdout.ToString());

            var names = RoomFixture.Names;
            foreach (var file in files)
            {
                var summary = ReplaySummary.Of("x", file, DateTime.UnixEpoch);
                Assert.Equal("Online", summary.ModeText);
                // Seats 0 and 1 are Blue and 2 and 3 Red, and Names is in seat order. For seat 2
                // the own team is the last two names, and the own score is Left.
                var blue = file.Online!.Seat < 2;
                var own = blue ? file.Online.Names.Take(2) : file.Online.Names.Skip(2);
                Assert.StartsWith(string.Join(" and ", own) + " v ", summary.Teams);
                Assert.Equal(blue ? (file.Right, file.Left) : (file.Left, file.Right), (summary.Own, summary.Other));
                // Sorted on both sides, because the seats need not follow the order in which the
                // devices were made.
                Assert.True(file.Online.Names.Order().SequenceEqual(names.Order()));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_viewer_opens_an_online_replay_at_its_first_stage_and_goes_to_stage_three_as_it_was()
    {
        var file = recorded.Files[3];
        var viewer = new Midline.Desktop.CommandLine.ReplayViewer(file);
        Assert.Equal("mainGame", viewer.Host.Scene!.Name);
        // The viewer starts past the lobby frames, exactly where the first stage begins.
        Assert.Equal(file.StageStarts[0], viewer.Host.Clock.FrameCount - file.StartFrame);

        // Stages are numbered from 1 here, while StageStarts counts from 0.
        viewer.SeekStage(3);
        Assert.Equal("thirdStage", viewer.Host.Scene!.Name);
        Assert.Equal(3, viewer.Stage);
        // Every frame played on the way agreed with the recording's fingerprint.
        Assert.Null(viewer.DifferentFrame);
        // Going backwards must work too, and position 0, before the first stage starts, still
        // counts as stage 1.
        viewer.Seek(0);
        Assert.Equal(1, viewer.Stage);
        Assert.Null(viewer.DifferentFrame);
    }

    [Fact]
    public void The_online_results_offer_Watch_replay_once_the_match_is_kept_and_it_asks_for_that_match()
    {
        var room = recorded.Room;
        var offered = room.Devices[0];
        Assert.Equal("GameOverStage", offered.SceneName);
        // The search finds hidden objects as well, so being found is not enough: the button must
        // also be active.
        Assert.True(offered.Host.Scene!.FindIncludingHidden("WatchReplay")!.ActiveInHierarchy);
        // Only the first device was given a ReplayWatch; on the others the button does not exist,
        // not even hidden.
        Assert.Null(room.Devices[1].Host.Scene!.FindIncludingHidden("WatchReplay"));

        offered.Press("WatchReplay");
        // The press is acted on when a frame runs.
        room.Rig.RunFrame();
        Assert.Equal(room.Shelves[0].Kept[0].Name, room.Watch.Requested);
    }

    /// <summary>
    /// Each case builds a file that still encodes and must be refused on reading. Encode runs
    /// outside Assert.Throws, so an exception there would fail the test instead of passing it.
    /// </summary>
    [Theory]
    [InlineData("an interval missing")]
    [InlineData("a clock sample too many")]
    [InlineData("a connection lost for no known reason")]
    [InlineData("a message sent no known way")]
    [InlineData("another version")]
    [InlineData("news of playing again that is another message")]
    [InlineData("playing again with no connection")]
    [InlineData("messages larger in all than a match holds")]
    public void An_online_file_that_no_game_could_have_written_is_refused_in_one_line(string fault)
    {
        var file = recorded.Files[0];
        var o = file.Online!;
        // Copies the recorded online part, replacing only what is passed; null keeps the recorded
        // value.
        ReplayOnline Online(Midline.Engine.Net.NetSessionStanding? standing = null, IReadOnlyList<ReplayArrival>? arrivals = null, IReadOnlyList<ReplaySent>? sent = null) => new()
        {
            StartScene = o.StartScene, Standing = standing ?? o.Standing, Arrivals = arrivals ?? o.Arrivals, TimeReads = o.TimeReads, Sent = sent ?? o.Sent,
        };
        // The labels must match the InlineData texts exactly. One without an arm gets the
        // untouched file, which is what the version case wants. The last fault adds full-size
        // messages up to the total limit: with limits of 100 in all and 10 each, ten are added,
        // and the recorded ones take the sum over.
        var bytes = fault switch
        {
            "an interval missing" => With(file, Online(o.Standing with { Intervals = o.Standing.Intervals.Skip(1).ToArray() })).Encode(),
            "a clock sample too many" => With(file, Online(o.Standing with { ClockSamples = [.. o.Standing.ClockSamples, (0.0, 0.0)] })).Encode(),
            "a connection lost for no known reason" => With(file, Online(arrivals: [.. o.Arrivals, new ReplayArrival(o.Arrivals[^1].Frame, ReplayArrivalKind.Disconnected, [], (Midline.Net.Transport.NetDisconnectReason)99)])).Encode(),
            "a message sent no known way" => With(file, Online(sent: [.. o.Sent, o.Sent[^1] with { Delivery = (Midline.Net.Transport.NetDelivery)7 }])).Encode(),
            "news of playing again that is another message" => With(file, Online(o.Standing with { PlayingAgain = true, AgainGroup = [(byte)MessageType.PlayAgain] })).Encode(),
            "playing again with no connection" => With(file, Online(o.Standing with { Connected = false, PlayingAgain = true })).Encode(),
            "messages larger in all than a match holds" => With(file, Online(arrivals: [.. o.Arrivals, .. Enumerable.Range(0, ReplayFile.MaxOnlineMessageBytes / ReplayFile.MaxMessageBytes)
                .Select(_ => new ReplayArrival(o.Arrivals[^1].Frame, ReplayArrivalKind.Message, new byte[ReplayFile.MaxMessageBytes]))])).Encode(),
            _ => file.Encode(),
        };
        var version = fault == "another version" ? "9.9.9" : ReleaseVersion.Text;
        var refusal = Assert.Throws<ReplayFileException>(() => ReplayFile.Decode(bytes, version)).Message;
        Assert.Equal(fault == "another version"
            ? $"this replay was recorded by Midline {ReleaseVersion.Text}; this is Midline 9.9.9, which plays only its own"
            : "this replay is damaged", refusal);
    }

    /// <summary>
    /// Plays the match for its effect on the host and drops the outcome. It returns true so that it
    /// can stand in a condition.
    /// </summary>
    private static bool Run(ReplayPlayer player)
    {
        player.Verify();
        return true;
    }

    /// <summary>
    /// Copies a file with another online part. A property added to ReplayFile must be added here
    /// too, or the copy silently gets its default; GameVersion is left to its default, which is the
    /// running version.
    /// </summary>
    private static ReplayFile With(ReplayFile f, ReplayOnline online) => new()
    {
        Mode = f.Mode, Online = online, Seed = f.Seed, RandomDraws = f.RandomDraws, Level = f.Level, Date = f.Date, StartTicks = f.StartTicks,
        StartFrame = f.StartFrame, StartBacklog = f.StartBacklog, Profile = f.Profile, FrameSeconds = f.FrameSeconds, Inputs = f.Inputs,
        Fingerprints = f.Fingerprints, StageStarts = f.StageStarts, Right = f.Right, Left = f.Left,
    };
}

public sealed class CodeRoomReplayTests
{
    [Fact]
    public void A_match_in_a_room_found_by_its_typed_code_plays_again_on_each_device_and_is_listed_with_its_code()
    {
        using var room = new RecordedRoom(seed: 2, code: true);
        var code = room.Devices[0].Net.RoomCode;
        // Checked first because the code becomes part of the expected list text below.
        Assert.Matches("^[A-Z0-9]{5}$", code);
        for (var i = 0; i < 4; i++)
        {
            var file = ReplayFile.Decode(Assert.Single(room.Shelves[i].Kept).Bytes, ReleaseVersion.Text);
            var check = new ReplayPlayer(file).Verify();
            Assert.True(check.Passed, $"device {i}: first different frame {check.FirstDifferentFrame}, first different send {check.FirstDifferentSend}");
            Assert.Equal($"Online, code {code}", ReplaySummary.Of("x", file, DateTime.UnixEpoch).ModeText);
        }
    }
}

public sealed class DroppedDeviceReplayTests
{
    [Fact]
    public void A_device_that_dropped_and_took_its_seat_back_plays_its_match_again_as_it_saw_it()
    {
        using var room = new RecordedRoom(seed: 3, drop: true);
        // All four are checked, since the other three recorded a match in which a player went
        // missing and came back.
        for (var i = 0; i < 4; i++)
        {
            var file = ReplayFile.Decode(Assert.Single(room.Shelves[i].Kept).Bytes, ReleaseVersion.Text);
            var check = new ReplayPlayer(file).Verify();
            Assert.True(check.Passed, $"device {i}: first different frame {check.FirstDifferentFrame}, first different send {check.FirstDifferentSend}");
        }
        // The dropped device's recording holds the lost connection and the rejoin it sent, its secret masked.
        var dropped = ReplayFile.Decode(room.Shelves[1].Kept[0].Bytes, ReleaseVersion.Text).Online!;
        // The first connection comes near the start of the arrivals, so one more than 600 frames
        // after the first arrival can only be the reconnection.
        Assert.Contains(dropped.Arrivals, a => a.Kind == ReplayArrivalKind.Connected && a.Frame > dropped.Arrivals[0].Frame + 600);
        var rejoin = Assert.Single(dropped.Sent, m => m.Message[0] == (byte)Midline.Net.Protocol.MessageType.Rejoin);
        // The search gives -1 when the mark is absent, and byte 0 is the message type, so a mark
        // inside the message is found above 0.
        Assert.True(rejoin.Message.AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(ReplayOnline.SecretMark)) > 0);
    }
}

public sealed class SecondMatchReplayTests
{
    [Fact]
    public void A_second_match_begun_from_a_session_still_connected_plays_again_on_each_device()
    {
        using var room = new RecordedRoom(seed: 4);
        room.Again(seed: 5);
        for (var i = 0; i < 4; i++)
        {
            // The second match must be added beside the first, not replace it; entry 1 is the one
            // under test.
            Assert.Equal(2, room.Shelves[i].Kept.Count);
            var file = ReplayFile.Decode(room.Shelves[i].Kept[1].Bytes, ReleaseVersion.Text);
            // It began where the first match left the session: connected, its clock measured, between rooms.
            Assert.True(file.Online!.Standing.Connected);
            // A fresh session has no clock samples yet, so a count above zero shows that the
            // measurements were carried over.
            Assert.True(file.Online.Standing.SampleCount > 0);
            var check = new ReplayPlayer(file).Verify();
            Assert.True(check.Passed, $"device {i}: first different frame {check.FirstDifferentFrame}, first different send {check.FirstDifferentSend}");
        }
    }
}

public sealed class PlayAgainTogetherReplayTests
{
    // On one socket the new room is where the old one was; on four the devices move to the new room's socket.
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void The_match_reached_by_Play_again_together_is_kept_on_each_device_and_plays_again_exactly(int sockets)
    {
        using var room = new RecordedRoom(seed: 6, code: true, sockets: sockets);
        var oldCode = room.Devices[0].Net.RoomCode;
        // Counts moves by their log lines; a rig without shards has no such log and gives 0.
        int Moves() => room.Rig.Shards?.Log.Lines.Count(l => l.Contains("moves to shard", StringComparison.Ordinal)) ?? 0;
        // Devices may already have moved on their way into the first room, so only the increase
        // counts: from 3 before, at least 7 are needed after.
        var movesBefore = Moves();
        room.PlayAgainTogether(seed: 7);
        var code = room.Devices[0].Net.RoomCode;
        // A new code proves that the group reached another room and did not replay in the old one.
        Assert.NotEqual(oldCode, code);
        if (sockets > 0)
        {
            Assert.True(Moves() >= movesBefore + 4, $"{Moves() - movesBefore} moves to the new room's socket");
        }
        var dir = Directory.CreateTempSubdirectory("midline-again-replay-").FullName;
        try
        {
            for (var i = 0; i < 4; i++)
            {
                Assert.Equal(2, room.Shelves[i].Kept.Count);
                var bytes = room.Shelves[i].Kept[1].Bytes;
                var online = ReplayFile.Decode(bytes, ReleaseVersion.Text).Online!;
                // It began on the way from the old room to the new one: connected, out of any room, the group's news kept.
                Assert.Equal(SceneNames.LauncherScene, online.StartScene);
                Assert.True(online.Standing.Connected);
                Assert.True(online.Standing.PlayingAgain);
                Assert.Equal(code, online.RoomCode);
                // The kept file itself, through the command a player runs.
                var path = Path.Combine(dir, $"again-{i}{ReplayFile.Extension}");
                File.WriteAllBytes(path, bytes);
                var stdout = new StringWriter();
                Assert.Equal(0, Midline.Desktop.CommandLine.ReplayCommand.Run([path, "--verify"], stdout, TextWriter.Null));
                // The code is letters and digits only, so it can stand in the pattern unescaped.
                Assert.Matches($@": online match, room {code}, seat \d, .*: every frame, every message sent and the score agree\r?\n$", stdout.ToString());
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
