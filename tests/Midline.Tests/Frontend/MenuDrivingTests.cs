/*
 * Plays a table of scripted sessions and checks how each one ends. A row of Screens names the
 * first scene, the length of the run, the timed presses, the expected last scene and any further
 * conditions. The single theory passes the row to HeadlessRun.Play, then reads the returned state
 * as JSON: the scene, the stored preferences, the objects and the time reached. A new screen
 * therefore usually needs only new rows, while a new kind of condition also needs a case in the
 * switch.
 */
using System.Text.Json.Nodes;

namespace Midline.Tests.Frontend;

/// <summary>
/// Every screen of the game driven to its end with the keys alone, and again with a gamepad's buttons alone, each
/// through the program's own input script, headless. The first press of either only shows where the focus is.
/// </summary>
public sealed class MenuDrivingTests
{
    /// <summary>
    /// The time of the press that only brings up the focus, kept as text because it is joined to
    /// the front of a script line. In the rows using it, the next press is the first to move or
    /// choose anything.
    /// </summary>
    private const string Reveal = "0.8";

    /// <summary>
    /// The part of the stored keyboard bindings that the rebinding row leaves unchanged. It begins
    /// with a semicolon because it is appended straight to the expected text, and its order matters
    /// because the whole string is compared.
    /// </summary>
    private const string QuickKeys = ";QuickNice=Digit1;QuickHelp=Digit2;QuickGo=Digit3;QuickWait=Digit4;QuickSorry=Digit5;QuickWellPlayed=Digit6";

    // The pad's Left shoulder is taken from "Go!" for Hide in the test, and "Go!" takes Hide's North in its place.
    private const string QuickButtons = ";QuickNice=DpadUp;QuickHelp=DpadDown;QuickGo=North;QuickWait=RightShoulder;QuickSorry=LeftTrigger;QuickWellPlayed=RightTrigger";

