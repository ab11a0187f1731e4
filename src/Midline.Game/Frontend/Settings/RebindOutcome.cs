namespace Midline.Game.Frontend;

/// <summary>What a rebinding did: whether the table changed, and the line the settings show about it.</summary>
/// <param name="Changed">The new binding took.</param>
/// <param name="Message">What happened, for the player ("Q was Hide's key: Hide now takes E"); empty when nothing needs saying.</param>
public readonly record struct RebindOutcome(bool Changed, string Message);
