using System.Numerics;
using Midline.Engine.Core;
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
    }
}
