/*
 * Builds the menu-side screens: main menu, online lobby, bot-match interlude and online line-up,
 * plus the animal picture used beside a results title. Each public method fills the scene it is
 * given with widgets, then passes the changing ones to behaviour components whose methods the
 * buttons call. The class keeps no state of its own; what differs between runs comes from
 * scene.Host, which decides whether replays are offered and whether a shared local line-up
 * replaces the bot-match text. The private helpers add panels to a canvas or parent made by their
 * caller, and the lobby's helpers also fill fields of the Launcher, so that component has to be
 * created first.
 */
using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.UI;
using Midline.Game.Frontend;


namespace Midline.Game.Scenes;

/// <summary>The main menu, the lobby and the interludes before a match.</summary>
public static class MenuScenes
{
    /// <summary>The main menu: the player's name, the animal carousel and the way to a match.</summary>
    public static void CharacterSelection(Scene scene)
    {
        // Vertical offsets grow downwards throughout these layouts: a widget anchored to the top
        // takes a positive y to move into the canvas, and one anchored to the bottom a negative y.
        Ui.ScreenCamera(scene);
        var canvas = Ui.Canvas(scene);
        Ui.Text(scene, canvas, "TitleText", "MIDLINE", Ui.Top, new Vector2(0, 62), new Vector2(600, 80), 64, Palette.Accent);
        var name = Ui.Text(scene, canvas, "NameText", "", Ui.Top, new Vector2(0, 122), new Vector2(600, 40), 28, Palette.Text);

        var stage = Ui.Panel(scene, canvas, "CarouselPanel", Ui.Center, new Vector2(-150, 30), new Vector2(520, 430), Palette.Card, Palette.CardEdge);
        // One picture for each animal, all stacked at the same spot, so the carousel has to keep a
        // single one visible. ToArray runs the lazy Select here and fixes the order used by the
        // indexes below.
        var displays = Frontend.Animals.All.Select(animal =>
        {
            var o = Ui.Rect(scene, stage, Frontend.Animals.Title(animal), Ui.Center, new Vector2(0, -30), new Vector2(300, 300));
            o.AddComponent(new UiImage { shape = Engine.Rendering.ShapeKind.Sprite, sprite = Frontend.Animals.SpriteOf(animal), color = Engine.Rendering.Rgba.White });
            return o;
        }).ToArray();
        var animalName = Ui.Text(scene, stage, "AnimalNameText", "Lion", Ui.Bottom, new Vector2(0, -50), new Vector2(300, 50), 36, Palette.Text);

        // The fields are filled by position, so Animals.All must list lion, panda, rhino and
        // elephant first, in that order. Another order would pair a field with the wrong picture,
        // and fewer than four entries would throw on the index.
        var carousel = scene.CreateObject("CharacterSelection").AddComponent(new CharacterSelectionScript
        {
            Lion = displays[0],
            Panda = displays[1],
            Rhino = displays[2],
            Elephant = displays[3],
            NameText = name,
            AnimalNameText = animalName,
        });
        // The arrows keep the animal on show as the player's, so the caption and every way to a match agree.
        carousel.PreviousArrow = Ui.Button(scene, stage, "PreviousButton", "<", new Vector2(0, 0.5f), new Vector2(50, -30), new Vector2(64, 84), false)
            .OnClick("moveToPreviousCharacter", carousel.moveToPreviousCharacter)
            .OnClick("selectAnimalCharacterHandler", carousel.selectAnimalCharacterHandler);
        // Anchored to the middle of the panel's right edge, as the other arrow is to the left
        // edge. The offset of -30 matches the pictures' own, which keeps both arrows level with
        // the animal. OnClick returns the button, so two handlers can be chained and the result
        // still stored.
        carousel.NextArrow = Ui.Button(scene, stage, "NextButton", ">", new Vector2(1, 0.5f), new Vector2(-50, -30), new Vector2(64, 84), false)
            .OnClick("moveToNextCharacter", carousel.moveToNextCharacter)
            .OnClick("selectAnimalCharacterHandler", carousel.selectAnimalCharacterHandler);

        // The column stacks its buttons from the top, one row each; Quit stays at the foot, so rows added later fit between.
        var side = Ui.Rect(scene, canvas, "MenuColumn", Ui.Center, new Vector2(300, 40), new Vector2(340, 540));
        // The top edge of the next free row, measured down from the top of the column. The local
        // function below captures and advances it, so the order of the calls is the order on
        // screen.
        var row = 32f;
        UiButton Row(string name, string label, bool primary = false, float height = 56)
        {
            // Widgets are placed by their centre, hence half the height is added to the top edge.
            // With row at 76 and a height of 64, Play is centred at 108 and covers 76 to 140; the
            // next row then starts at 150, leaving a gap of 10.
            var button = Ui.Button(scene, side, name, label, Ui.Top, new Vector2(0, row + height / 2), new Vector2(320, height), primary);
            row += height + 10;
            return button;
        }
        var chosen = Ui.Text(scene, side, "ChosenAnimalText", "", Ui.Top, new Vector2(0, row + 16), new Vector2(320, 32), 22, Palette.Muted);
        chosen.gameObject.AddComponent(new ChosenAnimalLabel { carousel = carousel });
        // The caption covers 32 to 64, so moving on by 44 starts the first button at 76, with 12
        // pixels between them.
        row += 44;
        // Play takes the animal on show, so the match is played as the label says.
        Row("PlayButton", "Play", primary: true, height: 64)
            .OnClick("selectAnimalCharacterHandler", carousel.selectAnimalCharacterHandler)
            .OnClick("playGame", carousel.playGame);
        // Binds the same selection handler as Play, ahead of its own, so this route also uses the
        // animal on show instead of an earlier choice.
        Row("PlayComputer", "Play vs computer")
            .OnClick("selectAnimalCharacterHandler", carousel.selectAnimalCharacterHandler)
            .OnClick("playComputer", carousel.playComputer);
        var local = Row("LocalMatch", "Local match");
        // The link component sits on the button's own object and carries the target scene's name.
        // Online, Settings, Replays and How to play use the same pattern, so retargeting a button
        // means changing only its sceneName.
        local.OnClick("loadScene", local.gameObject.AddComponent(new SceneLinkBehaviour { sceneName = SceneNames.LocalLobby }).loadScene);
        var tutorial = Row("TutorialButton", "How to play");
        var link = tutorial.gameObject.AddComponent(new SceneLinkBehaviour { sceneName = SceneNames.OverViewTutorial });
        tutorial.OnClick("loadScene", link.loadScene);
        var online = Ui.Button(scene, canvas, "OnlineButton", "Online", Ui.TopRight, new Vector2(-110, 50), new Vector2(180, 56), false);
        online.OnClick("loadScene", online.gameObject.AddComponent(new SceneLinkBehaviour { sceneName = SceneNames.OnlineSettings }).loadScene);
        var quit = Ui.Button(scene, side, "QuitButton", "Quit", Ui.Bottom, new Vector2(0, -36), new Vector2(320, 56), false);
        quit.OnClick("quitGame", quit.gameObject.AddComponent(new QuitBehaviour()).quitGame);
        ResultScenes.MenuBalance(scene, canvas);
        // Sits left of Online in the same corner: with both 180 wide and centred at -300 and -110,
        // there are 10 pixels between them.
        var settings = Ui.Button(scene, canvas, "Settings", "Settings", Ui.TopRight, new Vector2(-300, 50), new Vector2(180, 56), false);
        settings.OnClick("loadScene", settings.gameObject.AddComponent(new SceneLinkBehaviour { sceneName = SceneNames.SettingsScene }).loadScene);
        // Asked once, while the menu is built, so a change in the answer shows only when the scene
        // is built again. The four rows above end at 338 in a column 540 high, Replays covers 406
        // to 462 and Quit 476 to 532. One more row of 56 would cover 348 to 404 and just fit.
        if (Replays.ReplayWatch.Offered(scene.Host))
        {
            // In the column's free space above Quit.
            var replays = Ui.Button(scene, side, "ReplaysButton", "Replays", Ui.Bottom, new Vector2(0, -106), new Vector2(320, 56), false);
            replays.OnClick("loadScene", replays.gameObject.AddComponent(new SceneLinkBehaviour { sceneName = SceneNames.Replays }).loadScene);
        }
        // Takes the menu's name text along, so the dialog can update the name on the screen behind
        // it.
        RenameDialog(scene, canvas, name);
        // Back on the menu, a match of several at this machine is over.
        scene.CreateObject("LocalMatchEnd").AddComponent(new LocalMatchReset());
        RoomNoticeContent.MenuRejoin(scene, canvas);
        // Which build this is, for telling a friend or a bug report; games meet online only with the same one.
        Ui.Text(scene, canvas, "VersionText", $"Midline {ReleaseVersion.Text}", Ui.BottomLeft, new Vector2(130, -22), new Vector2(220, 28), 20,
            Palette.Muted, TextAlign.Left);
    }

