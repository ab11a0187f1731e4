using Midline.Engine.Core;
using Midline.Engine.UI;

namespace Midline.Game.Tutorial;

/// <summary>A pointing hand that nudges towards its button and back, so the eye finds it.</summary>
public sealed class HandBob : Component
{
    /// <summary>How far the hand travels, canvas pixels.</summary>
    public float distance = 9f;

    /// <summary>Nudges a second.</summary>
    public float rate = 1.6f;

    private System.Numerics.Vector2 _rest;
    private UiElement? _element;

    /// <inheritdoc />
    public override void Start()
    {
        _element = GetComponent<UiElement>();
        _rest = _element?.anchoredPosition ?? default;
    }

    /// <inheritdoc />
    public override void Update()
    {
        if (_element != null)
        {
            var phase = MathF.Sin((float)(Host.Clock.Time * rate * 2 * Math.PI));
            _element.anchoredPosition = _rest + new System.Numerics.Vector2(distance * phase, 0);
        }
    }
}
