using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.UI;

namespace Midline.Game.Tutorial;

/// <summary>
/// A gentle to-and-fro along the way a pointer points, so arrows and hands catch the eye on a still picture.
/// Works on world objects (their local position) and on UI elements (their anchored position).
/// </summary>
public sealed class PointerBob : Component
{
    /// <summary>The way the pointer points: world units (y up) for objects, canvas pixels (y down) for UI.</summary>
    public Vector2 direction = new(0, -1);

    /// <summary>How far it travels each way from where the scene put it.</summary>
    public float amplitude = 0.18f;

    /// <summary>Seconds of one full to-and-fro.</summary>
    public float period = 1.1f;

    private Vector3? _restWorld;
    private Vector2? _restCanvas;

    /// <summary>How far along its direction the pointer is at a game time.</summary>
    public float OffsetAt(double time) => amplitude * MathF.Sin((float)(time * 2 * Math.PI / period));

    /// <inheritdoc />
    public override void Update()
    {
        var along = Vector2.Normalize(direction) * OffsetAt(Host.Clock.Time);
        if (GetComponent<UiElement>() is { } ui)
        {
            _restCanvas ??= ui.anchoredPosition;
            ui.anchoredPosition = _restCanvas.Value + along;
            return;
        }
        _restWorld ??= gameObject.LocalPosition;
        gameObject.LocalPosition = _restWorld.Value + new Vector3(along, 0);
    }
}
