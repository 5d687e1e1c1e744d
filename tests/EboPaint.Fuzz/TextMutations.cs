/*
 * Produces damaged or extreme variants of JSON and SVG text for the matching input kinds. Json and
 * Svg decode the bytes, draw one mutation at random, apply it and encode the result. Helpers
 * return the text unchanged when they find nothing to work on, and those that nest or repeat ask
 * Room how many copies fit under the generator's size limit. All choices come from the Random
 * passed in, so adding, removing or reordering a draw changes which input an existing case number
 * reproduces.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace EboPaint.Fuzz;

/// <summary>
/// Mutations of JSON and SVG text: numbers replaced by values at the limits of what readers hold, elements
/// and arrays nested deep or repeated wide, and the attributes that make drawings expensive (dash patterns,
/// huge strokes and scales, many subpaths).
/// </summary>
public static partial class TextMutations
{
    /// <summary>
    /// Neighbours sit on both sides of a limit: 2147483647 is the largest int and 2147483648 is one
    /// past it, 3.5e38 is beyond a float and 1e309 beyond a double. NaN, Infinity, 00012 and 1.2.3
    /// are not valid JSON numbers at all.
    /// </summary>
    private static readonly string[] LimitNumbers =
    [
        "0", "-0", "-1", "2147483647", "2147483648", "-2147483648", "-2147483649", "4294967296", "9223372036854775808",
        "1e309", "-1e309", "1e38", "3.5e38", "1e-45", "0.0001", "1.5", "1e5", "NaN", "Infinity", "99999999999999999999", "00012", "1.2.3",
    ];

    /// <summary>
    /// Matches digits anywhere, not only whole values, so digits in colours, identifiers and path
    /// data are replaced too.
    /// </summary>
    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][-+]?\d+)?")]
    private static partial Regex Number();

    /// <summary>
    /// The word boundary keeps "&lt;line" from matching "&lt;linearGradient". The match ends right
    /// after the tag name, which is where InsertAttribute puts its text.
    /// </summary>
    [GeneratedRegex("<(path|rect|circle|ellipse|polygon|polyline|line|g|use)\\b")]
    private static partial Regex Shape();

    public static byte[] Json(byte[] input, Random random)
    {
        string text = Encoding.ASCII.GetString(input);
        // Two draws in six replace numbers and the others get one each. The last arm keeps a
        // prefix of any length, from nothing to the whole text.
        text = random.Next(6) switch
        {
            0 or 1 => ReplaceNumber(text, random),
            2 => Nest(text, random, "[", "]", "{\"dataList\":", "}"),
            3 => RepeatElement(text, random),
            4 => Insert(text, random, ["null", "\"\\u0000\"", "\"\\ud800\"", "\"\\x\"", "{}", "[]", "\"é\"", ",", "\"dataList\":null", "\"l\":[null]"]),
            _ => text[..random.Next(text.Length + 1)],
        };
        return Encoding.ASCII.GetBytes(text);
    }

    public static byte[] Svg(byte[] input, Random random)
    {
        string text = Encoding.UTF8.GetString(input);
        text = random.Next(7) switch
        {
            0 or 1 => ReplaceNumber(text, random),
            2 => NestSvg(text, random),
            3 => RepeatShape(text, random),
            4 => InsertAttribute(text, random),
            5 => Insert(text, random, ["<!DOCTYPE svg [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\">]>", "&b;", "<![CDATA[x]]>", "<use href=\"#a\"/>", "<g id=\"a\"><use href=\"#a\"/></g>", "<text>t</text>", "<image href=\"file:///etc/passwd\"/>"]),
            _ => text[..random.Next(text.Length + 1)],
        };
        return Encoding.UTF8.GetBytes(text);
    }

    // The numbers found after random places of the text, each replaced by a number at some limit.
    private static string ReplaceNumber(string text, Random random)
    {
        // Half the time one or two replacements, otherwise up to 50.
        int times = 1 + random.Next(random.Next(2) == 0 ? 2 : 50);
        // Keyed by position and sorted, so the copy below can run left to right and a number found
        // twice is replaced once.
        var chosen = new SortedDictionary<int, int>();
        for (int i = 0; i < times; i++)
        {
            var m = Number().Match(text, random.Next(text.Length + 1));
            if (m.Success) chosen[m.Index] = m.Length;
        }
        var output = new StringBuilder(text.Length + 64);
        int at = 0;
        foreach (var (index, length) in chosen)
        {
            // A search may start inside a number, so matches can overlap: in "2048" at 10, another
            // may be found at 12. After the first, at is 14 and the second is skipped.
            if (index < at) continue;
            output.Append(text, at, index - at).Append(LimitNumbers[random.Next(LimitNumbers.Length)]);
            at = index + length;
        }
        return output.Append(text, at, text.Length - at).ToString();
    }

    private static string Nest(string text, Random random, params string[] wrappers)
    {
        // Room is measured with the longer of the two wrapper pairs, so the cap holds for
        // whichever is drawn.
        int depth = Math.Min(Depth(random), Room(text, "{\"dataList\":}"));
        // Wrappers come as opener and closer in turn, so the index must be even: with four entries
        // it is 0 or 2.
        int kind = random.Next(wrappers.Length / 2) * 2;
        return string.Concat(Enumerable.Repeat(wrappers[kind], depth)) + text + string.Concat(Enumerable.Repeat(wrappers[kind + 1], depth));
    }

    private static string NestSvg(string text, Random random)
    {
        int close = text.LastIndexOf("</svg>", StringComparison.Ordinal);
        int open = text.IndexOf('>', Math.Max(0, text.IndexOf("<svg", StringComparison.Ordinal))) + 1;
        // A missing '>' makes open 0, since IndexOf gives -1 and 1 is added. Without a complete
        // root element there is nowhere to nest, so the text stays as it is.
        if (close < 0 || open <= 0 || open > close) return text;
        int depth = Math.Min(Depth(random), Room(text, "<g transform=\"scale(1.01)\"></g>"));
        string[] groups = ["<g>", "<g transform=\"scale(1.01)\">", "<g opacity=\"0.5\">", "<svg>", "<defs>"];
        string tag = groups[random.Next(groups.Length)];
        // The closing tag takes the name up to the first space or '>': <g opacity="0.5"> gives
        // </g>.
        string end = "</" + tag[1..tag.IndexOfAny([' ', '>'])] + ">";
        return text[..open] + string.Concat(Enumerable.Repeat(tag, depth)) + text[open..close] + string.Concat(Enumerable.Repeat(end, depth)) + text[close..];
    }

    // Small nestings mostly, now and then past every limit.
    private static int Depth(Random random) => random.Next(4) switch
    {
        0 => 1 + random.Next(300),
        1 => 250 + random.Next(20),
        2 => 1 + random.Next(5000),
        _ => 100_000 + random.Next(200_000),
    };

    private static string RepeatElement(string text, Random random)
    {
        // Starts past the first character, so in a longer document the root object is not the one
        // repeated.
        int open = text.IndexOf('{', Math.Min(text.Length - 1, 1 + random.Next(Math.Max(1, text.Length - 1))));
        if (open < 0) return text;
        int depth = 0, close = -1;
        for (int i = open; i < text.Length && close < 0; i++)
        {
            // The decrement reaches zero only at the brace that closes the chosen one: {"a":{}}
            // counts 1, 2, 1, 0.
            if (text[i] == '{') depth++;
            else if (text[i] == '}' && --depth == 0) close = i;
        }
        if (close < 0) return text;
        string element = text[open..(close + 1)];
        int times = Math.Min(1 + random.Next(random.Next(2) == 0 ? 10 : 20_000), Room(text, element));
        return text[..(close + 1)] + string.Concat(Enumerable.Repeat("," + element, times)) + text[(close + 1)..];
    }

    private static string RepeatShape(string text, Random random)
    {
        var shapes = Shape().Matches(text);
        if (shapes.Count == 0) return text;
        var start = shapes[random.Next(shapes.Count)];
        // Takes the first "/>" after the shape's start. For a <g> that belongs to a child, so the
        // copies hold opening tags without their closing ones.
        int end = text.IndexOf("/>", start.Index, StringComparison.Ordinal);
        if (end < 0) return text;
        string shape = text[start.Index..(end + 2)];
        int times = Math.Min(1 + random.Next(random.Next(3) == 0 ? 3000 : 20), Room(text, shape));
        return text[..(end + 2)] + string.Concat(Enumerable.Repeat(shape, times)) + text[(end + 2)..];
    }

    private static string InsertAttribute(string text, Random random)
    {
        // The last entry is a path of 2,000 small closed subpaths, about 18,000 characters.
        string[] attributes =
        [
            "stroke=\"#000\" stroke-dasharray=\"0.0001\"", "stroke=\"#000\" stroke-width=\"1e9\"", "stroke=\"#000\" stroke-dasharray=\"1 0\"",
            "stroke=\"#000\" stroke-dasharray=\"-1 2\"", "stroke=\"#123\" stroke-width=\"3\" stroke-dasharray=\"0.01 0.02\"",
            "transform=\"scale(1e30)\"", "transform=\"scale(0)\"", "transform=\"rotate(45) skewX(89.99)\"", "opacity=\"0.5\"", "fill-opacity=\"0.3\"",
            "fill=\"url(#nothing)\"", "clip-path=\"url(#a)\"", "mask=\"url(#a)\"", "display=\"none\"", "fill-rule=\"evenodd\"", "filter=\"url(#f)\"",
            "d=\"M0 0" + string.Concat(Enumerable.Repeat("m1 1h1v1z", 2000)) + "\"",
        ];
        var shapes = Shape().Matches(text);
        if (shapes.Count == 0) return text;
        var shape = shapes[random.Next(shapes.Count)];
        // The attribute lands ahead of the existing ones. If the shape already has one of that
        // name, the duplicate makes the XML ill-formed.
        int at = shape.Index + shape.Length;
        return text[..at] + " " + attributes[random.Next(attributes.Length)] + text[at..];
    }

    // How many more copies of a part the input has room for.
    private static int Room(string text, string part) => Math.Max(0, (CaseGenerator.MaxInputBytes - text.Length) / Math.Max(1, part.Length + 1));

    private static string Insert(string text, Random random, string[] pieces)
    {
        // The upper bound is Length + 1 so that a piece can also land after the last character.
        int at = random.Next(text.Length + 1);
        return text[..at] + pieces[random.Next(pieces.Length)] + text[at..];
    }
}
