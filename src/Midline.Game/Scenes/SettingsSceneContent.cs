using Midline.Engine.Core;

namespace Midline.Game.Scenes;

/// <summary>The settings as a screen of their own, reached from the main menu; Back returns there.</summary>
public static class SettingsSceneContent
{
    /// <summary>Builds "settingsScene".</summary>
    public static void Build(Scene scene)
    {
        Ui.ScreenCamera(scene);
        SettingsPanel.Build(scene, Ui.Canvas(scene), overStage: false);
    }
}
