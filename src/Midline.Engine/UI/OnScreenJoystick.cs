using System.Numerics;
using Midline.Engine.Core;

namespace Midline.Engine.UI;

/// <summary>
/// The on-screen joystick: a pointer that goes down on it drags the knob, giving a horizontal and a
/// vertical value in [−1, 1]; letting go returns both to 0. Its values feed the host's joystick.
/// </summary>
public sealed class OnScreenJoystick : Component
{
    /// <summary>How far the knob travels from the centre, in canvas pixels.</summary>
    public float radius = 80f;

    /// <summary>Values below this length count as 0, as a finger resting on the centre.</summary>
    public float deadZone = 0.08f;

    /// <summary>The knob object, moved with the drag for drawing.</summary>
    public GameObject? knob;

    /// <summary>Horizontal value in [−1, 1].</summary>
    public float Horizontal { get; private set; }

    /// <summary>Vertical value in [−1, 1], up positive.</summary>
    public float Vertical { get; private set; }

    /// <summary>True while a pointer holds the stick.</summary>
    public bool IsHeld { get; private set; }

    internal void Grab(Vector2 canvasPoint)
    {
        IsHeld = true;
        Drag(canvasPoint);
    }

    internal void Drag(Vector2 canvasPoint)
    {
        if (!IsHeld || GetComponent<UiElement>() is not { } rect)
        {
            return;
        }
        var offset = canvasPoint - rect.CanvasCenter;
        var v = new Vector2(offset.X, -offset.Y) / MathF.Max(radius, 1f);
        if (v.Length() > 1f)
        {
            v = Vector2.Normalize(v);
        }
        if (v.Length() < deadZone)
        {
            v = Vector2.Zero;
        }
        Horizontal = v.X;
        Vertical = v.Y;
        PlaceKnob();
    }

    internal void Release()
    {
        IsHeld = false;
        Horizontal = 0;
        Vertical = 0;
        PlaceKnob();
    }

    /// <inheritdoc />
    public override void OnDisable() => Release();

    private void PlaceKnob()
    {
        if (knob?.GetComponent<UiElement>() is { } k)
        {
            k.anchoredPosition = new Vector2(Horizontal, -Vertical) * radius;
        }
    }
}
