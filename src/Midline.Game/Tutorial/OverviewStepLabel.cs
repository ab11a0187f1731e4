using System.Globalization;
using Midline.Engine.Core;
using Midline.Engine.UI;

namespace Midline.Game.Tutorial;

/// <summary>Tells the reader how far through the overview's pop-ups they are ("3 of 6").</summary>
public sealed class OverviewStepLabel : Component
{
    /// <summary>The overview whose explanations are counted.</summary>
    public OverViewManager? overview;

    /// <summary>The pop-ups in all: the opening one and the five explanations.</summary>
    public static int PopUps => OverViewManager.Explanations.Count + 1;

    /// <inheritdoc />
    public override void Update()
    {
        if (overview != null && GetComponent<UiText>() is { } text)
        {
            var shown = Math.Min(overview.currentStage + 1, PopUps);
            text.text = string.Create(CultureInfo.InvariantCulture, $"{shown} of {PopUps}");
        }
    }
}
