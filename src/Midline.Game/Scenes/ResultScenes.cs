using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Rendering;
using Midline.Engine.UI;
using Midline.Game.Frontend;

namespace Midline.Game.Scenes;

/// <summary>
/// The screens after a match: the player's animal on a card, the result in large type, the score or victory line,
/// the coin balance and the buttons. The adverts keep the top-left corner and the bottom edge.
/// </summary>
public static class ResultScenes
{
    /// <summary>"rewardScene": an online win.</summary>
    public static void Reward(Scene scene) => Online(scene, "You won!", Palette.Accent);

    /// <summary>"loserScene": an online loss.</summary>
    public static void Loser(Scene scene) => Online(scene, "You lost", Palette.Red);

    /// <summary>A bot result screen with its title.</summary>
    public static Action<Scene> Bot(string title, Rgba color) => scene =>
    {
        var (_, column) = Frame(scene, title, color, new Vector2(-300, 0), new Vector2(380, 420), new Vector2(230, 0), 600);
        var score = Ui.Text(scene, column, "BotScoreText", "", Ui.Top, new Vector2(0, 146), new Vector2(560, 46), 36, Palette.Text);
        var level = Ui.Text(scene, column, "BotLevelText", "", Ui.Top, new Vector2(0, 194), new Vector2(560, 30), 22, Palette.Muted);
        var script = Balance(scene, column, new ShowCoinBalanceScript { BotScoreText = score, BotLevelText = level });
        Buttons(scene, column, script, tutorial: true);
    };

    private static void Online(Scene scene, string title, Rgba color)
    {
        var (canvas, column) = Frame(scene, title, color, new Vector2(-440, 0), new Vector2(330, 400), new Vector2(-10, 0), 440);
        PostMatchEnergySceneContent.Build(scene, canvas, Ui.Center, PostMatchEnergySceneContent.ResultOffset);
        var name = Ui.Text(scene, column, "PlayerNameText", "", Ui.Top, new Vector2(0, 140), new Vector2(420, 44), 32, Palette.Text);
        var victories = Ui.Text(scene, column, "VictoryRateText", "", Ui.Top, new Vector2(0, 186), new Vector2(420, 36), 24, Palette.Muted);
        var script = Balance(scene, column, new ShowCoinBalanceScript { PlayerNameText = name, VictoryRateText = victories });
        Buttons(scene, column, script, tutorial: false);
    }

    // The animal's card on the left, the column of texts and buttons on the right.
    private static (GameObject Canvas, GameObject Column) Frame(Scene scene, string title, Rgba color, Vector2 cardAt, Vector2 cardSize, Vector2 columnAt, float width)
    {
        Ui.ScreenCamera(scene);
        var canvas = Ui.Canvas(scene);
        var card = Ui.Panel(scene, canvas, "AnimalCard", Ui.Center, cardAt, cardSize, Palette.Card, color);
        var side = cardSize.X - 80;
        var picture = Ui.Rect(scene, card, "PlayerAnimal", Ui.Center, Vector2.Zero, new Vector2(side, side));
        picture.AddComponent(new UiImage { shape = ShapeKind.Sprite, sprite = Frontend.Animals.SpriteOf("lion"), color = Rgba.White });
        picture.AddComponent(new SelectedCharacterScript());
        var column = Ui.Rect(scene, canvas, "ResultColumn", Ui.Center, columnAt, new Vector2(width, 480));
        Ui.Text(scene, column, "TitleText", title, Ui.Top, new Vector2(0, 60), new Vector2(width, 110), width < 500 ? 72 : 88, color);
        return (canvas, column);
    }

    // The coin balance: a gold disc and the number the script writes.
    private static ShowCoinBalanceScript Balance(Scene scene, GameObject column, ShowCoinBalanceScript script)
    {
        var row = Ui.Panel(scene, column, "BalancePanel", Ui.Top, new Vector2(0, 262), new Vector2(320, 72), Palette.Card, Palette.CardEdge);
        Ui.Panel(scene, row, "CoinIcon", new Vector2(0, 0.5f), new Vector2(44, 0), new Vector2(40, 40), Palette.Accent).GetComponent<UiImage>()!.shape = ShapeKind.Circle;
        Ui.Text(scene, row, "CoinsLabel", "Coins", new Vector2(0, 0.5f), new Vector2(120, 0), new Vector2(100, 40), 26, Palette.Muted);
        script.scoreText = Ui.Text(scene, row, "ScoreText", "", new Vector2(1, 0.5f), new Vector2(-80, 0), new Vector2(140, 56), 44, Palette.Accent);
        return scene.CreateObject("CoinBalance").AddComponent(script);
    }

    // A bot result offers another match first, then the menu and the tutorial side by side.
    private static void Buttons(Scene scene, GameObject column, ShowCoinBalanceScript script, bool tutorial)
    {
        if (!tutorial)
        {
            // The screen's way back, for Escape and the pad's B.
            Ui.Button(scene, column, "MainMenuButton", "Main menu", Ui.Top, new Vector2(0, 360), new Vector2(260, 64))
                .OnClick("LeaveRoom", script.LeaveRoom).isBack = true;
            return;
        }
        // Where the window can show the match again, "Watch replay" stands beside "Play again".
        var watch = Replays.ReplayWatch.CanWatchLast(scene.Host);
        Ui.Button(scene, column, "PlayAgain", "Play again", Ui.Top, new Vector2(watch ? -105 : 0, 346), new Vector2(watch ? 330 : 540, 60))
            .OnClick("playAgain", script.playAgain);
        if (watch)
        {
            var button = Ui.Button(scene, column, "WatchReplay", "Watch replay", Ui.Top, new Vector2(170, 346), new Vector2(200, 60), false)
                .OnClick("watchReplay", () => Replays.ReplayWatch.WatchLast(scene.Host));
            button.gameObject.SetActive(false);
            scene.CreateObject("WatchReplayShown").AddComponent(new Replays.WatchReplayButton { button = button.gameObject });
        }
        Ui.Button(scene, column, "MainMenuButton", "Main menu", Ui.Top, new Vector2(-140, 420), new Vector2(260, 56), false)
            .OnClick("LeaveRoom", script.LeaveRoom).isBack = true;
        Ui.Button(scene, column, "HowtoplayButton", "How to play", Ui.Top, new Vector2(140, 420), new Vector2(260, 56), false)
            .OnClick("openTutorialFromBotScene", script.openTutorialFromBotScene);
    }

    /// <summary>The menu's balance chip in the top-left corner.</summary>
    public static void MenuBalance(Scene scene, GameObject canvas)
    {
        var chip = Ui.Panel(scene, canvas, "BalancePanel", Ui.TopLeft, new Vector2(120, 50), new Vector2(200, 56), Palette.Card, Palette.CardEdge);
        Ui.Panel(scene, chip, "CoinIcon", new Vector2(0, 0.5f), new Vector2(32, 0), new Vector2(32, 32), Palette.Accent).GetComponent<UiImage>()!.shape = ShapeKind.Circle;
        var text = Ui.Text(scene, chip, "ScoreText", "", new Vector2(1, 0.5f), new Vector2(-76, 0), new Vector2(130, 44), 32, Palette.Accent);
        scene.CreateObject("CoinBalance").AddComponent(new ShowCoinBalanceScript { scoreText = text });
    }
}
