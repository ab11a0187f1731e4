using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Rendering;
using Midline.Engine.UI;
using Midline.Game.Frontend;
using Midline.Game.Match;
using Midline.Game.Online;

namespace Midline.Game.Scenes;

/// <summary>The end of an online match, plainly: the two room scores and a way back to the menu, out of the room.</summary>
public static class OnlineResultsScene
{
    /// <summary>Builds "GameOverStage".</summary>
    public static void Build(Scene scene)
    {
        var net = scene.Host.Net;
        var left = BotResult.ParseScore(net.GetRoomProperty(RoomScoreStore.LeftKey) ?? "0");
        var right = BotResult.ParseScore(net.GetRoomProperty(RoomScoreStore.RightKey) ?? "0");
        var line = $"Red {left} : {right} Blue";
        var canvas = TitleScreen.Build(scene, "Match over", line);
        var menu = Ui.Button(scene, canvas, "MainMenuButton", "Main menu", Ui.Center, new Vector2(0, 40));
        menu.OnClick("loadScene", () =>
        {
            net.LeaveRoom();
            scene.Host.LoadScene(SceneNames.CharacterSelection);
        });
        PlayerPictures(scene, canvas);
    }

    /// <summary>Size of one player's picture.</summary>
    public const float PictureSize = 160f;

    // The four players' animals in a row below the score; an empty seat keeps a plain disc.
    private static void PlayerPictures(Scene scene, GameObject canvas)
    {
        var names = new SelectedCharacterScript().characterArray;
        for (var i = 0; i < names.Length; i++)
        {
            var x = (i - 1.5f) * (PictureSize + 60f);
            var picture = Ui.Rect(scene, canvas, names[i], Ui.Center, new Vector2(x, 190), new Vector2(PictureSize, PictureSize));
            picture.AddComponent(new UiImage { shape = ShapeKind.Circle, color = Palette.Muted.WithAlpha(0.5f) });
            picture.AddComponent(new SelectedCharacterScript());
        }
    }
}
