/*
 * Plays timed input scripts against the game without a window and checks where each one ends. A
 * row of Screens gives the first scene, the length of the run, the presses and the expected
 * outcome; the test hands the first three to HeadlessRun.Play and gets back an exit code and the
 * final state as JSON. The scene in that state is compared first, then the row's extra conditions
 * are split up and looked for in its prefs, objects and time.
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
    /// Seconds at which a row spends the press that only brings up the focus; the next arrow is the
    /// first to move it. On the menu, Down at 0.2 and Enter at 0.4 therefore open the play entry,
    /// which had the focus already.
    /// </summary>
    private const string Reveal = "0.2";

    /// <summary>
    /// A script entry is a time in seconds, then key, pad or type, then what is pressed or typed.
    /// The run must last longer than the final press, and a quit row needs over half a second to
    /// spare. The menu rows depend on the order of its entries: from play, two Downs reach the
    /// local match and four reach quit, two Ups the rename and three the settings. The keyboard
    /// binding row tabs 13 times, from 0.20 to 0.80, before Enter at 1.0. Adding or moving a
    /// control on the way changes these counts.
    /// </summary>
    public static TheoryData<string, string, double, string[], string, string> Screens => new()
    {
        // name, first scene, seconds, script, the scene it ends on, what else must hold ("prefs KEY=VALUE", "off OBJECT", "quit", by |)
        { "splash, keys", "companyLogo", 1, ["0.3 key Enter"], "userNameScene", "" },
        { "splash, pad", "companyLogo", 1, ["0.3 pad A"], "userNameScene", "" },
        { "name entry, keys", "userNameScene", 1, ["0.2 type Ann", "0.4 key Enter"], "overViewTutorial", "prefs PlayerName=Ann" },
        { "name entry, pad", "userNameScene", 2, ["0.2 pad A", "0.3 pad DpadDown", "0.4 pad DpadDown", "0.5 pad A", "0.6 pad DpadDown",
            "0.7 pad DpadDown", "0.8 pad DpadRight", "0.9 pad DpadRight", "1.0 pad DpadRight", "1.1 pad A"], "overViewTutorial", "prefs PlayerName=A" },
        { "menu to play, keys", "characterSelection", 1, [Reveal + " key Down", "0.4 key Enter"], "launcherScene", "" },
        { "menu to play, pad", "characterSelection", 1, [Reveal + " pad DpadDown", "0.4 pad A"], "launcherScene", "" },
        { "menu to the local match, keys", "characterSelection", 1, [Reveal + " key Down", "0.3 key Down", "0.35 key Down", "0.4 key Enter"], "localLobby", "" },
        { "menu to the local match, pad", "characterSelection", 1, [Reveal + " pad DpadDown", "0.3 pad DpadDown", "0.35 pad DpadDown", "0.4 pad A"], "localLobby", "" },
        { "menu to the settings, keys", "characterSelection", 1, [Reveal + " key Down", "0.3 key Up", "0.4 key Up", "0.5 key Up", "0.6 key Enter"], "settingsScene", "" },
        { "menu to the settings, pad", "characterSelection", 1, [Reveal + " pad DpadDown", "0.3 pad DpadUp", "0.4 pad DpadUp", "0.5 pad DpadUp", "0.6 pad A"], "settingsScene", "" },
        { "rename, keys", "characterSelection", 1, [Reveal + " key Down", "0.3 key Up", "0.4 key Up", "0.5 key Enter", "0.6 type   Zed  ", "0.7 key Enter"],
            "characterSelection", "prefs PlayerName=Zed" },
        { "rename, pad", "characterSelection", 2, [Reveal + " pad DpadDown", "0.3 pad DpadUp", "0.4 pad DpadUp", "0.5 pad A", "0.6 pad A", "0.7 pad DpadDown",
            "0.8 pad DpadDown", "0.9 pad A", "1.0 pad DpadDown", "1.1 pad DpadDown", "1.2 pad DpadRight", "1.3 pad DpadRight", "1.4 pad DpadRight", "1.5 pad A"],
            "characterSelection", "prefs PlayerName=A" },
        { "menu's quit, keys", "characterSelection", 3, [Reveal + " key Down", "0.3 key Down", "0.4 key Down", "0.5 key Down", "0.55 key Down", "0.6 key Enter"], "characterSelection", "quit" },
        { "lobby's back, keys", "launcherScene", 1, ["0.3 key Escape"], "characterSelection", "" },
        { "lobby's back, pad", "launcherScene", 1, ["0.3 pad B"], "characterSelection", "" },
        { "online screen's back, keys", "onlineSettings", 1, ["0.3 key Escape"], "characterSelection", "" },
        { "online screen's back, pad", "onlineSettings", 1, ["0.3 pad B"], "characterSelection", "" },
        { "settings, keys", "settingsScene", 1, [Reveal + " key Down", "0.3 key Left", "0.4 key Escape"], "characterSelection", "prefs MasterVolume=90" },
        { "settings, pad", "settingsScene", 1, [Reveal + " pad DpadDown", "0.3 pad DpadLeft", "0.4 pad B"], "characterSelection", "prefs MasterVolume=90" },
        { "a binding, keys", "settingsScene", 2, [.. Enumerable.Range(0, 13).Select(i => $"{0.2 + i * 0.05:0.00} key Tab"), "1.0 key Enter", "1.2 key W", "1.4 key Escape"],
            "characterSelection", "prefs KeyboardBindings=TurnLeft=Left+A;TurnRight=Right+D;Move=W;Grab=Enter;Hide=Q;Pause=Escape" },
        // Down to the switches, across to the controls, up to the layout, over to the gamepad's, down to Hide.
        { "a binding, pad", "settingsScene", 2, [Reveal + " pad DpadDown", "0.3 pad DpadDown", "0.35 pad DpadDown", "0.4 pad DpadRight", "0.45 pad DpadUp",
            "0.5 pad DpadUp", "0.55 pad DpadRight", "0.6 pad DpadDown", "0.65 pad DpadDown", "0.7 pad DpadDown", "0.75 pad DpadDown", "0.8 pad DpadDown",
            "0.9 pad A", "1.1 pad LB", "1.3 pad B"],
            "characterSelection", "prefs GamepadBindings=TurnLeft=DpadLeft;TurnRight=DpadRight;Move=South;Grab=East+West;Hide=LeftShoulder;Pause=Start" },
        { "local lobby, keys", "localLobby", 1, ["0.3 key W", "0.5 key Enter"], "PreBotMatchScene", "" },
        { "local lobby, pad", "localLobby", 1, ["0.3 pad A 2", "0.5 pad Start 2"], "PreBotMatchScene", "" },
        { "local lobby's back, keys", "localLobby", 1, ["0.3 key Escape"], "characterSelection", "" },
        { "local lobby's back, pad", "localLobby", 1, ["0.3 pad B"], "characterSelection", "" },
        { "pause and its settings, keys", "BotMainGame", 7.5, ["6.0 key Escape", "6.2 key Down", "6.4 key Enter", "6.7 key Left", "6.9 key Escape", "7.1 key Escape"],
            "BotMainGame", "prefs MasterVolume=90|off PausePanel|off SettingsPanel" },
        { "pause and its settings, pad", "BotMainGame", 7.5, ["6.0 pad Start", "6.2 pad DpadDown", "6.4 pad A", "6.7 pad DpadLeft", "6.9 pad B", "7.1 pad B"],
            "BotMainGame", "prefs MasterVolume=90|off PausePanel|off SettingsPanel" },
        { "pause's leave, keys", "BotMainGame", 7, ["6.0 key Escape", "6.2 key Down", "6.3 key Down", "6.5 key Enter"], "characterSelection", "" },
        { "pause's leave, pad", "BotMainGame", 7, ["6.0 pad Start", "6.2 pad DpadDown", "6.3 pad DpadDown", "6.5 pad A"], "characterSelection", "" },
        { "rules overview, keys", "overViewTutorial", 3, ["0.3 key Enter", "0.6 key Enter", "0.9 key Enter", "1.2 key Enter", "1.5 key Enter", "1.8 key Enter", "2.1 key Enter"],
            "tutorialStage1", "" },
        { "rules overview, pad", "overViewTutorial", 3, ["0.3 pad A", "0.6 pad A", "0.9 pad A", "1.2 pad A", "1.5 pad A", "1.8 pad A", "2.1 pad A"], "tutorialStage1", "" },
        { "lesson's pop-up, keys", "tutorialStage1", 1, ["0.5 key Enter"], "tutorialStage1", "off TutorialPanel" },
        { "lesson's pop-up, pad", "tutorialStage1", 1, ["0.5 pad A"], "tutorialStage1", "off TutorialPanel" },
        { "bot win, keys", "BotRewardScene", 1, ["0.3 key Enter"], "PreBotMatchScene", "" },
        { "bot loss, pad", "BotLoserScene", 1, ["0.3 pad A"], "PreBotMatchScene", "" },
        { "bot draw's back, keys", "BotDrawScene", 1, ["0.3 key Escape"], "characterSelection", "" },
        { "bot draw's back, pad", "BotDrawScene", 1, ["0.3 pad B"], "characterSelection", "" },
        { "online win, keys", "rewardScene", 1, ["0.3 key Enter"], "characterSelection", "" },
        { "online loss, pad", "loserScene", 1, ["0.3 pad A"], "characterSelection", "" },
        { "local results, keys", "localResults", 1, ["0.3 key Escape"], "characterSelection", "" },
        { "local results, pad", "localResults", 1, ["0.3 pad B"], "characterSelection", "" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_is_driven_to_its_end_by_the_keys_or_a_gamepad_alone(string name, string scene, double seconds, string[] script, string ends, string holds)
    {
        var (code, state, _) = HeadlessRun.Play(scene, seconds, script);
        // The row's name is the failure message, since all rows share this one test.
        Assert.True(code == 0, name);
        Assert.Equal(ends, (string?)state["scene"]);
        // An empty text yields no checks, while "prefs MasterVolume=90|off PausePanel|off
        // SettingsPanel" yields three.
        foreach (var check in holds.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            // The first space parts the word from its argument, so "off PausePanel" gives off and
            // PausePanel. For quit IndexOf returns -1: the whole text is the word and the argument
            // stays empty.
            var space = check.IndexOf(' ');
            var what = space > 0 ? check[..space] : check;
            var rest = space > 0 ? check[(space + 1)..] : "";
            // A new kind of condition needs its own case here and a mention in the column note of
            // Screens.
            switch (what)
            {
                case "prefs":
                    // Only the first equals sign parts key from value, because binding values
                    // contain more of them: in KeyboardBindings=TurnLeft=Left+A the value is
                    // TurnLeft=Left+A.
                    var eq = rest.IndexOf('=');
                    // ToString lets a number such as 90 match the row's text; a key missing from
                    // the state gives null and fails.
                    Assert.Equal(rest[(eq + 1)..], state["prefs"]![rest[..eq]]?.ToString());
                    break;
                case "off":
                    // The object must be listed in the state even while inactive. Object throws
                    // when the name is not there, so a renamed panel fails the row instead of
                    // passing as hidden.
                    Assert.False(Object(state, rest)["active"]!.GetValue<bool>(), $"{name}: {rest} is still shown");
                    break;
                case "quit":
                    // The state's time tells when the run ended. The quit row presses Enter at 0.6
                    // of its 3 seconds, so an end before 2.5 shows that the game stopped by
                    // itself.
                    Assert.True(state["time"]!.GetValue<double>() < seconds - 0.5, $"{name}: the game did not quit");
                    break;
            }
        }
    }

    /// <summary>
    /// Takes the first object of that name in the state's list; later ones with the same name are
    /// not looked at.
    /// </summary>
    private static JsonNode Object(JsonNode state, string name) =>
        state["objects"]!.AsArray().First(o => (string?)o!["name"] == name)!;
}
