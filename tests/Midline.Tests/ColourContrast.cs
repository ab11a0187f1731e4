using Midline.Engine.Rendering;

namespace Midline.Tests;

/// <summary>Colour sums the readability tests share: one colour over another, and the contrast ratio of two.</summary>
internal static class ColourContrast
{
    /// <summary>A colour with its alpha laid over an opaque one.</summary>
    public static Rgba Over(Rgba top, Rgba under)
    {
        var a = top.Alpha;
        byte Mix(byte t, byte u) => (byte)MathF.Round(t * a + u * (1 - a));
        return new Rgba(Mix(top.R, under.R), Mix(top.G, under.G), Mix(top.B, under.B));
    }

    /// <summary>The contrast ratio of two colours as the web's accessibility guidelines define it.</summary>
    public static double Contrast(Rgba a, Rgba b)
    {
        static double Channel(byte v)
        {
            var c = v / 255.0;
            return c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        }
        static double Luminance(Rgba c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
        var (hi, lo) = (Math.Max(Luminance(a), Luminance(b)), Math.Min(Luminance(a), Luminance(b)));
        return (hi + 0.05) / (lo + 0.05);
    }
}
