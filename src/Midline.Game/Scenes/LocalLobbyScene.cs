/*
 * Lays out the local lobby in one pass and hands its moving parts to a single LocalLobby
 * component, which then holds the screen's state. Build creates the camera, canvas and titles,
 * then the component, because the place cards, level button, message line and leave question are
 * stored in its fields or bound to its methods. Card makes one place with two overlapping faces,
 * taken and free, and returns a LobbyCard with references to the widgets that change. Texts
 * created empty here are filled in through those references, so a new changing widget needs both a
 * field and an assignment.
 */
using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Rendering;
using Midline.Engine.UI;
using Midline.Game.Frontend;

namespace Midline.Game.Scenes;

/// <summary>The local lobby: four places side by side, the computer's level, Start and Back.</summary>
public static class LocalLobbyScene
{
    /// <summary>Size of one place's card.</summary>
    public static readonly Vector2 CardSize = new(276, 420);

    /// <summary>Builds "localLobby".</summary>
    public static void Build(Scene scene)
    {
        Ui.ScreenCamera(scene);
        var canvas = Ui.Canvas(scene);
        Ui.Text(scene, canvas, "TitleText", "Local match", Ui.Top, new Vector2(0, 46), new Vector2(900, 70), 56, Palette.Accent);
        var sub = Ui.Text(scene, canvas, "SubtitleText", "Two to four players at this computer: press your join key. The computer plays the empty seats.",
            Ui.Top, new Vector2(0, 96), new Vector2(1100, 34), 22, Palette.Muted);
        sub.wrap = true;
        // The component must exist before the widgets below, since their handlers are methods of
        // this very instance.
        var lobby = scene.CreateObject("LocalLobby").AddComponent(new LocalLobby());
        // Cards are 276 wide with a gap of 16, so their centres lie 292 apart: places 0 to 3 land
        // at x = -438, -146, 146 and 438. The 1.5 centres a row of four; another number of places
        // needs another offset. ToArray makes the lazy Select build the cards now, in place order.
        lobby.cards = Enumerable.Range(0, LocalLobby.MaxPeople)
            .Select(i => Card(scene, canvas, i, new Vector2((i - 1.5f) * (CardSize.X + 16), -30)))
            .ToArray();

        // The label starts empty and is reached through levelText. A click goes to nextLevel,
        // while an adjustment goes to changeLevel.
        var level = Ui.Button(scene, canvas, "LevelButton", "", Ui.Bottom, new Vector2(0, -138), new Vector2(340, 48), false);
        level.OnClick("nextLevel", lobby.nextLevel).OnAdjust("changeLevel", lobby.changeLevel);
        // Ui.Button names its caption object "Label"; the lookup depends on that name, and the
        // line after it would throw if the child were not found.
        lobby.levelText = level.gameObject.FindChild("Label")!.GetComponent<UiText>();
        lobby.levelText!.fontSize = 24;
        lobby.messageText = Ui.Text(scene, canvas, "LobbyMessage", "", Ui.Bottom, new Vector2(0, -96), new Vector2(1000, 30), 22, Palette.Accent);
        Ui.Button(scene, canvas, "LocalStartButton", "Start match", Ui.Bottom, new Vector2(-180, -44), new Vector2(320, 58))
            .OnClick("startMatch", lobby.startMatch);
        Ui.Button(scene, canvas, "BackButton", "Back", Ui.Bottom, new Vector2(180, -44), new Vector2(320, 58), false)
            .OnClick("leaveLocalLobby", lobby.leaveLocalLobby);
        // Each answer is a caption, a handler name and the handler. Back calls leaveLocalLobby,
        // and only the Leave answer is bound to confirmLeave.
        lobby.leaveQuestion = QuestionPanel.Build(scene, canvas, "LeaveLobbyQuestion", "Leave the local match?",
            "Everyone who joined is let go.", ("Leave", "confirmLeave", lobby.confirmLeave), ("Stay", "stayInLobby", lobby.stayInLobby));
    }