    // The Rename button beside the name and its dialog over the menu.
    private static void RenameDialog(Scene scene, GameObject canvas, UiText name)
    {
        // Created first but given its handler last, because the handler belongs to the dialog
        // component, which needs the veil and the field to exist.
        var open = Ui.Button(scene, canvas, "Rename", "Rename", Ui.Top, new Vector2(250, 122), new Vector2(120, 40), false);
        open.gameObject.FindChild("Label")!.GetComponent<UiText>()!.fontSize = 20;
        // The veil spans the whole canvas and is the parent of the card, so showing or hiding this
        // one object handles the entire dialog. Its order of 100 puts it above the menu, and the
        // plain box shape replaces the panel's own so that the corners are covered too.
        var veil = Ui.Panel(scene, canvas, "RenamePanel", Ui.Center, Vector2.Zero, UiElement.CanvasSize, Palette.Night.WithAlpha(0.85f));
        veil.GetComponent<UiImage>()!.shape = Engine.Rendering.ShapeKind.Box;
        veil.GetComponent<UiElement>()!.sortingOrder = 100;
        var card = Ui.Panel(scene, veil, "RenameCard", Ui.Center, Vector2.Zero, new Vector2(640, 330), Palette.Card, Palette.Accent);
        Ui.Text(scene, card, "RenameTitle", "Your name", Ui.Top, new Vector2(0, 50), new Vector2(600, 56), 42, Palette.Accent);
        var fieldObj = Ui.Panel(scene, card, "RenameField", Ui.Top, new Vector2(0, 132), new Vector2(520, 68), Palette.Night, Palette.Accent);
        // The length limit comes from PlayerNames, which keeps the field in step with the rule for
        // names instead of repeating a number here.
        var field = fieldObj.AddComponent(new UiTextField { placeholder = "Type your name", characterLimit = PlayerNames.MaxLength });
        // The component is attached to the same object it receives as its panel.
        var dialog = veil.AddComponent(new RenameDialog { panel = veil, field = field, nameText = name });
        Ui.Button(scene, card, "RenameOkButton", "OK", Ui.Bottom, new Vector2(-130, -56), new Vector2(220, 60)).OnClick("confirmRename", dialog.confirmRename);
        var cancel = Ui.Button(scene, card, "RenameCancelButton", "Cancel", Ui.Bottom, new Vector2(130, -56), new Vector2(220, 60), false);
        cancel.OnClick("cancelRename", dialog.cancelRename);
        // Marks Cancel as the dialog's back button, so going back is tied to cancelRename and not
        // to confirming.
        cancel.isBack = true;
        open.OnClick("openRename", dialog.openRename);
    }

