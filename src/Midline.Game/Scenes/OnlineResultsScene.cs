using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Rendering;
using Midline.Engine.UI;
using Midline.Game.Frontend;

namespace Midline.Game.Scenes;

/// <summary>
/// The end of an online match: this device's result in large type, the two room scores in their teams' colours,
/// the four players' animals and names (Red on the left, Blue on the right), Continue, which leaves the room, and
/// "Watch replay" where the window can show the match again.
/// </summary>
public static class OnlineResultsScene
{
    /// <summary>Builds "GameOverStage".</summary>
    public static void Build(Scene scene)
    {
        Ui.ScreenCamera(scene);
        var canvas = Ui.Canvas(scene);
        var victory = Badge(scene, canvas, "Victory_UI", "VICTORY", Palette.Accent);
        var defeat = Badge(scene, canvas, "Defeat_UI", "DEFEAT", Palette.Red);
        var draw = Badge(scene, canvas, "Draw_UI", "DRAW", Palette.Muted);
        var result = Ui.Text(scene, canvas, "ResultText", "", Ui.Center, new Vector2(0, -205), new Vector2(1100, 70), 52, Palette.Text);

        var board = Ui.Panel(scene, canvas, "ScorePanel", Ui.Center, new Vector2(0, -115), new Vector2(420, 96), Palette.Card, Palette.CardEdge);
        Ui.Text(scene, board, "RedLabel", "Red", new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(80, 40), 24, Palette.Red);
        var left = Ui.Text(scene, board, "LeftScoreText", "0", Ui.Center, new Vector2(-70, 0), new Vector2(100, 80), 64, Palette.Red);
        Ui.Text(scene, board, "ScoreColon", ":", Ui.Center, Vector2.Zero, new Vector2(40, 80), 56, Palette.Muted);
        var right = Ui.Text(scene, board, "RightScoreText", "0", Ui.Center, new Vector2(70, 0), new Vector2(100, 80), 64, Palette.Blue);
        Ui.Text(scene, board, "BlueLabel", "Blue", new Vector2(1, 0.5f), new Vector2(-50, 0), new Vector2(80, 40), 24, Palette.Blue);

        var names = PlayerPictures(scene, canvas);
        var coins = Ui.Text(scene, canvas, "CoinChangeText", "", Ui.Center, new Vector2(0, 218), new Vector2(1000, 32), 24, Palette.Accent);
        var again = Ui.Text(scene, canvas, "PlayAgainText", "", Ui.Center, new Vector2(0, 252), new Vector2(1180, 28), 22, Palette.Text);
        var script = scene.CreateObject("GameOver").AddComponent(new GameOverScript
        {
            leftScoreText = left,
            rightScoreText = right,
            resultText = result,
            coinChangeText = coins,
            player1name = names[0],
            player2name = names[1],
            player3name = names[2],
            player4name = names[3],
            Victory_UI = victory,
            Defeat_UI = defeat,
            Draw_UI = draw,
        });
        var next = Ui.Button(scene, canvas, "ContinueButton", "Continue", Ui.Center, new Vector2(0, 306), new Vector2(320, 64));
        next.OnClick("LeaveRoom", script.LeaveRoom);
        // Beside Continue after a match in a room with a code: the same four, a new room, no code to type.
        var playAgain = Ui.Button(scene, canvas, "PlayAgainButton", PlayAgainText.ButtonText, Ui.Center,
            new Vector2(-GameOverScript.ButtonsApart, 306), new Vector2(320, 64), false);
        playAgain.OnClick("playAgain", script.playAgain);
        script.playAgainButton = playAgain;
        script.playAgainText = again;
        script.continueButton = next.gameObject.GetComponent<UiElement>();
        // Where the window can show the match again, "Watch replay" stands at the row's right end (beyond Continue and Play
        // again together), shown once the match is kept.
        if (Replays.ReplayWatch.CanWatchLast(scene.Host))
        {
            var watch = Ui.Button(scene, canvas, "WatchReplay", "Watch replay", Ui.Center, new Vector2(480, 306), new Vector2(240, 64), false)
                .OnClick("watchReplay", () => Replays.ReplayWatch.WatchLast(scene.Host));
            watch.gameObject.SetActive(false);
            scene.CreateObject("WatchReplayShown").AddComponent(new Replays.WatchReplayButton { button = watch.gameObject });
        }
    }

    /// <summary>Size of one player's picture.</summary>
    public const float PictureSize = 150f;

    // The big word above the result line; the script shows the one that applies.
    private static GameObject Badge(Scene scene, GameObject canvas, string name, string word, Rgba color)
    {
        var badge = Ui.Rect(scene, canvas, name, Ui.Center, new Vector2(0, -285), new Vector2(700, 100));
        badge.AddComponent(new UiText { text = word, fontSize = 88, color = color });
        return badge;
    }

    // The list's players 1 and 2 are Blue (shown on the right), 3 and 4 Red (on the left); an empty seat keeps a
    // plain disc. Each picture sits in a ring of its team's colour over its player's name.
    private static UiText[] PlayerPictures(Scene scene, GameObject canvas)
    {
        var pictures = new SelectedCharacterScript().characterArray;
        var xs = new[] { 150f, 370f, -370f, -150f };
        var names = new UiText[pictures.Length];
        for (var i = 0; i < pictures.Length; i++)
        {
            var team = i < 2 ? Palette.Blue : Palette.Red;
            var ring = Ui.Rect(scene, canvas, $"{pictures[i]}Ring", Ui.Center, new Vector2(xs[i], 75), new Vector2(PictureSize + 16, PictureSize + 16));
            ring.AddComponent(new UiImage { shape = ShapeKind.Circle, color = Palette.Card, outline = team });
            var picture = Ui.Rect(scene, canvas, pictures[i], Ui.Center, new Vector2(xs[i], 75), new Vector2(PictureSize, PictureSize));
            picture.AddComponent(new UiImage { shape = ShapeKind.Circle, color = Palette.Muted.WithAlpha(0.5f) });
            picture.AddComponent(new SelectedCharacterScript());
            names[i] = Ui.Text(scene, canvas, $"Player{i + 1}NameText", "", Ui.Center, new Vector2(xs[i], 180), new Vector2(210, 40), 26, team);
        }
        return names;
    }
}
