using Midline.Engine.Core;
using Midline.Engine.Rendering;
using Midline.Engine.UI;

namespace Midline.Game.Match;

/// <summary>
/// Marks the current stage's role icon: the icons stand top to bottom in stage order, so the one in the stage's slot
/// gets a ring and stays bright while the others dim.
/// </summary>
public sealed class RoleIconMark : Component
{
    /// <summary>How bright the icons of the other stages stay.</summary>
    public const float OthersAlpha = 0.4f;

    /// <summary>The four icons.</summary>
    public GameObject?[] icons = [];

    private static readonly System.Numerics.Vector3[] Slots =
        [StageController.firstPosition, StageController.secondPosition, StageController.thirdPosition, StageController.fourthPosition];

    private StageController? _controller;

    /// <summary>The icon marked now, or null.</summary>
    public GameObject? Marked { get; private set; }

    /// <inheritdoc />
    public override void Start() => _controller = FindWithTag(Tags.GameManager)?.GetComponent<StageController>();

    /// <inheritdoc />
    public override void Update()
    {
        if (!Host.Drawn)
        {
            return;
        }
        var stage = _controller?.CurrentStage?.Number ?? 0;
        var slots = Slots;
        Marked = null;
        foreach (var icon in icons)
        {
            if (icon?.GetComponent<UiElement>() is not { } rect)
            {
                continue;
            }
            // The slots are given with y up; the icons are placed with y down.
            var current = stage is >= 1 and <= 4 && MathF.Abs(rect.anchoredPosition.Y + slots[stage - 1].Y) < 0.5f;
            if (current)
            {
                Marked = icon;
            }
            if (icon.GetComponent<UiImage>() is { } image)
            {
                image.color = image.color.WithAlpha(current || stage == 0 ? 1f : OthersAlpha);
            }
            if (icon.GetComponent<UiRing>() is { } ring)
            {
                ring.shown = current;
            }
        }
    }
}
