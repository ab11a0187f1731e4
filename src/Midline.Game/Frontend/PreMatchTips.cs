namespace Midline.Game.Frontend;

/// <summary>The tips the pre-match screen picks from, in order.</summary>
public static class PreMatchTips
{
    /// <summary>The eight tips, exactly as shown.</summary>
    public static readonly IReadOnlyList<string> All = new[]
    {
        "Defenders win the round the moment both of them are grabbing the Raider at the same time",
        "As a Raider, your dissapear button is activated after u are grabbed",
        "Use your dissapear button to confuse the opponent",
        "As a defender, Try to drag the Raider away from the Center line",
        "As Support character push the Defenders away from Raider",
        "The amount of points you get when playing as the Raider depends on how many Defenders you touch before returning back to your side",
        "Both defenders need to grab the raider to WIN the round",
        "One defender alone cannot effectively stop the Raider",
    };
}
