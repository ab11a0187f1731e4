/*
 * Plays the tutorial stage for the tests through button clicks and key presses rather than by
 * moving characters itself. SteerTo is the core: frame by frame it turns a character towards a
 * point and dashes, until a condition given by the caller holds. TouchDefender, ComeHome and
 * GrabTheRaider build on it, and PlayRaiderLesson chains the first two with the pop-ups between
 * them. If Script is set, the same presses are also written down with their times.
 */
using System.Globalization;
using System.Numerics;
using Midline.Engine.Input;
using Midline.Engine.Profile;
using Midline.Game;
using Midline.Game.Players;
using Midline.Game.Tutorial;

namespace Midline.Tests.Tutorial;

/// <summary>Plays the lesson as a person at the keyboard would: turn with the arrow keys, dash with Space.</summary>
internal sealed class LessonDriver
{
    public LessonDriver(PrefsStore? prefs = null)
    {
        Profile = prefs ?? MidlineGame.MemoryProfile();
        Game = new GameFixture("tutorialStage1", Profile);
        Game.RunFrame();
    }

    public GameFixture Game { get; }

    public PrefsStore Profile { get; }

    public GameManagerTutorial Manager => Game.Component<GameManagerTutorial>();

    public AttackerModelScript Raider => Game.Find<AttackerModelScript>("Attacker Left");

    public DefenderModelScript Defender => Game.Find<DefenderModelScript>("Defender Right");

    public MineModelScript Support => Game.Find<MineModelScript>("Mine Left");

    public string Message => Manager.tutorialMessage!.text;

    /// <summary>
    /// Both the manager's flag and the visible panel must say so; either one alone counts as
    /// closed.
    /// </summary>
    public bool PopUpOpen => Manager.isShowingTutorialMessage && Manager.stagePanel!.ActiveSelf;

    public string LeftScore => Manager.leftScoreText!.text;

    /// <summary>When set, every press is written down as a line of the game's input script.</summary>
    public List<string>? Script { get; set; }

    public void Ok()
    {
        Note("click TutorialOkButton");
        Game.Click("TutorialOkButton");
    }

    public void Tap(Key key)
    {
        Note($"key {key}");
        Game.Host.Input.Tap(key);
    }

    /// <summary>
    /// The clock time at which each key now held went down. A key with no entry is up.
    /// </summary>
    private readonly Dictionary<Key, double> _heldSince = new();

    /// <summary>
    /// Takes the wanted state every frame and acts only when it changes. The script line is written
    /// at release, when the length is known, so it can come after lines with later times. A key
    /// pressed at 2.0 and released at 2.5 gives a start of 2.0 plus one frame and a length of 0.5.
    /// </summary>
    private void Hold(Key key, bool down)
    {
        var input = Game.Host.Input;
        var held = _heldSince.TryGetValue(key, out var since);
        if (down && !held)
        {
            input.KeyDown(key);
            _heldSince[key] = Game.Host.Clock.Time;
        }
        else if (!down && held)
        {
            input.KeyUp(key);
            _heldSince.Remove(key);
            Script?.Add(string.Create(CultureInfo.InvariantCulture, $"{since + GameFixture.Frame:0.000000} hold {key} {Game.Host.Clock.Time - since:0.000000}"));
        }
    }

    // A script event at a time is applied in the frame that starts one frame earlier.
    private void Note(string what) =>
        Script?.Add(string.Create(CultureInfo.InvariantCulture, $"{Game.Host.Clock.Time + GameFixture.Frame:0.000000} {what}"));

    /// <summary>Runs until the condition holds; false when the time runs out first.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds) => Game.RunUntil(condition, maxSeconds);