    /// <summary>
    /// The lobby: Play searches for a room with a 10 s countdown, and a player left alone plays the bots; beside it,
    /// "Play with friends" makes a room with a code or joins one, whose waiting screen shows the code and who is in.
    /// </summary>
    public static void LauncherScene(Scene scene)
    {
        // The title screen supplies the canvas together with the subtitle, which is looked up by
        // name further down.
        var canvas = TitleScreen.Build(scene, "Lobby", "Press Play to find three more players. Nobody within 10 seconds? You play the bots.");
        var progress = Ui.Text(scene, canvas, "ProgressLabel", "Searching for players...", Ui.Center, new Vector2(0, 258), new Vector2(700, 44), 28, Palette.Text);
        var countdown = Ui.Text(scene, canvas, "StageTimeText", "10", Ui.Center, new Vector2(0, 308), new Vector2(300, 64), 52, Palette.Accent);
        var status = Ui.Text(scene, canvas, "StatusText", "", Ui.Center, new Vector2(0, -18), new Vector2(1100, 40), 24, Palette.Accent);
        // An empty container as large as the canvas. It holds the lobby's three buttons and the
        // friends card, so the launcher can switch them as a group, while the progress, countdown
        // and status texts stay outside it on the canvas.
        var lobbyPanel = Ui.Rect(scene, canvas, "LobbyPanel", Ui.Center, Vector2.Zero, UiElement.CanvasSize);
        var lobby = scene.CreateObject("Launcher");
        // The link to the bot match is a component of its own, placed on the launcher's object and
        // handed to it, so the launcher can change scene without naming the target itself.
        var fallBack = lobby.AddComponent(new SceneLinkBehaviour { sceneName = SceneNames.PreBotMatchScene });
        var searching = lobby.AddComponent(new Engine.Audio.SoundSource { clip = "panel" });
        // Everything the launcher changes is passed in here except the room-code widgets, which
        // the two helpers at the end of this method assign. The subtitle is found by its object
        // name, so renaming it in the title screen would leave this field empty.
        var launcher = lobby.AddComponent(new Launcher
        {
            progressLabel = progress.gameObject,
            stageTimeText = countdown,
            searchingPlayerAudioSource = searching,
            botMatchLink = fallBack,
            statusText = status,
            lobbyPanel = lobbyPanel,
            lobbySubtitle = canvas.FindChild("SubtitleText"),
        });
        // Passing null for the size leaves it to Ui.Button. The three buttons are 80 pixels apart,
        // at 60, 140 and 220.
        Ui.Button(scene, lobbyPanel, "PlayButton", "Play", Ui.Center, new Vector2(-250, 60), null, true).OnClick("Connect", launcher.Connect);
        Ui.Button(scene, lobbyPanel, "TutorialButton", "How to play", Ui.Center, new Vector2(-250, 140), null, false)
            .OnClick("OpenTutorialScene", launcher.OpenTutorialScene);
        Ui.Button(scene, lobbyPanel, "BackButton", "Back", Ui.Center, new Vector2(-250, 220), null, false).OnClick("leaveLobby", launcher.leaveLobby);
        FriendsCard(scene, lobbyPanel, launcher);
        // Its parent is the canvas and not lobbyPanel, so the waiting screen does not depend on
        // the lobby's container being shown.
        CodeRoomPanel(scene, canvas, launcher);
    }

