using System.Numerics;
using EboPaint.Engine.Rendering;

namespace EboPaint.Engine.UI;

public readonly record struct TextLine(string Text, float Width);

/// <summary>Text broken into lines at one pixel size; <see cref="Size"/> is the block's extent in pixels.</summary>
public sealed record TextBlock(IReadOnlyList<TextLine> Lines, float PixelSize, float LineAdvance, Vector2 Size);

/// <summary>
/// Breaks text into lines for a box: explicit line breaks ("\n", "\r\n"), word wrapping (words
/// longer than the box are split between characters), "..." for text cut at the box, and the
/// largest font size between two bounds that lets the text fit.
/// </summary>
public static class TextLayout
{
    public const string EllipsisMark = "...";

    /// <param name="maxWidth">Box width in pixels (wrapping and ellipsis); infinity for none.</param>
    /// <param name="maxHeight">Box height in pixels (ellipsis); infinity for none.</param>
    public static TextBlock Layout(IFont font, string text, float pixelSize, float maxWidth, float maxHeight,
        bool wrap, TextOverflow overflow, float lineSpacing = 1f)
    {
        float advance = pixelSize * lineSpacing;
        var lines = new List<string>();
        foreach (string paragraph in SplitParagraphs(text))
        {
            if (wrap && float.IsFinite(maxWidth)) WrapParagraph(font, paragraph, pixelSize, maxWidth, lines);
            else lines.Add(paragraph);
        }

        if (overflow == TextOverflow.Ellipsis)
        {
            int maxLines = MaxLinesFor(maxHeight, pixelSize, advance);
            if (lines.Count > maxLines)
            {
                string last = lines[maxLines - 1];
                lines.RemoveRange(maxLines - 1, lines.Count - maxLines + 1);
                lines.Add(Ellipsize(font, last + EllipsisMark, pixelSize, maxWidth, forceMark: true));
            }
            for (int i = 0; i < lines.Count; i++)
                lines[i] = Ellipsize(font, lines[i], pixelSize, maxWidth, forceMark: false);
        }

        var measured = new TextLine[lines.Count];
        float width = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            float w = lines[i].Length == 0 ? 0 : font.Measure(lines[i], pixelSize).X;
            measured[i] = new TextLine(lines[i], w);
            width = MathF.Max(width, w);
        }
        float height = lines.Count == 0 ? 0 : pixelSize + (lines.Count - 1) * advance;
        return new TextBlock(measured, pixelSize, advance, new Vector2(width, height));
    }

    /// <summary>
    /// The largest pixel size in [<paramref name="minSize"/>, <paramref name="maxSize"/>] at which the
    /// text fits the box without cutting; <paramref name="minSize"/> when even that is too big.
    /// </summary>
    public static float FitPixelSize(IFont font, string text, float minSize, float maxSize, float maxWidth,
        float maxHeight, bool wrap, float lineSpacing = 1f)
    {
        if (maxSize <= minSize) return minSize;
        if (Fits(font, text, maxSize, maxWidth, maxHeight, wrap, lineSpacing)) return maxSize;
        float lo = minSize, hi = maxSize;
        while (hi - lo > 0.25f)
        {
            float mid = (lo + hi) / 2;
            if (Fits(font, text, mid, maxWidth, maxHeight, wrap, lineSpacing)) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    private static bool Fits(IFont font, string text, float size, float maxWidth, float maxHeight, bool wrap, float lineSpacing)
    {
        var block = Layout(font, text, size, maxWidth, float.PositiveInfinity, wrap, TextOverflow.Overflow, lineSpacing);
        return block.Size.X <= maxWidth + 0.5f && block.Size.Y <= maxHeight + 0.5f;
    }

    private static IEnumerable<string> SplitParagraphs(string text) =>
        text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');

    private static int MaxLinesFor(float maxHeight, float pixelSize, float advance)
    {
        if (!float.IsFinite(maxHeight) || advance <= 0) return int.MaxValue;
        if (maxHeight < pixelSize) return 1;
        return 1 + (int)MathF.Floor((maxHeight - pixelSize) / advance + 0.01f);
    }

    private static void WrapParagraph(IFont font, string paragraph, float size, float maxWidth, List<string> lines)
    {
        string line = "";
        foreach (string word in paragraph.Split(' '))
        {
            if (line.Length > 0)
            {
                string candidate = line + " " + word;
                if (Width(font, candidate, size) <= maxWidth)
                {
                    line = candidate;
                    continue;
                }
                lines.Add(line);
                line = "";
            }
            line = word;
            while (line.Length > 1 && Width(font, line, size) > maxWidth)
            {
                int cut = Math.Max(1, LongestFittingPrefix(font, line, size, maxWidth));
                lines.Add(line[..cut]);
                line = line[cut..];
            }
        }
        lines.Add(line);
    }

    private static string Ellipsize(IFont font, string line, float size, float maxWidth, bool forceMark)
    {
        if (!float.IsFinite(maxWidth) || (!forceMark && Width(font, line, size) <= maxWidth)) return line;
        if (forceMark && Width(font, line, size) <= maxWidth) return line;
        string body = forceMark ? line[..^EllipsisMark.Length] : line;
        float room = maxWidth - Width(font, EllipsisMark, size);
        int keep = room <= 0 ? 0 : LongestFittingPrefix(font, body, size, room);
        return body[..keep].TrimEnd() + EllipsisMark;
    }

    /// <summary>Length of the longest prefix no wider than <paramref name="maxWidth"/>, never splitting a surrogate pair.</summary>
    private static int LongestFittingPrefix(IFont font, string s, float size, float maxWidth)
    {
        int lo = 0, hi = s.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Width(font, s[..mid], size) <= maxWidth) lo = mid;
            else hi = mid - 1;
        }
        if (lo > 0 && lo < s.Length && char.IsLowSurrogate(s[lo])) lo--;
        return lo;
    }

    private static float Width(IFont font, string s, float size) => s.Length == 0 ? 0 : font.Measure(s, size).X;
}
