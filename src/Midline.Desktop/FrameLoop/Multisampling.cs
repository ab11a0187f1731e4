namespace Midline.Desktop.FrameLoop;

/// <summary>Whether the window smooths edges with 4× multisampling: always, never, or by the GL renderer.</summary>
public enum MultisamplingChoice
{
    /// <summary>On a hardware renderer only.</summary>
    Auto,

    /// <summary>Always.</summary>
    On,

    /// <summary>Never.</summary>
    Off,
}

/// <summary>
/// The multisampling decision. On a software renderer 4× multisampling quadruples the pixels the CPU shades
/// (tens of milliseconds a frame at 1280×720), so by default it is used only where a graphics card does the work.
/// </summary>
public static class Multisampling
{
    // Names the software rasterisers give as their GL renderer: Mesa's, Google's, Windows' and Apple's.
    private static readonly string[] SoftwareNames =
        ["llvmpipe", "softpipe", "swrast", "SwiftShader", "GDI Generic", "Microsoft Basic Render", "Apple Software Renderer"];

    /// <summary>True when the GL renderer string names a software rasteriser.</summary>
    public static bool IsSoftwareRenderer(string renderer) =>
        SoftwareNames.Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase));

    /// <summary>Whether to multisample under a renderer; an unknown renderer (null) gets none, as it may well be software.</summary>
    public static bool Wanted(MultisamplingChoice choice, string? renderer) => choice switch
    {
        MultisamplingChoice.On => true,
        MultisamplingChoice.Off => false,
        _ => !string.IsNullOrWhiteSpace(renderer) && !IsSoftwareRenderer(renderer),
    };

    /// <summary>Reads a choice as written on the command line: auto, on or off.</summary>
    public static MultisamplingChoice? Parse(string text) => text.ToLowerInvariant() switch
    {
        "auto" => MultisamplingChoice.Auto,
        "on" => MultisamplingChoice.On,
        "off" => MultisamplingChoice.Off,
        _ => null,
    };
}
