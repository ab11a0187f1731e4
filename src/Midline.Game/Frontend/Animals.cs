namespace Midline.Game.Frontend;

/// <summary>The four animals a player can be, in carousel order.</summary>
public static class Animals
{
    /// <summary>The animal names.</summary>
    public static readonly IReadOnlyList<string> All = new[] { "lion", "panda", "rhino", "elephant" };

    /// <summary>The picture id of an animal.</summary>
    public static string SpriteOf(string animal) => "animal/" + animal;

    /// <summary>True for one of the four names.</summary>
    public static bool IsAnimal(string name) => All.Contains(name);

    /// <summary>The animal's display name.</summary>
    public static string Title(string animal) => animal.Length == 0 ? animal : char.ToUpperInvariant(animal[0]) + animal[1..];
}
