using Midline.Engine.Core;

namespace Midline.Game.Frontend;

/// <summary>A button handler that loads one named scene on this device.</summary>
public sealed class SceneLinkBehaviour : Component
{
    /// <summary>The scene to load.</summary>
    public string sceneName = "";

    /// <summary>Loads the scene.</summary>
    public void loadScene() => Host.LoadScene(sceneName);
}