    // "Play with friends": make a room with a code, or type a friend's code and join or watch.
    private static void FriendsCard(Scene scene, GameObject parent, Launcher launcher)
    {
        var card = Ui.Panel(scene, parent, "FriendsPanel", Ui.Center, new Vector2(250, 140), new Vector2(440, 270), Palette.Card, Palette.CardEdge);
        Ui.Text(scene, card, "FriendsTitle", "Play with friends", Ui.Top, new Vector2(0, 32), new Vector2(400, 40), 30, Palette.Text);
        Ui.Button(scene, card, "CreateRoomButton", "Create a room", Ui.Top, new Vector2(0, 94), new Vector2(380, 60), false)
            .OnClick("createRoomWithCode", launcher.createRoomWithCode);
        // The row is packed tightly within a card reaching from -220 to 220: the field covers -202
        // to -22, Join -13 to 87 and Watch 91 to 199. Widening one of them means moving its
        // neighbours.
        var field = Ui.Panel(scene, card, "RoomCodeField", Ui.Top, new Vector2(-112, 174), new Vector2(180, 60), Palette.Night, Palette.Accent);
        // Starts without focus, so opening the lobby does not put the player straight into typing
        // a code.
        launcher.codeField = field.AddComponent(new UiTextField { placeholder = "Room code", focused = false });
        // The field's panel gets a button as well, which makes a click on it call focusCodeField.
        field.AddComponent(new UiButton()).OnClick("focusCodeField", launcher.focusCodeField);
        Ui.Button(scene, card, "JoinRoomButton", "Join", Ui.Top, new Vector2(37, 174), new Vector2(100, 60), false)
            .OnClick("joinRoomWithCode", launcher.joinRoomWithCode);
        Ui.Button(scene, card, "WatchRoomButton", "Watch", Ui.Top, new Vector2(145, 174), new Vector2(108, 60), false)
            .OnClick("watchRoomWithCode", launcher.watchRoomWithCode);
        Ui.Text(scene, card, "FriendsHint", "A room with a code waits for its four; eight more can watch.", Ui.Top, new Vector2(0, 236), new Vector2(400, 30), 20, Palette.Muted);
    }

