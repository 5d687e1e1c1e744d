/*
 * Colour runs the whole path: Read parses the SVG into a viewBox and regions, MapAdjacency finds
 * which of them touch, PaletteBuilder makes the colours, Assign gives each region a colour index
 * and Write prints a new SVG. Regions, neighbour sets and fills are parallel lists, so their order
 * must stay the same from Read to Write. One SeededRandom feeds every random choice, which ties
 * the output to the order of the draws.
 */
using System.Globalization;
using System.Security;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using SkiaSharp;

namespace EboPaint.Authoring.Procedural;

/// <summary>
/// Turns an outline map (regions as unfilled paths, as map sets ship them) into a colourful artwork:
/// a sea behind everything and each region in a soft colour that no touching region shares.
/// </summary>
public static class MapColourer
{
    private const int LandColours = 6;

    /// <summary>The coloured map as SVG text; the same map and seed always give the same text.</summary>
    /// <exception cref="FormatException">The text is not an SVG map with a viewBox and regions.</exception>
    public static string Colour(string svgText, int seed)
    {
        var (viewBox, regions) = Read(svgText);
        var neighbours = MapAdjacency.Find(regions, viewBox);
        var random = new SeededRandom(seed);
        var palette = new PaletteBuilder(random);
        // The sea goes into the palette first, so that AddGroup keeps the land colours at a
        // distance from it too.
        var sea = palette.Add(new OkColor(0.8, 0.06, random.Range(215, 240)));
        // A spread of 180 degrees either way opens the full hue circle. The group can come back
        // smaller than asked, hence land.Count rather than LandColours below.
        var land = palette.AddGroup(LandColours, random.Range(0, 360), 180, 0.68, 0.92, 0.06, 0.13);
        var assigned = Assign(neighbours, land.Count, random);
        return Write(viewBox, regions, sea, assigned.Select(i => land[i]).ToList());
    }

    private static (SKRect ViewBox, List<MapRegion> Regions) Read(string svgText)
    {
        XDocument document;
        try
        {
            // A DOCTYPE is skipped instead of rejected, and without a resolver nothing outside the
            // text is fetched.
            using var reader = XmlReader.Create(new StringReader(svgText),
                new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
            document = XDocument.Load(reader);
        }
        catch (XmlException e)
        {
            throw new FormatException("the map is not well-formed XML: " + e.Message, e);
        }
        var root = document.Root ?? throw new FormatException("the map has no root element");
        // A missing viewBox yields no numbers and an unreadable one yields NaN; both end in the
        // FormatException below.
        var numbers = (root.Attribute("viewBox")?.Value ?? "")
            .Split([' ', ','], StringSplitOptions.RemoveEmptyEntries)
            .Select(v => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : float.NaN)
            .ToArray();
        if (numbers.Length != 4 || numbers.Any(float.IsNaN) || numbers[2] <= 0 || numbers[3] <= 0)
            throw new FormatException("the map has no usable viewBox");
        // Matches on the local name, so paths count at any depth and in any namespace. Fallback
        // ids are numbered before empty paths are dropped: if the second path has no data, the
        // third is still "region-3".
        var regions = root.Descendants().Where(e => e.Name.LocalName == "path")
            .Select((e, i) => new MapRegion(
                e.Attribute("id")?.Value ?? $"region-{i + 1}",
                e.Attribute("aria-label")?.Value ?? e.Attribute("name")?.Value ?? "",
                e.Attribute("d")?.Value ?? ""))
            .Where(r => r.PathData.Length > 0)
            .ToList();
        if (regions.Count == 0)
            throw new FormatException("the map has no regions");
        return (SKRect.Create(numbers[0], numbers[1], numbers[2], numbers[3]), regions);
    }

    /// <summary>
    /// Colours regions most-constrained first (DSatur); among the colours no neighbour has, the least
    /// used wins, so the colours come out evenly spread over the map.
    /// </summary>
    private static int[] Assign(HashSet<int>[] neighbours, int colourCount, SeededRandom random)
    {
        // -1 marks a region that has no colour yet.
        var colour = Enumerable.Repeat(-1, neighbours.Length).ToArray();
        var usage = new int[colourCount];
        // One draw per region, made up front, settles ties the same way in each step.
        var ties = Enumerable.Range(0, neighbours.Length).Select(_ => random.NextDouble()).ToArray();
        for (var step = 0; step < neighbours.Length; step++)
        {
            // Picks the uncoloured region whose neighbours show the most different colours:
            // neighbours coloured 0, 0 and 2 count as two. Ties go to the region with more
            // neighbours, then to the lower random number.
            var next = Enumerable.Range(0, neighbours.Length).Where(i => colour[i] < 0)
                .OrderByDescending(i => neighbours[i].Where(n => colour[n] >= 0).Select(n => colour[n]).Distinct().Count())
                .ThenByDescending(i => neighbours[i].Count)
                .ThenBy(i => ties[i])
                .First();
            var taken = neighbours[next].Where(n => colour[n] >= 0).Select(n => colour[n]).ToHashSet();
            // Taken colours are sorted last, not removed, so there is a choice even when the
            // neighbours hold the full palette; the region then shares the least used colour with
            // one of them.
            var choice = Enumerable.Range(0, colourCount)
                .OrderBy(c => taken.Contains(c) ? 1 : 0)
                .ThenBy(c => usage[c])
                .ThenBy(c => c)
                .First();
            colour[next] = choice;
            usage[choice]++;
        }
        return colour;
    }

    private static string Write(SKRect viewBox, List<MapRegion> regions, string sea, List<string> fills)
    {
        // At most three decimals, with a point in any culture: 12.3456 becomes 12.346.
        string N(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        var text = new StringBuilder();
        text.Append("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"")
            .Append(N(viewBox.Left)).Append(' ').Append(N(viewBox.Top)).Append(' ')
            .Append(N(viewBox.Width)).Append(' ').Append(N(viewBox.Height)).Append("\">\n");
        text.Append("<rect x=\"").Append(N(viewBox.Left)).Append("\" y=\"").Append(N(viewBox.Top))
            .Append("\" width=\"").Append(N(viewBox.Width)).Append("\" height=\"").Append(N(viewBox.Height))
            .Append("\" fill=\"").Append(sea).Append("\"/>\n");
        for (var i = 0; i < regions.Count; i++)
        {
            var region = regions[i];
            // Parsing has already decoded the entities in these values, so they must be escaped
            // again to keep the output well-formed.
            text.Append("<path id=\"").Append(SecurityElement.Escape(region.Id)).Append('"');
            if (region.Name.Length > 0)
                text.Append(" aria-label=\"").Append(SecurityElement.Escape(region.Name)).Append('"');
            text.Append(" fill=\"").Append(fills[i]).Append("\" d=\"").Append(SecurityElement.Escape(region.PathData)).Append("\"/>\n");
        }
        text.Append("</svg>\n");
        return text.ToString();
    }
}