    /// <summary>
    /// Each run lasts longer than its last press, leaving time for the scene to change. In the row
    /// that rebinds a key, fifteen Tabs go out from 0.80 to 1.36 in steps of 0.04; the first only
    /// shows the focus, so fourteen move it. Enter at 1.6 starts listening, W at 1.8 becomes the
    /// only key for Move, and Escape at 2 leaves the screen. In the settings rows one press to the
    /// left brings MasterVolume to 90. Moving a control on a screen changes the number of presses
    /// its rows need.
    /// </summary>
    public static TheoryData<string, string, double, string[], string, string> Screens => new()
    {
        // name, first scene, seconds, script, the scene it ends on, what else must hold ("prefs KEY=VALUE", "off OBJECT", "quit", by |)
        { "splash, keys", "companyLogo", 1.6, ["0.9 key Enter"], "userNameScene", "" },
        { "splash, pad", "companyLogo", 1.6, ["0.9 pad A"], "userNameScene", "" },
        { "name entry, keys", "userNameScene", 1.6, ["0.8 type Ann", "1 key Enter"], "overViewTutorial", "prefs PlayerName=Ann" },
        { "name entry, pad", "userNameScene", 2.6, ["0.8 pad A", "0.9 pad DpadDown", "1 pad DpadDown", "1.1 pad A", "1.2 pad DpadDown",
            "1.3 pad DpadDown", "1.4 pad DpadRight", "1.5 pad DpadRight", "1.6 pad DpadRight", "1.7 pad A"], "overViewTutorial", "prefs PlayerName=A" },
        { "menu to play, keys", "characterSelection", 1.6, [Reveal + " key Down", "1 key Enter"], "launcherScene", "" },
        { "menu to play, pad", "characterSelection", 1.6, [Reveal + " pad DpadDown", "1 pad A"], "launcherScene", "" },
        { "menu to the local match, keys", "characterSelection", 1.6, [Reveal + " key Down", "0.9 key Down", "0.95 key Down", "1 key Enter"], "localLobby", "" },
        { "menu to the local match, pad", "characterSelection", 1.6, [Reveal + " pad DpadDown", "0.9 pad DpadDown", "0.95 pad DpadDown", "1 pad A"], "localLobby", "" },
        { "menu to the settings, keys", "characterSelection", 1.6, [Reveal + " key Down", "0.9 key Up", "1 key Up", "1.1 key Up", "1.2 key Enter"], "settingsScene", "" },
        { "menu to the settings, pad", "characterSelection", 1.6, [Reveal + " pad DpadDown", "0.9 pad DpadUp", "1 pad DpadUp", "1.1 pad DpadUp", "1.2 pad A"], "settingsScene", "" },
        { "rename, keys", "characterSelection", 1.6, [Reveal + " key Down", "0.9 key Up", "1.1 key Enter", "1.2 type   Zed  ", "1.3 key Enter"],
            "characterSelection", "prefs PlayerName=Zed" },
        { "rename, pad", "characterSelection", 2.6, [Reveal + " pad DpadDown", "0.9 pad DpadUp", "1.1 pad A", "1.2 pad A", "1.3 pad DpadDown",
            "1.4 pad DpadDown", "1.5 pad A", "1.6 pad DpadDown", "1.7 pad DpadDown", "1.8 pad DpadRight", "1.9 pad DpadRight", "2 pad DpadRight", "2.1 pad A"],
            "characterSelection", "prefs PlayerName=A" },
        { "menu's quit, keys", "characterSelection", 3.6, [Reveal + " key Down", "0.9 key Down", "1 key Down", "1.1 key Down", "1.15 key Down", "1.2 key Enter"], "characterSelection", "quit" },
        { "lobby's back, keys", "launcherScene", 1.6, ["0.9 key Escape"], "characterSelection", "" },
        { "lobby's back, pad", "launcherScene", 1.6, ["0.9 pad B"], "characterSelection", "" },
        { "online screen's back, keys", "onlineSettings", 1.6, ["0.9 key Escape"], "characterSelection", "" },
        { "online screen's back, pad", "onlineSettings", 1.6, ["0.9 pad B"], "characterSelection", "" },
        { "settings, keys", "settingsScene", 1.6, [Reveal + " key Down", "0.9 key Left", "1 key Escape"], "characterSelection", "prefs MasterVolume=90" },
        { "settings, pad", "settingsScene", 1.6, [Reveal + " pad DpadDown", "0.9 pad DpadLeft", "1 pad B"], "characterSelection", "prefs MasterVolume=90" },
        { "a binding, keys", "settingsScene", 2.6, [.. Enumerable.Range(0, 15).Select(i => $"{0.8 + i * 0.04:0.00} key Tab"), "1.6 key Enter", "1.8 key W", "2 key Escape"],
            "characterSelection", "prefs KeyboardBindings=TurnLeft=Left+A;TurnRight=Right+D;Move=W;Grab=Enter;Hide=Q;Pause=Escape" + QuickKeys },
        // Down to the switches, across to the controls, up to the layout, over to the gamepad's, down to Hide.
        { "a binding, pad", "settingsScene", 2.6, [Reveal + " pad DpadDown", "0.9 pad DpadDown", "0.95 pad DpadDown", "1 pad DpadRight", "1.05 pad DpadUp",
            "1.15 pad DpadRight", "1.2 pad DpadDown", "1.25 pad DpadDown", "1.3 pad DpadDown", "1.35 pad DpadDown", "1.4 pad DpadDown",
            "1.5 pad A", "1.7 pad LB", "1.9 pad B"],
            "characterSelection", "prefs GamepadBindings=TurnLeft=DpadLeft;TurnRight=DpadRight;Move=South;Grab=East+West;Hide=LeftShoulder;Pause=Start" + QuickButtons },
        { "local lobby, keys", "localLobby", 1.6, ["0.9 key W", "1.1 key Enter"], "PreBotMatchScene", "" },
        { "local lobby, pad", "localLobby", 1.6, ["0.9 pad A 2", "1.1 pad Start 2"], "PreBotMatchScene", "" },
        { "local lobby's back, keys", "localLobby", 1.6, ["0.9 key Escape"], "characterSelection", "" },
        { "local lobby's back, pad", "localLobby", 1.6, ["0.9 pad B"], "characterSelection", "" },
        { "pause and its settings, keys", "BotMainGame", 8.1, ["6.0 key Escape", "6.8 key Down", "7.0 key Enter", "7.3 key Left", "7.5 key Escape", "7.7 key Escape"],
            "BotMainGame", "prefs MasterVolume=90|off PausePanel|off SettingsPanel" },
        { "pause and its settings, pad", "BotMainGame", 8.1, ["6.0 pad Start", "6.8 pad DpadDown", "7.0 pad A", "7.3 pad DpadLeft", "7.5 pad B", "7.7 pad B"],
            "BotMainGame", "prefs MasterVolume=90|off PausePanel|off SettingsPanel" },
        { "pause's leave, keys", "BotMainGame", 7.6, ["6.0 key Escape", "6.8 key Down", "6.9 key Down", "7.1 key Enter"], "characterSelection", "" },
        { "pause's leave, pad", "BotMainGame", 7.6, ["6.0 pad Start", "6.8 pad DpadDown", "6.9 pad DpadDown", "7.1 pad A"], "characterSelection", "" },
        { "rules overview, keys", "overViewTutorial", 3.6, ["0.9 key Enter", "1.2 key Enter", "1.5 key Enter", "1.8 key Enter", "2.1 key Enter", "2.4 key Enter", "2.7 key Enter"],
            "tutorialStage1", "" },
        { "rules overview, pad", "overViewTutorial", 3.6, ["0.9 pad A", "1.2 pad A", "1.5 pad A", "1.8 pad A", "2.1 pad A", "2.4 pad A", "2.7 pad A"], "tutorialStage1", "" },
        { "lesson's pop-up, keys", "tutorialStage1", 1.6, ["1.1 key Enter"], "tutorialStage1", "off TutorialPanel" },
        { "lesson's pop-up, pad", "tutorialStage1", 1.6, ["1.1 pad A"], "tutorialStage1", "off TutorialPanel" },
        { "bot win, keys", "BotRewardScene", 1.6, ["0.9 key Enter"], "PreBotMatchScene", "" },
        { "bot loss, pad", "BotLoserScene", 1.6, ["0.9 pad A"], "PreBotMatchScene", "" },
        { "bot draw's back, keys", "BotDrawScene", 1.6, ["0.9 key Escape"], "characterSelection", "" },
        { "bot draw's back, pad", "BotDrawScene", 1.6, ["0.9 pad B"], "characterSelection", "" },
        { "online win, keys", "rewardScene", 1.6, ["0.9 key Enter"], "characterSelection", "" },
        { "online loss, pad", "loserScene", 1.6, ["0.9 pad A"], "characterSelection", "" },
        { "local results, keys", "localResults", 1.6, ["0.9 key Escape"], "characterSelection", "" },
        { "local results, pad", "localResults", 1.6, ["0.9 pad B"], "characterSelection", "" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_is_driven_to_its_end_by_the_keys_or_a_gamepad_alone(string name, string scene, double seconds, string[] script, string ends, string holds)
    {
        // The profile returned third is ignored, since the preferences are read from the state.
        var (code, state, _) = HeadlessRun.Play(scene, seconds, script);
        Assert.True(code == 0, name);
        Assert.Equal(ends, (string?)state["scene"]);
        // Conditions are separated by a bar, and all of them must hold. An empty text yields no
        // entries, so such a row checks only the exit code and the scene.
        foreach (var check in holds.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            // The first space parts the keyword from its argument: "off PausePanel" gives off and
            // PausePanel. The word quit has no space, so IndexOf returns -1 and the argument stays
            // empty.
            var space = check.IndexOf(' ');
            var what = space > 0 ? check[..space] : check;
            var rest = space > 0 ? check[(space + 1)..] : "";
            switch (what)
            {
                case "prefs":
                    // Only the first equals sign separates key from value, because a value may
                    // hold more of them: in "KeyboardBindings=TurnLeft=Left+A" the key is
                    // KeyboardBindings and the rest is the value. The stored value is turned into
                    // text, so a number such as 90 also compares, and a missing key gives null and
                    // fails.
                    var eq = rest.IndexOf('=');
                    Assert.Equal(rest[(eq + 1)..], state["prefs"]![rest[..eq]]?.ToString());
                    break;
                case "off":
                    // The object must still be listed in the state and be inactive; one that is
                    // not there at all makes the lookup throw.
                    Assert.False(Object(state, rest)["active"]!.GetValue<bool>(), $"{name}: {rest} is still shown");
                    break;
                case "quit":
                    // Quitting is seen from the time reached. The quit row allows 3.6 seconds and
                    // presses Enter at 1.2, so the run has to stop before 3.1; one that used its
                    // full time would fail.
                    Assert.True(state["time"]!.GetValue<double>() < seconds - 0.5, $"{name}: the game did not quit");
                    break;
            }
        }
    }

    /// <summary>
    /// Takes the first object with the given name, so a condition is only clear for a name used
    /// once in the scene.
    /// </summary>
    private static JsonNode Object(JsonNode state, string name) =>
        state["objects"]!.AsArray().First(o => (string?)o!["name"] == name)!;
}
