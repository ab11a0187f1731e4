namespace Midline.Engine.Profile;

/// <summary>Something that went wrong between the profile and the disk, told to the player in one line.</summary>
public sealed class ProfileTrouble
{
    internal ProfileTrouble(string text, bool standing)
    {
        Text = text;
        Standing = standing;
    }

    /// <summary>The line the player is told.</summary>
    public string Text { get; }

    /// <summary>True while it lasts (nothing is saved); false for what happened once, at opening.</summary>
    public bool Standing { get; internal set; }

    /// <summary>How long the player has had it on screen, seconds; a notice counts it.</summary>
    public float ShownSeconds { get; set; }

    /// <inheritdoc />
    public override string ToString() => Text;
}
