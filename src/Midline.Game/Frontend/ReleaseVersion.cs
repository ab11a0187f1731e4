using System.Reflection;

namespace Midline.Game.Frontend;

/// <summary>
/// The version of this build of Midline, from the one version the repository gives every program. The game shows
/// it on the main menu and with --version, and gives it to the room service: only games of the same version meet.
/// </summary>
public static class ReleaseVersion
{
    /// <summary>The version, such as "2.14".</summary>
    public static string Text { get; } = Of(typeof(ReleaseVersion).Assembly);

    /// <summary>The version an assembly was built with (its informational version, without a build's source tag).</summary>
    public static string Of(Assembly assembly)
    {
        var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(2)
            ?? "0";
        var plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? text : text[..plus];
    }

    /// <summary>What --version prints: the program's name and its version.</summary>
    public static string Line(string program) => $"{program} {Text}";
}
