using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace EboPaint.Authoring.Svg;

public static partial class SVGUtil
{
    /// <summary>
    /// Path data with every number divided by <paramref name="devider"/> (arc flags and angles too), each
    /// printed with up to 7 significant digits and followed by one space; command letters are kept.
    /// A number that cannot be read is reported to <paramref name="log"/> and left out.
    /// </summary>
    public static string NormalizePoints(string points, float devider, Action<string>? log = null)
    {
        var text = new StringBuilder(points.Length);
        foreach (Match command in NormalizeCommand().Matches(points))
        {
            if (command.Value.Trim().Length == 0) continue;
            text.Append(command.Groups[1].Value);
            foreach (Match number in NormalizeNumber().Matches(command.Groups[2].Value.Trim()))
            {
                if (!float.TryParse(number.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
                {
                    log?.Invoke($"UNREADABLE NUMBER IN PATH: {number.Value}");
                    continue;
                }
                text.Append((value / devider).ToString("G7", CultureInfo.InvariantCulture)).Append(' ');
            }
        }
        return text.Replace("E-0", "e-").Replace("e-0", "e-").ToString();
    }

    [GeneratedRegex("([astvzqmhlc])([^astvzqmhlc]*)", RegexOptions.IgnoreCase | RegexOptions.Multiline)]
    private static partial Regex NormalizeCommand();

    [GeneratedRegex(@"[-+]?[0-9]*\.?[0-9]+([eE][-+]?[0-9]+)?")]
    private static partial Regex NormalizeNumber();
}
