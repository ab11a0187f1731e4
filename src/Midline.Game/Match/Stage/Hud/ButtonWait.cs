using Midline.Engine.Core;
using Midline.Engine.Rendering;
using Midline.Engine.UI;

namespace Midline.Game.Match;

/// <summary>
/// A HUD button that pauses after use stays where it is: it greys out and a ring round it fills clockwise until it can
/// be pressed again. A new wait started meanwhile runs from its own start.
/// </summary>
public sealed class ButtonWait : Component
{
    /// <summary>Colour of the filling ring.</summary>
    public Rgba color = Rgba.White;

    private double _from;
    private double _until;

    /// <summary>True while the button waits.</summary>
    public bool IsWaiting => Scene.Time < _until;

    /// <summary>How much of the wait has passed, 0 to 1 (1 when not waiting).</summary>
    public float Filled => IsWaiting ? (float)Math.Clamp((Scene.Time - _from) / Math.Max(1e-6, _until - _from), 0, 1) : 1f;

    /// <summary>Starts a wait of so many seconds from now.</summary>
    public void Begin(double seconds)
    {
        _from = Scene.Time;
        _until = _from + seconds;
        Show();
    }

    /// <summary>Starts a wait on a HUD button that has one; a button without leaves nothing to show.</summary>
    public static void On(GameObject? button, double seconds) => button?.GetComponent<ButtonWait>()?.Begin(seconds);

    private UiButton? _button;
    private bool _buttonLooked;

    /// <inheritdoc />
    public override void Update() => Show();

    private void Show()
    {
        var waiting = IsWaiting;
        if (!_buttonLooked)
        {
            _button = GetComponent<UiButton>();
            _buttonLooked = true;
        }
        if (_button != null)
        {
            // Whether the button takes a press is play, drawn or not; the rest is only its picture.
            _button.interactable = !waiting;
        }
        if (!Host.Drawn)
        {
            return;
        }
        if (GetComponent<UiRing>() is not { } ring)
        {
            return;
        }
        ring.shown = waiting;
        // A round phone button wears the ring round its rim; a small key reminder shows it in place of its key's name.
        var hint = gameObject.FindChild("KeyHint");
        var round = GetComponent<UiImage>() is { shape: ShapeKind.Circle };
        if (hint?.GetComponent<UiText>() is { } hintText)
        {
            hintText.Enabled = round || !waiting;
        }
        if (round || hint?.GetComponent<UiElement>() is not { } spot)
        {
            ring.offset = System.Numerics.Vector2.Zero;
            ring.diameter = 0;
            ring.spacing = 3;
        }
        else
        {
            ring.diameter = 22;
            ring.spacing = 0;
            ring.offset = new System.Numerics.Vector2(spot.anchoredPosition.X + spot.size.X / 2 - 16, 0);
        }
        ring.fill = Filled;
        ring.color = color;
        ring.track = color.WithAlpha(0.2f);
    }
}