    /// <summary>Turns the character towards the point and dashes at it until the condition holds.</summary>
    public bool SteerTo(CharacterBody character, Vector2 target, Func<bool> until, double maxSeconds = 20)
    {
        var nextDash = 0.0;
        try
        {
            // Counts simulated time in frames, so the limit does not depend on how fast the
            // machine is.
            for (var t = 0.0; t < maxSeconds; t += GameFixture.Frame)
            {
                if (until())
                {
                    return true;
                }
                var at = new Vector2(character.gameObject.Position.X, character.gameObject.Position.Y);
                var to = target - at;
                var wanted = MathF.Atan2(to.Y, to.X) * 180 / MathF.PI;
                // Takes the shorter way round: wanted 10 at rotation 350 gives -340, which becomes
                // 20, so Left is held.
                var off = Normalise(wanted - character.gameObject.Rotation);
                // An error of up to rotate_speed degrees counts as facing the target; both keys
                // are then let go.
                var turning = MathF.Abs(off) > character.rotate_speed;
                Hold(Key.Left, turning && off > 0);
                Hold(Key.Right, turning && off < 0);
                if (!turning && t >= nextDash)
                {
                    Tap(Key.Space);
                    // At most one dash every 0.3 seconds.
                    nextDash = t + 0.3;
                }
                Game.RunFrame();
            }
            // The last frame may have met the condition after the loop's final check.
            return until();
        }
        finally
        {
            // Runs on every way out, even when the condition throws, so no arrow key stays down
            // for the next move. The frame after it lets the game see the release.
            Hold(Key.Left, false);
            Hold(Key.Right, false);
            Game.RunFrame();
        }
    }

    /// <summary>Steps 1 and 2 as a player does them: across, both Defenders, home, and each pop-up's OK.</summary>
    public void PlayRaiderLesson()
    {
        Ok();
        Assert.True(SteerTo(Raider, new Vector2(4, 0), () => PopUpOpen), "no pop-up after crossing");
        Assert.Equal(GameManagerTutorial.Stage2Text, Message);
        Ok();
        TouchDefender("Defender Right", 1);
        TouchDefender("Second Defender Right", 2);
        Assert.True(RunUntil(() => PopUpOpen, 1));
        Assert.Equal(GameManagerTutorial.ReturnText, Message);
        Ok();
        ComeHome();
        Assert.Equal(GameManagerTutorial.Stage3Text, Message);
        Ok();
    }

    public void TouchDefender(string name, int pointsAfter)
    {
        var defender = Game.Scene.Find(name)!;
        // The target is read once and not followed. A pop-up also ends the steering, and the count
        // below then tells whether the touch happened.
        Assert.True(SteerTo(Raider, new Vector2(defender.Position.X, defender.Position.Y), () => Raider.PointCollected >= pointsAfter || PopUpOpen),
            $"never reached {name}");
        Assert.Equal(pointsAfter, Raider.PointCollected);
    }

    /// <summary>
    /// A pop-up alone is not enough: it must be open with the Raider on the left side, where X is
    /// below 0.
    /// </summary>
    public void ComeHome() =>
        Assert.True(SteerTo(Raider, new Vector2(-7, 0), () => PopUpOpen && Raider.gameObject.Position.X < 0), "never came home");

    /// <summary>Steps the Defender up to the held Raider and grabs it.</summary>
    public void GrabTheRaider()
    {
        // The condition also does the grabbing. Within 1.5 units, depth ignored, it taps Enter if
        // the arm exists and is not already out; an offset of (1, 1) is 1.41 and close enough. The
        // catch itself shows up in a later frame.
        var caught = SteerTo(Defender, new Vector2(Raider.gameObject.Position.X, Raider.gameObject.Position.Y), () =>
        {
            var d = Raider.gameObject.Position - Defender.gameObject.Position;
            if (new Vector2(d.X, d.Y).Length() < 1.5f && !Defender.isStuningPlayer && Defender.Arm is { ActiveSelf: false })
            {
                Tap(Key.Enter);
            }
            return Defender.isStuningPlayer;
        });
        Assert.True(caught, "the Defender never caught the Raider");
    }

    /// <summary>
    /// The remainder keeps its sign, so one correction brings it within -180 to 180: 350 becomes
    /// -10 and 540 becomes 180.
    /// </summary>
    private static float Normalise(float degrees)
    {
        degrees %= 360;
        return degrees switch
        {
            > 180 => degrees - 360,
            < -180 => degrees + 360,
            _ => degrees,
        };
    }
}