    private static LobbyCard Card(Scene scene, GameObject canvas, int place, Vector2 at)
    {
        // place counts from 0, while colours and visible numbers count from 1: place 0 becomes
        // number "1" with the first colour.
        var colour = LocalLineup.ColourOf(place + 1);
        var number = (place + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var frame = Ui.Panel(scene, canvas, $"Place{number}", Ui.Center, at, CardSize, Palette.Card, colour.WithAlpha(0.55f));
        var card = new LobbyCard();

        // Both faces, this one and the free one below, fill the whole frame, so they would cover
        // each other if shown together.
        var joined = Ui.Rect(scene, frame, $"Place{number}Joined", Ui.Center, Vector2.Zero, CardSize);
        card.joined = joined;
        card.badge = Ui.Panel(scene, joined, $"Place{number}Badge", Ui.Top, new Vector2(0, 40), new Vector2(52, 52), colour).GetComponent<UiImage>();
        card.badge!.shape = ShapeKind.Circle;
        Ui.Text(scene, joined, $"Place{number}Number", number, Ui.Top, new Vector2(0, 40), new Vector2(52, 52), 30, Palette.Night);
        card.device = Ui.Text(scene, joined, $"Place{number}Device", "", Ui.Top, new Vector2(0, 86), new Vector2(250, 26), 18, Palette.Muted);
        card.name = Ui.Text(scene, joined, $"Place{number}Name", "", Ui.Top, new Vector2(0, 116), new Vector2(250, 34), 26, Palette.Text);
        var picture = Ui.Rect(scene, joined, $"Place{number}Animal", Ui.Top, new Vector2(0, 206), new Vector2(132, 132));
        card.picture = picture.AddComponent(new UiImage { shape = ShapeKind.Sprite, sprite = Animals.SpriteOf("lion"), color = Rgba.White });
        card.animal = Ui.Text(scene, joined, $"Place{number}AnimalName", "", Ui.Top, new Vector2(0, 290), new Vector2(250, 30), 22, Palette.Text);
        // The image and the caption are kept separately, so the pill's colour and its team text
        // can change independently.
        var pill = Ui.Panel(scene, joined, $"Place{number}TeamPill", Ui.Top, new Vector2(0, 330), new Vector2(216, 36), Palette.Blue);
        card.teamPill = pill.GetComponent<UiImage>();
        card.team = Ui.Text(scene, pill, $"Place{number}Team", "", Ui.Center, Vector2.Zero, new Vector2(206, 30), 20, Palette.Text);
        card.controls = Ui.Text(scene, joined, $"Place{number}Controls", "", Ui.Top, new Vector2(0, 382), new Vector2(256, 44), 15, Palette.Muted);
        card.controls.wrap = true;

        var empty = Ui.Rect(scene, frame, $"Place{number}Empty", Ui.Center, Vector2.Zero, CardSize);
        card.empty = empty;
        var ring = Ui.Panel(scene, empty, $"Place{number}Free", Ui.Top, new Vector2(0, 110), new Vector2(96, 96), Rgba.Clear, colour.WithAlpha(0.6f));
        ring.GetComponent<UiImage>()!.shape = ShapeKind.Circle;
        Ui.Text(scene, ring, $"Place{number}FreeNumber", number, Ui.Center, Vector2.Zero, new Vector2(96, 96), 48, colour.WithAlpha(0.7f));
        Ui.Text(scene, empty, $"Place{number}Join", "Press to join", Ui.Top, new Vector2(0, 196), new Vector2(250, 34), 26, Palette.Text);
        card.joinKeys = Ui.Text(scene, empty, $"Place{number}JoinKeys", "", Ui.Top, new Vector2(0, 272), new Vector2(250, 100), 18, Palette.Muted);
        card.joinKeys.wrap = true;
        Ui.Text(scene, empty, $"Place{number}Computer", "Computer plays here", Ui.Bottom, new Vector2(0, -30), new Vector2(250, 26), 17, Palette.Muted);
        // A new place shows its free face; the taken face is hidden only once its contents are
        // built and stored in the card.
        joined.SetActive(false);
        return card;
    }
}
