using System.Reflection;

namespace Midline.Net.Protocol;

/// <summary>
/// The version of Midline a build carries, from the one version the repository gives every program: games of the
/// same version meet, and the game and the server show it.
/// </summary>
public static class BuildVersion
{
    /// <summary>This build's version, such as "2.15".</summary>
    public static string Text { get; } = Of(typeof(BuildVersion).Assembly);

    /// <summary>The version an assembly was built with (its informational version, without a build's source tag).</summary>
    public static string Of(Assembly assembly)
    {
        var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(2)
            ?? "0";
        var plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? text : text[..plus];
    }
}