    // The waiting screen of a room with a code: the code to share, who is in, and the way out.
    private static void CodeRoomPanel(Scene scene, GameObject canvas, Launcher launcher)
    {
        var panel = Ui.Panel(scene, canvas, "CodeRoomPanel", Ui.Center, new Vector2(0, 110), new Vector2(940, 440), Palette.Card, Palette.Accent);
        Ui.Text(scene, panel, "CodeLabel", "Room code", Ui.Top, new Vector2(0, 32), new Vector2(600, 40), 28, Palette.Muted);
        // Starts empty and is kept by the launcher, as the code is known only once there is a
        // room. The player list below works the same way.
        launcher.roomCodeText = Ui.Text(scene, panel, "RoomCodeText", "", Ui.Top, new Vector2(0, 92), new Vector2(600, 90), 88, Palette.Accent);
        Ui.Text(scene, panel, "ShareText", "Share this code with three friends; they join it under Play with friends.", Ui.Top, new Vector2(0, 152),
            new Vector2(900, 36), 24, Palette.Text);
        launcher.roomPlayersText = Ui.Text(scene, panel, "RoomPlayersText", "", Ui.Top, new Vector2(0, 198), new Vector2(900, 40), 28, Palette.Text);
        // The starting text is a constant of Launcher, and the widget is stored too, so the
        // wording stays in one place and can still be replaced while waiting.
        launcher.codeRoomWaitText = Ui.Text(scene, panel, "NoBotsText", Launcher.CodeRoomWaitText, Ui.Top, new Vector2(0, 242), new Vector2(900, 36), 24, Palette.Muted);
        // Fills the band between the waiting text at 242 and the Leave button, whose top edge is
        // at 362; the row's hint ends at 356.
        DropStandInRow(scene, panel, launcher);
        Ui.Button(scene, panel, "LeaveRoomButton", "Leave", Ui.Top, new Vector2(0, 392), new Vector2(240, 60), false)
            .OnClick("leaveCodeRoom", launcher.leaveCodeRoom);
        launcher.codeRoomPanel = panel;
    }

    // The room's choice for a player who drops: a switch its creator presses, and what it does at which level.
    private static void DropStandInRow(Scene scene, GameObject panel, Launcher launcher)
    {
        // Right-aligned so that the wording ends beside the switch whatever its length: the
        // label's box ends at x = 200 and the switch begins at 230.
        Ui.Text(scene, panel, "DropStandInLabel", Online.DropStandIn.SwitchText, Ui.Top, new Vector2(-110, 292), new Vector2(620, 44), 26,
            Palette.Text, TextAlign.Right);
        var button = Ui.Button(scene, panel, "DropStandInSwitch", "Off", Ui.Top, new Vector2(305, 292), new Vector2(150, 48), false);
        // The button's own caption doubles as the display of the state, so the switch component
        // receives it as stateText. It reads "Off" until that component changes it.
        var label = button.gameObject.FindChild("Label")!.GetComponent<UiText>()!;
        label.fontSize = 24;
        var hint = Ui.Text(scene, panel, "DropStandInHint", "", Ui.Top, new Vector2(0, 340), new Vector2(920, 32), 20, Palette.Muted);
        var toggle = button.gameObject.AddComponent(new DropStandInSwitch { launcher = launcher, button = button, stateText = label, hintText = hint });
        button.OnClick("toggleDropStandIn", toggle.toggleDropStandIn);
    }

