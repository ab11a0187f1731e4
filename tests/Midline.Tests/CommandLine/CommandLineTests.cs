/*
 * Runs the launcher inside the test process and checks its exit code, scene trace, refusal
 * messages and written files. Launcher tests mainly go through Run, which parses the arguments,
 * starts the game and turns a UsageException into code 2 with its message. The input script tests
 * leave the launcher out: they parse lines and move the clock of an InputState by hand. Files go
 * under one temporary folder, which Dispose removes.
 */
using System.Text.Json.Nodes;
using Midline.Desktop.CommandLine;
using Midline.Engine.Input;

namespace Midline.Tests.CommandLine;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the Guid gives each case its own folder
    /// and no profile carries over from another. This only names the path; nothing is on disk until
    /// a test or the launcher writes there.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "midline-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Script tests and refused command lines may never create the folder, and Directory.Delete
        // throws when it is missing.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    private string Profile => Path.Combine(_dir, "profile");

    /// <summary>
    /// Usage faults may come from Parse or from the launcher itself, so both calls sit inside the
    /// try. The 2 is set here, not returned by the launcher. Any other exception passes through and
    /// fails the test.
    /// </summary>
    private (int Code, string Out, string Error) Run(params string[] args)
    {
        // Declared outside the try so that text printed before a refusal is still returned. The
        // tuple is evaluated left to right, so ToString reads the text after the run has ended.
        var stdout = new StringWriter();
        try
        {
            return (GameLauncher.Run(LaunchOptions.Parse(args), stdout), stdout.ToString(), "");
        }
        catch (UsageException e)
        {
            return (2, stdout.ToString(), e.Message);
        }
    }

    [Theory]
    [InlineData("unknown option --fast", "--fast")]
    [InlineData("--headless needs --quit-after", "--headless")]
    [InlineData("unknown scene Nowhere", "--headless", "--quit-after", "1", "--scene", "Nowhere")]
    [InlineData("--quit-after needs seconds, not soon", "--quit-after", "soon")]
    [InlineData("--seed needs a whole number, not x", "--seed", "x")]
    [InlineData("option --profile needs a value", "--profile")]
    [InlineData("--msaa needs auto, on or off, not sometimes", "--msaa", "sometimes")]
    [InlineData("--screenshot needs the window; drop --headless", "--headless", "--quit-after", "1", "--screenshot", "a.png")]
    [InlineData("--realtime is for --headless runs; the window keeps to the wall clock anyway", "--realtime")]
    [InlineData("--server needs HOST:PORT, not rooms:99999", "--server", "rooms:99999")]
    [InlineData("--server needs HOST:PORT, not a;b", "--server", "a;b")]
    [InlineData("--server-key needs printable text of at most 64 characters", "--server-key", "a\nb")]
    public void A_refused_command_line_names_its_fault_and_writes_nothing(string message, params string[] args)
    {
        // The profile comes last, so the case of a lone --profile becomes --profile --profile
        // folder: the second option must be refused as a value, not taken as a folder name.
        var (code, _, error) = Run(args.Append("--profile").Append(Profile).ToArray());
        Assert.Equal(2, code);
        Assert.Equal(message, error);
        Assert.False(Directory.Exists(Profile));
    }

    [Fact]
    public void A_state_dump_that_cannot_be_written_and_a_script_that_never_ends_are_told_in_a_line()
    {
        Directory.CreateDirectory(_dir);
        // A plain file used as a parent folder makes the dump path impossible to write, whatever
        // rights the tests run with.
        var blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var dump = Path.Combine(blocker, "state.json");
        // Called directly because Run passes no error writer, and this fault is a returned code 1
        // with a message, not a UsageException.
        var code = GameLauncher.Run(LaunchOptions.Parse(["--headless", "--quit-after", "0.1", "--profile", Profile, "--dump-state", dump]), stdout, stderr);
        Assert.Equal(1, code);
        Assert.StartsWith($"midline: cannot write the state to {dump}: ", stderr.ToString());
        // TrimEnd drops the closing newline, which would otherwise count as a second piece.
        Assert.Single(stderr.ToString().TrimEnd().Split('\n'));

        // /dev/zero never reaches an end, so this passes only if reading stops at the size limit.
        if (OperatingSystem.IsLinux())
        {
            var (refused, _, error) = Run("--headless", "--quit-after", "0.1", "--profile", Profile, "--input", "/dev/zero");
            Assert.Equal((2, "input script /dev/zero is longer than 4 MB"), (refused, error));
        }
    }

    /// <summary>
    /// Some cases sit just past what the tests below accept: pad 5 is refused where pad 4 works,
    /// and a lean of 2 where -1 and 0.5 work.
    /// </summary>
    [Theory]
    [InlineData("1 key Jump")]
    [InlineData("x key Space")]
    [InlineData("-1 key Space")]
    [InlineData("1 hold Space")]
    [InlineData("1 stick 2 0")]
    [InlineData("1 wiggle A")]
    [InlineData("1 click")]
    [InlineData("1 pad Jump")]
    [InlineData("1 pad A 5")]
    [InlineData("1 padhold A")]
    [InlineData("1 padstick 0 2")]
    public void A_malformed_script_line_is_refused_with_its_line_number(string line)
    {
        // The bad line stands third, after a comment and a blank, so skipped lines must still
        // count in the numbering.
        var e = Assert.Throws<UsageException>(() => InputScript.Parse(new[] { "# a comment", "", line }, "s.txt"));
        Assert.StartsWith("s.txt line 3:", e.Message);
    }

    [Fact]
    public void Script_events_apply_when_the_clock_reaches_them()
    {
        // The lines are out of time order on purpose: the events must come back sorted by time.
        var script = InputScript.Parse(new[] { "0.5 hold Right 0.25", "0.1 type Ada Love", "0.2 click moveToNextCharacter", "0.3 stick -1 0.5", "0.1 key q" });
        var input = new InputState();
        script.ApplyUntil(0.1, input);
        Assert.False(input.GetKey(Key.Right));
        script.ApplyUntil(0.5, input);
        Assert.True(input.GetKey(Key.Right));
        Assert.Equal((-1f, 0.5f), (input.JoystickHorizontal, input.JoystickVertical));
        // The hold starts at 0.5 and lasts 0.25, so it ends at 0.75; 0.76 is just past that.
        script.ApplyUntil(0.76, input);
        Assert.False(input.GetKey(Key.Right));
        // Both events are at 0.1, and the type line was written first, so equal times keep their
        // written order.
        Assert.Equal(new[] { ScriptEventKind.Type, ScriptEventKind.Key }, script.Events.Take(2).Select(e => e.Kind));
        Assert.Equal("Ada Love", script.Events[0].Text);
    }

    [Fact]
    public void Pad_lines_press_hold_and_lean_one_pad_numbered_from_1_and_keys_go_by_any_name()
    {
        // Scripts number pads from 1 and InputState from 0: padhold with 2 is read back as pad 1,
        // padstick with 4 as pad 3, and a line with no number means pad 0.
        var script = InputScript.Parse(new[] { "0.1 pad A", "0.1 pad RB 3", "0.2 padhold Start 0.3 2", "0.2 padstick 0.5 -1 4", "0.1 key RightShift", "0.1 hold Tab 0.2" });
        var input = new InputState();
        script.ApplyUntil(0.1, input);
        Assert.True(input.GetKey(Key.Tab));
        script.ApplyUntil(0.2, input);
        Assert.True(input.GetButton(PadButton.Start, 1));
        Assert.Equal(new System.Numerics.Vector2(0.5f, -1), input.PadStick(3));
        // Start was held from 0.2 for 0.3 seconds, so it is up again from 0.5.
        script.ApplyUntil(0.6, input);
        Assert.False(input.GetButton(PadButton.Start, 1));
        Assert.Equal(new[] { (0, PadButton.South), (2, PadButton.RightShoulder), (1, PadButton.Start) },
            script.Events.Where(e => e.Kind is ScriptEventKind.Pad or ScriptEventKind.PadHold).Select(e => (e.Pad, e.Button)));
        Assert.Contains(script.Events, e => e is { Kind: ScriptEventKind.Key, Key: Key.RightShift });
    }

    [Fact]
    public void The_dump_names_the_person_who_steers_each_character_of_a_local_match()
    {
        var (code, state, _) = HeadlessRun.Play("localLobby", 7, "0.2 key W", "0.4 key Up", "0.8 key Enter");
        Assert.Equal(0, code);
        Assert.Equal("BotMainGame", (string?)state["scene"]);
        // Objects without a person are left out, so a computer player wrongly given one would add
        // an entry and fail the comparison.
        var people = state["objects"]!.AsArray().Where(o => o!["person"] != null)
            .ToDictionary(o => (string)o!["name"]!, o => (int)o!["person"]!);
        Assert.Equal(new Dictionary<string, int> { ["Attacker Right"] = 1, ["Mine Right"] = 2 }, people);
    }

    [Fact]
    public void A_bot_match_with_still_computer_players_runs_every_stage_to_its_end()
    {
        var (code, output, _) = Run("--headless", "--scene", "PreBotMatchScene", "--quit-after", "200", "--trace-scenes", "--still-bots", "--profile", Profile);
        Assert.Equal(0, code);
        // The first scene gives way at 5, then each of the four stages takes 47 seconds: 52, 99,
        // 146, 193. A change to a stage's length shifts all later stamps, and the run must still
        // outlast the last one.
        Assert.Equal(new[]
            {
                "scene PreBotMatchScene at 0.00", "scene BotMainGame at 5.00", "scene BotSecondStage at 52.00",
                "scene BotThirdStage at 99.00", "scene BotFourthStage at 146.00", "scene BotDrawScene at 193.00",
            },
            output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void A_headless_run_traces_scenes_follows_the_script_and_dumps_its_state()
    {
        var scriptPath = Path.Combine(_dir, "name.txt");
        Directory.CreateDirectory(_dir);
        // The name scene opens at 10.00, so the typing at 10.5 lands in it, and Enter at 10.6
        // gives the tutorial its 10.60 stamp.
        File.WriteAllLines(scriptPath, new[] { "10.5 type Ada", "10.6 key Enter" });
        var dump = Path.Combine(_dir, "state.json");
        var (code, output, _) = Run("--headless", "--quit-after", "11", "--trace-scenes", "--profile", Profile, "--input", scriptPath, "--dump-state", dump);
        Assert.Equal(0, code);
        Assert.Equal(new[] { "scene companyLogo at 0.00", "scene artificialLoadingScreen at 5.00", "scene userNameScene at 10.00", "scene overViewTutorial at 10.60" },
            output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        var state = JsonNode.Parse(File.ReadAllText(dump))!;
        Assert.Equal("overViewTutorial", (string?)state["scene"]);
        Assert.Equal(11.0, (double)state["time"]!, 3);
        Assert.Equal("Ada", (string?)state["prefs"]!["PlayerName"]);
        var title = state["objects"]!.AsArray().Single(o => (string?)o!["name"] == "StageLabel")!;
        Assert.Equal("How to play", (string?)title["text"]);
        Assert.True((bool)title["active"]!);

        // Uses the same profile without a script. The name saved by the first run makes this one
        // skip the name scene, so the order of the two runs matters.
        var (_, again, _) = Run("--headless", "--quit-after", "11", "--trace-scenes", "--profile", Profile);
        Assert.EndsWith("scene characterSelection at 10.00", again.Trim());
    }

    // It waits on the wall clock as the program does, so it runs with the programs, not in the stepped fast lane.
    [ProcessLane]
    [Fact]
    public void A_realtime_headless_run_keeps_to_the_wall_clock_and_plays_the_same_frames()
    {
        // Started before the launcher, so start-up time counts too and can only lengthen the
        // measured span.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        var (code, output, _) = Run("--headless", "--realtime", "--quit-after", "0.5", "--trace-scenes", "--profile", Profile);
        // Only a lower bound: a busy machine may take longer, never less.
        Assert.True(wall.Elapsed >= TimeSpan.FromSeconds(0.45), $"took {wall.Elapsed}");
        Assert.Equal(0, code);
        Assert.Equal("scene companyLogo at 0.00", output.Trim());
    }
}
