using Midline.Engine.Core;

namespace Midline.Game.Frontend;

/// <summary>The continue button of the start-up screens; hides the tutorial button once the tutorial is done.</summary>
public sealed class SceneLocalChange : Component
{
    /// <summary>The tutorial button of the scene, if any.</summary>
    public GameObject? tutorialButton;

    /// <inheritdoc />
    public override void Start()
    {
        if (Host.Prefs.HasKey(ProfileKeys.IsTutorialDone))
        {
            tutorialButton?.SetActive(false);
        }
    }

    /// <summary>Moves on from the current scene at once.</summary>
    public void LeaveRoom()
    {
        var next = StartUpChain.OnContinue(Scene.Name, Host.Prefs.HasKey);
        if (next != null)
        {
            Host.LoadScene(next);
        }
    }
}