    /// <summary>The short interlude before a bot match; the first stage follows after 5 s.</summary>
    public static void PreBotMatchScene(Scene scene)
    {
        Ui.ScreenCamera(scene);
        var canvas = Ui.Canvas(scene);
        // Added before the branch, so both versions of the interlude have the component that moves
        // on to the match. Placed after the early return, it would be missing from a shared local
        // match.
        scene.CreateObject("SceneFlow").AddComponent(new TransitionBehaviour());
        // The pattern fails both for a missing line-up and for one that is not shared; in either
        // case the single-player text below is built.
        if (LocalLineup.Of(scene.Host) is { IsShared: true } lineup)
        {
            LocalLineUp(scene, canvas, lineup);
            return;
        }
        Ui.Text(scene, canvas, "TitleText", "Bot match", Ui.Center, new Vector2(0, -150), new Vector2(900, 80), 64, Palette.Accent);
        Ui.Text(scene, canvas, "TeamText", "You play for the Blue team", Ui.Center, new Vector2(0, -70), new Vector2(900, 50), 32, Palette.Blue);
        var howTo = Ui.Text(scene, canvas, "PlanText",
            "Four stages of 45 seconds: you raid, defend, support and defend again.", Ui.Center, new Vector2(0, 0), new Vector2(1000, 70), 26, Palette.Muted);
        howTo.wrap = true;
        var level = Ui.Text(scene, canvas, "BotLevelText", "", Ui.Center, new Vector2(0, 70), new Vector2(700, 40), 28, Palette.Text);
        // The level's text starts empty, and the label component is attached to the text's own
        // object to supply it.
        level.gameObject.AddComponent(new ComputerLevelLabel());
        Ui.Text(scene, canvas, "ReadyText", "Get ready!", Ui.Center, new Vector2(0, 150), new Vector2(600, 60), 40, Palette.Text);
    }

    // The interlude of a match of several at one machine: who plays for which team.
    private static void LocalLineUp(Scene scene, GameObject canvas, LocalLineup lineup)
    {
        Ui.Text(scene, canvas, "TitleText", "Local match", Ui.Center, new Vector2(0, -170), new Vector2(900, 80), 64, Palette.Accent);
        // Joins the names of two seats, with "the computer" for a seat that has no player or no
        // name. If First is Ann and Second is free, the blue line reads "Blue: Ann and the
        // computer"; two free seats give "the computer and the computer".
        string Team(Match.PlayerSlot first, Match.PlayerSlot second) =>
            string.Join(" and ", new[] { first, second }.Select(s => lineup.In(s)?.Name ?? "the computer"));
        Ui.Text(scene, canvas, "TeamText", "Blue: " + Team(Match.PlayerSlot.First, Match.PlayerSlot.Second),
            Ui.Center, new Vector2(0, -86), new Vector2(1000, 46), 32, Palette.Blue);
        Ui.Text(scene, canvas, "RedTeamText", "Red: " + Team(Match.PlayerSlot.Third, Match.PlayerSlot.Fourth),
            Ui.Center, new Vector2(0, -36), new Vector2(1000, 46), 32, Palette.Red);
        var howTo = Ui.Text(scene, canvas, "PlanText",
            "Four stages of 45 seconds: everyone raids once, supports once and defends twice. Your ring and number are in your colour.",
            Ui.Center, new Vector2(0, 40), new Vector2(1000, 80), 26, Palette.Muted);
        howTo.wrap = true;
        Ui.Text(scene, canvas, "ReadyText", "Get ready!", Ui.Center, new Vector2(0, 130), new Vector2(600, 60), 40, Palette.Text);
    }

