namespace Midline.Desktop.Drawing;

/// <summary>Text set into a rectangle: the font size used, its lines and the distance between them.</summary>
public sealed record TextBlock(float FontSize, IReadOnlyList<string> Lines, float LineHeight);

/// <summary>
/// Lays text out in a rectangle: explicit line breaks, optional word wrapping, and shrinking until it fits.
/// Sizes are canvas pixels; the measure function gives a line's width at a font size.
/// </summary>
public static class TextLayout
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>The smallest size shrinking goes to; below it text is unreadable anyway.</summary>
    public const float MinFontSize = 8f;

    /// <summary>Fits text into a width and height.</summary>
    public static TextBlock Fit(string text, float width, float height, float fontSize, bool shrinkToFit, bool wrap,
        Func<string, float, float> measure)
    {
        var size = MathF.Max(1, fontSize);
        var lines = Lines(text, width, size, wrap, measure);
        if (!shrinkToFit)
        {
            return new TextBlock(size, lines, size * LineSpacing);
        }
        for (var guard = 0; guard < 40 && size > MinFontSize; guard++)
        {
            var widest = lines.Count == 0 ? 0 : lines.Max(l => measure(l, size));
            var fitsWidth = widest <= width + 0.5f;
            var fitsHeight = !wrap || lines.Count * size * LineSpacing <= height + 0.5f;
            if (fitsWidth && fitsHeight)
            {
                break;
            }
            // Text width is close to proportional to size, so jump near the answer, then creep down.
            var next = fitsWidth ? size * 0.92f : MathF.Min(size * 0.97f, size * width / widest);
            size = MathF.Max(MinFontSize, next);
            lines = Lines(text, width, size, wrap, measure);
        }
        return new TextBlock(size, lines, size * LineSpacing);
    }

    /// <summary>Splits text at line breaks and, when wrapping, between words (inside a word when it alone is too wide).</summary>
    public static List<string> Lines(string text, float width, float size, bool wrap, Func<string, float, float> measure)
    {
        var result = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap)
            {
                result.Add(paragraph);
                continue;
            }
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (measure(candidate, size) <= width)
                {
                    line = candidate;
                    continue;
                }
                if (line.Length > 0)
                {
                    result.Add(line);
                }
                line = word;
                while (line.Length > 1 && measure(line, size) > width)
                {
                    var cut = line.Length - 1;
                    while (cut > 1 && measure(line[..cut], size) > width)
                    {
                        cut--;
                    }
                    result.Add(line[..cut]);
                    line = line[cut..];
                }
            }
            result.Add(line);
        }
        return result;
    }
}
