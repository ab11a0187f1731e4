using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Rendering;
using Midline.Engine.UI;

namespace Midline.Game.Match;

/// <summary>Where one HUD element sits in one layout: its offset from the anchor, size, and optionally its shape and font size.</summary>
public readonly record struct HudSpot(Vector2 Offset, Vector2 Size, ShapeKind? Shape = null, int FontSize = 0, TextAlign? Align = null, bool Hidden = false);

/// <summary>One HUD element with its place in the small layout (keys, mouse, gamepad) and in the phone layout.</summary>
public sealed record HudPlacement(GameObject Element, HudSpot Small, HudSpot Phone);

/// <summary>
/// Switches the on-screen controls between the small layout for keys, mouse and gamepad and the full phone
/// layout (the handheld setting, or the on-screen stick used). Only sizes and places change: the objects stay
/// the same, so whatever the game has shown or hidden stays so; a text that only one layout has (the turn keys,
/// beside the small stick) is switched with it, its text only.
/// </summary>
public sealed class StageHudLayout : Component
{
    /// <summary>The elements that move between the layouts.</summary>
    public List<HudPlacement> placements = new();

    /// <summary>True while the phone layout is applied.</summary>
    public bool isPhoneLayout;

    private bool _applied;

    /// <inheritdoc />
    public override void Start() => Apply(Host.Input.TouchControls);

    /// <inheritdoc />
    public override void Update()
    {
        var phone = Host.Input.TouchControls;
        if (!_applied || phone != isPhoneLayout)
        {
            Apply(phone);
        }
    }

    /// <summary>Lays the elements out for the phone (true) or for keys and mouse (false).</summary>
    public void Apply(bool phone)
    {
        isPhoneLayout = phone;
        _applied = true;
        foreach (var p in placements)
        {
            var spot = phone ? p.Phone : p.Small;
            if (p.Element.GetComponent<UiElement>() is { } e)
            {
                e.anchoredPosition = spot.Offset;
                e.size = spot.Size;
            }
            if (spot.Shape is { } shape && p.Element.GetComponent<UiImage>() is { } image)
            {
                image.shape = shape;
            }
            if (p.Element.GetComponent<UiText>() is { } text)
            {
                text.Enabled = !spot.Hidden;
                if (spot.FontSize > 0)
                {
                    text.fontSize = spot.FontSize;
                }
                if (spot.Align is { } align)
                {
                    text.align = align;
                }
            }
            if (p.Element.GetComponent<OnScreenJoystick>() is { } stick)
            {
                // The knob travels a little less than the base's radius.
                stick.radius = spot.Size.X * 0.37f;
                if (stick.knob?.GetComponent<UiElement>() is { } knob)
                {
                    knob.size = spot.Size * 0.44f;
                }
            }
        }
    }
}