    /// <summary>The online line-up: the two teams' names and a tip.</summary>
    public static void PreMatchScene(Scene scene)
    {
        Ui.ScreenCamera(scene);
        var canvas = Ui.Canvas(scene);
        Ui.Text(scene, canvas, "TitleText", "Line-up", Ui.Top, new Vector2(0, 80), new Vector2(900, 80), 60, Palette.Accent);
        // Blue stands on the right and red on the left, each panel 260 from the centre. The seats
        // follow the teams: first and second in blue, third and fourth in red.
        var blue = Ui.Panel(scene, canvas, "BlueTeamPanel", Ui.Center, new Vector2(260, -40), new Vector2(440, 230), Palette.Card, Palette.Blue);
        var red = Ui.Panel(scene, canvas, "RedTeamPanel", Ui.Center, new Vector2(-260, -40), new Vector2(440, 230), Palette.Card, Palette.Red);
        Ui.Text(scene, blue, "BlueTeamTitle", "Blue team", Ui.Top, new Vector2(0, 34), new Vector2(400, 44), 32, Palette.Blue);
        Ui.Text(scene, red, "RedTeamTitle", "Red team", Ui.Top, new Vector2(0, 34), new Vector2(400, 44), 32, Palette.Red);
        // Each seat: the player's animal at the left, his name beside it.
        UiText Seat(GameObject panel, string name, float y) =>
            Ui.Text(scene, panel, name + "Text", "", Ui.Center, new Vector2(46, y), new Vector2(340, 44), 30, Palette.Text, TextAlign.Left);
        // The picture covers -198 to -142 and the name starts at -124, so they do not touch. Both
        // use the same y, which has to be changed in the two calls together to keep a seat on one
        // line.
        UiImage Picture(GameObject panel, string name, float y)
        {
            var o = Ui.Rect(scene, panel, name + "Animal", Ui.Center, new Vector2(-170, y), new Vector2(56, 56));
            return o.AddComponent(new UiImage { shape = Engine.Rendering.ShapeKind.Sprite, sprite = Frontend.Animals.SpriteOf("lion"), color = Engine.Rendering.Rgba.White });
        }
        var first = Seat(blue, "FirstPlayer", 0);
        var second = Seat(blue, "SecondPlayer", 62);
        var third = Seat(red, "ThirdPlayer", 0);
        var fourth = Seat(red, "FourthPlayer", 62);
        // The order must match the seats, first to fourth, because the script receives the
        // pictures as an array and can tell them apart only by index, whereas the names go into
        // separate fields.
        var pictures = new[] { Picture(blue, "FirstPlayer", 0), Picture(blue, "SecondPlayer", 62), Picture(red, "ThirdPlayer", 0), Picture(red, "FourthPlayer", 62) };
        var tip = Ui.Text(scene, canvas, "TipsText", "", Ui.Bottom, new Vector2(0, -110), new Vector2(1100, 90), 26, Palette.Muted);
        tip.wrap = true;
        // The names, tip and pictures are created without the match's data and handed to this
        // component, the only one here that holds references to them.
        var lineUp = scene.CreateObject("PreMatch").AddComponent(new PreMatchSceneScript
        {
            firstPlayerText = first,
            secondPlayerText = second,
            thirdPlayerText = third,
            fourthPlayerText = fourth,
            tipsText = tip,
            animalPictures = pictures,
        });
        Ui.Button(scene, canvas, "LeaveButton", "Leave", Ui.BottomRight, new Vector2(-110, -50), new Vector2(180, 56), false)
            .OnClick("leaveLineUp", lineUp.leaveLineUp);
        RoomNoticeContent.Notices(scene, canvas, new Vector2(0, 495));
    }

    /// <summary>The player's animal beside a results title.</summary>
    public static void AnimalPicture(Scene scene, GameObject canvas)
    {
        // Placed left of the centre, covering x from -540 to -300, so a results screen that calls
        // this has to keep that area free.
        var picture = Ui.Rect(scene, canvas, "PlayerAnimal", Ui.Center, new Vector2(-420, 40), new Vector2(240, 240));
        picture.AddComponent(new UiImage { shape = Engine.Rendering.ShapeKind.Sprite, sprite = Frontend.Animals.SpriteOf("lion"), color = Engine.Rendering.Rgba.White });
        // Shares an object with the image above, which starts on the lion; the script has to stay
        // beside the UiImage it works with.
        picture.AddComponent(new SelectedCharacterScript());
    }
}
