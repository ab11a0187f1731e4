using System.Collections;
using Midline.Engine.Core;
using Midline.Engine.Timing;

namespace Midline.Game.Frontend;

/// <summary>Moves on from a splash or interlude scene 5 s after it starts.</summary>
public sealed class TransitionBehaviour : Component
{
    /// <summary>How long the scene is shown.</summary>
    public const float Delay = 5f;

    /// <inheritdoc />
    public override void Start() => StartSequence(MoveOn());

    private IEnumerator MoveOn()
    {
        yield return Wait.Seconds(Delay);
        var next = StartUpChain.AfterTimer(Scene.Name, Host.Prefs.HasKey);
        if (next != null)
        {
            Host.LoadScene(next);
        }
    }
}
