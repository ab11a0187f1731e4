using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Rendering;
using Midline.Engine.UI;
using Midline.Game.Frontend;

namespace Midline.Game.Scenes;

/// <summary>The opening splash and the loading screen.</summary>
public static class SplashScenes
{
    /// <summary>The studio splash; moves on after 5 s, and any press skips it and the loading screen.</summary>
    public static void CompanyLogo(Scene scene)
    {
        Ui.ScreenCamera(scene);
        var canvas = Ui.Canvas(scene);
        var flow = scene.CreateObject("SceneFlow");
        flow.AddComponent(new TransitionBehaviour());
        flow.AddComponent(new SplashSkip());
        var change = flow.AddComponent(new SceneLocalChange());
        var mark = Ui.Rect(scene, canvas, "LogoMark", Ui.Center, new Vector2(0, -90), new Vector2(150, 150));
        mark.AddComponent(new UiImage { shape = ShapeKind.Circle, color = Palette.Accent });
        var line = Ui.Rect(scene, mark, "LogoLine", Ui.Center, Vector2.Zero, new Vector2(14, 150));
        line.AddComponent(new UiImage { shape = ShapeKind.Box, color = Palette.Night });
        Ui.Text(scene, canvas, "LogoText", "MIDLINE", Ui.Center, new Vector2(0, 40), new Vector2(800, 90), 80, Palette.Text);
        Ui.Text(scene, canvas, "StudioText", "a two-on-two raid game", Ui.Center, new Vector2(0, 105), new Vector2(800, 40), 26, Palette.Muted);
        var skip = Ui.Button(scene, canvas, "ContinueButton", "Continue", Ui.Bottom, new Vector2(0, -70), new Vector2(240, 56), false);
        skip.OnClick("LeaveRoom", change.LeaveRoom);
        // Keys and pad buttons skip the splashes whole; the menu focus leaves this button to the pointer.
        skip.gameObject.AddComponent(new UiNoFocus());
    }

    /// <summary>The loading splash with a bar that fills in 5 s; a press skips it.</summary>
    public static void ArtificialLoadingScreen(Scene scene)
    {
        Ui.ScreenCamera(scene);
        var canvas = Ui.Canvas(scene);
        var flow = scene.CreateObject("SceneFlow");
        flow.AddComponent(new TransitionBehaviour());
        flow.AddComponent(new SplashSkip());
        flow.AddComponent(new SceneLocalChange());
        Ui.Text(scene, canvas, "LoadingTitle", "MIDLINE", Ui.Center, new Vector2(0, -80), new Vector2(800, 90), 72, Palette.Text);
        var track = Ui.Panel(scene, canvas, "LoadingTrack", Ui.Center, new Vector2(0, 30), new Vector2(560, 22), Palette.Card, Palette.CardEdge);
        var fill = scene.CreateObject("LoadingFill", track);
        fill.AddComponent(new UiElement { anchor = new Vector2(0, 0.5f), pivot = new Vector2(0, 0.5f), size = new Vector2(0, 22) });
        fill.AddComponent(new UiImage { color = Palette.Accent });
        fill.AddComponent(new LoadingBarBehaviour { fullWidth = 560, seconds = TransitionBehaviour.Delay });
        Ui.Text(scene, canvas, "LoadingText", "Loading...", Ui.Center, new Vector2(0, 80), new Vector2(600, 40), 26, Palette.Muted);
    }
}
