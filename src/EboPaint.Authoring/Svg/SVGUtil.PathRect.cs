using System.Globalization;
using System.Text.RegularExpressions;
using EboPaint.Data;

namespace EboPaint.Authoring.Svg;

public static partial class SVGUtil
{
    /// <summary>
    /// The integer bounding box of path data, from the end and control points of its M, L, T, H, V and C
    /// commands (A, S and Q are not read). Negative corners are clamped to 0; data without points gives (0, 0, 1, 1).
    /// </summary>
    /// <exception cref="PathDataException">A number of the data cannot be read.</exception>
    public static RectangleI GetPathRect(string path)
    {
        string text = path.Replace("\n", string.Empty).Replace("\r", string.Empty).Replace("\t", string.Empty);
        var current = new PathPoint(0, 0);
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        bool any = false;
        foreach (Match match in PathCommand().Matches(text))
        {
            if (match.Value.Length < 2) continue;
            var points = ParseCommand(current, match.Value);
            if (points.Count == 0) continue;
            foreach (var p in points)
            {
                minX = Math.Min(minX, p.X);
                minY = Math.Min(minY, p.Y);
                maxX = Math.Max(maxX, p.X);
                maxY = Math.Max(maxY, p.Y);
            }
            any = true;
            current = points[^1];
        }
        if (!any) return new RectangleI(0, 0, 1, 1);
        int x = Math.Max(0, (int)Math.Floor(minX));
        int y = Math.Max(0, (int)Math.Floor(minY));
        return new RectangleI(x, y, (int)Math.Ceiling(maxX) + 1 - x, (int)Math.Ceiling(maxY) + 1 - y);
    }

    /// <summary>The points one command contributes to the box, starting from the current point <paramref name="start"/>.</summary>
    /// <exception cref="PathDataException">A number of the command cannot be read.</exception>
    public static List<PathPoint> ParseCommand(PathPoint start, string command)
    {
        var points = new List<PathPoint>();
        if (command.Length == 0) return points;
        char letter = command[0];
        var n = ParseListPoint(command[1..]);
        switch (letter)
        {
            case 'M' or 'L' or 'T':
                if (n.Count == 0 || n.Count % 2 != 0) break;
                for (int i = 0; i < n.Count; i += 2) points.Add(new PathPoint(n[i], n[i + 1]));
                break;
            case 'm' or 'l' or 't':
            {
                // Relative commands take every complete pair; a number left over adds nothing.
                var p = start;
                for (int i = 0; i + 1 < n.Count; i += 2)
                {
                    p = new PathPoint(p.X + n[i], p.Y + n[i + 1]);
                    points.Add(p);
                }
                break;
            }
            case 'H':
                foreach (double x in n) points.Add(new PathPoint(x, start.Y));
                break;
            case 'h':
            {
                double x = start.X;
                foreach (double dx in n) points.Add(new PathPoint(x += dx, start.Y));
                break;
            }
            case 'V':
                foreach (double y in n) points.Add(new PathPoint(start.X, y));
                break;
            case 'v':
            {
                double y = start.Y;
                foreach (double dy in n) points.Add(new PathPoint(start.X, y += dy));
                break;
            }
            case 'C':
                if (n.Count == 0 || n.Count % 6 != 0) break;
                for (int i = 0; i < n.Count; i += 2) points.Add(new PathPoint(n[i], n[i + 1]));
                break;
            case 'c':
            {
                var segmentStart = start;
                for (int i = 0; i + 5 < n.Count; i += 6)
                {
                    for (int j = 0; j < 6; j += 2)
                        points.Add(new PathPoint(segmentStart.X + n[i + j], segmentStart.Y + n[i + j + 1]));
                    segmentStart = points[^1];
                }
                break;
            }
        }
        return points;
    }

    /// <summary>
    /// The numbers of a command's argument text. Each leading zero not followed by a point is a number of its
    /// own, and the match then counts once more as a whole, so "05" reads as 0 and 5 and "00" as 0 and 0.
    /// </summary>
    /// <exception cref="PathDataException">A match is not a number (for example "1.2.3").</exception>
    public static List<double> ParseListPoint(string text)
    {
        var numbers = new List<double>();
        foreach (Match match in PathNumber().Matches(text))
        {
            string value = match.Value;
            while (value.StartsWith('0') && !value.StartsWith("0.", StringComparison.Ordinal))
            {
                numbers.Add(0);
                value = value[1..];
            }
            if (value.Length == 0) continue;
            // The whole match is read, not what is left of it: "0e-5" is a zero followed by the number 0e-5.
            if (!double.TryParse(match.Value, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                    CultureInfo.InvariantCulture, out double number) || !double.IsFinite(number))
                throw new PathDataException($"Unreadable number \"{match.Value}\" in path data.");
            numbers.Add(number);
        }
        return numbers;
    }

    [GeneratedRegex(@"[aAmMlLhHvVcCsSqQtTzZ][0-9\.\-\s,e]*")]
    private static partial Regex PathCommand();

    [GeneratedRegex(@"(\-)?[0-9\.]+(e\-[0-9]+)?")]
    private static partial Regex PathNumber();
}
