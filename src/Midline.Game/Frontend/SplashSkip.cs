using Midline.Engine.Core;

namespace Midline.Game.Frontend;

/// <summary>
/// Lets a player who has seen the splashes skip them: any key, pad button or click goes straight to where the
/// loading screen leads. A press that a button of the scene already took (its Continue) is left to that button.
/// </summary>
public sealed class SplashSkip : Component
{
    /// <inheritdoc />
    public override void Update()
    {
        if (!Host.Input.AnyInputPressed || Host.PendingScene != null)
        {
            return;
        }
        var next = StartUpChain.OnSkip(Scene.Name, Host.Prefs.HasKey);
        if (next != null)
        {
            Host.LoadScene(next);
        }
    }
}
