/*
 * Checks the map colourer on a small hand-written SVG map and on bad input. The tests call
 * MapColourer.Colour with text and a seed, then read the result back through GeneratedSvg, relying
 * on one layout: the sea rectangle first, then the regions in map order. Tests on bad input call
 * Colour directly and look for a FormatException.
 */
using EboPaint.Authoring.Procedural;

namespace EboPaint.Authoring.Tests.Procedural;

public sealed class MapColourerTests
{
    // A row of three touching squares, a fourth touching only the third, and an island apart.
    private const string Map = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 500 200" aria-label="Map">
          <path id="a" aria-label="A &amp; Co" d="M 0 0 H 100 V 100 H 0 Z"/>
          <path id="b" d="m 100,0 100,0 0,100 -100,0 z"/>
          <path id="c" d="M200 0h100v100h-100z"/>
          <path id="d" d="M200 100h100v100h-100z"/>
          <path id="e" d="M400 150h50v40h-50z"/>
        </svg>
        """;

    [Fact]
    public void TouchingRegionsGetDifferentColoursOverASeaThatCoversTheView()
    {
        var svg = GeneratedSvg.Parse(MapColourer.Colour(Map, 3));
        var sea = svg.Root.Elements().First();
        Assert.Equal("rect", sea.Name.LocalName);
        // The sea has to match the viewBox "0 0 500 200" number for number, since it is the
        // background behind the regions.
        Assert.Equal(["0", "0", "500", "200"], new[] { "x", "y", "width", "height" }.Select(a => sea.Attribute(a)!.Value));

        // Skip(1) steps over the sea. ToDictionary throws on a repeated id, so a region written
        // twice fails here too.
        var fills = svg.Root.Elements().Skip(1).ToDictionary(e => e.Attribute("id")!.Value, e => e.Attribute("fill")!.Value);
        Assert.Equal(["a", "b", "c", "d", "e"], fills.Keys);
        Assert.NotEqual(fills["a"], fills["b"]);
        Assert.NotEqual(fills["b"], fills["c"]);
        Assert.NotEqual(fills["c"], fills["d"]);
        // A region in the sea's colour would look like open water, so the sea's fill has to stay
        // out of the regions' fills.
        Assert.DoesNotContain(sea.Attribute("fill")!.Value, fills.Values);
    }

    [Fact]
    public void RegionsKeepTheirOutlinesAndNames()
    {
        var svg = GeneratedSvg.Parse(MapColourer.Colour(Map, 3));
        // Index 0 is the sea, so region "a" sits at index 1.
        var first = svg.Root.Elements().ElementAt(1);
        Assert.Equal("M 0 0 H 100 V 100 H 0 Z", first.Attribute("d")!.Value);
        // The map holds "A &amp; Co". Reading gives "A & Co", so the colourer must escape the
        // ampersand again when it writes.
        Assert.Equal("A & Co", first.Attribute("aria-label")!.Value);
    }

    [Fact]
    public void TheSameMapAndSeedGiveTheSameFile()
    {
        Assert.Equal(MapColourer.Colour(Map, 9), MapColourer.Colour(Map, 9));
    }

    [Theory]
    [InlineData("not a map", "well-formed")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"><path d=\"M0 0h1v1z\"/></svg>", "viewBox")]
    [InlineData("<svg viewBox=\"0 0 10 0\"><path d=\"M0 0h1v1z\"/></svg>", "viewBox")]
    [InlineData("<svg viewBox=\"0 0 10 10\"><rect width=\"3\" height=\"3\"/></svg>", "no regions")]
    public void AnUnusableMapIsAFormatError(string text, string reason)
    {
        // The reason is matched as a fragment of the message, so the wording around it may change.
        // A viewBox of zero height is refused like an absent one.
        Assert.Contains(reason, Assert.Throws<FormatException>(() => MapColourer.Colour(text, 1)).Message);
    }

    [Fact]
    public void AnExternalEntityIsNeverResolved()
    {
        var secret = Path.GetTempFileName();
        File.WriteAllText(secret, "SECRET");
        try
        {
            var text = $"<!DOCTYPE svg [<!ENTITY x SYSTEM \"file://{secret}\">]><svg viewBox=\"0 0 10 10\"><path aria-label=\"&x;\" d=\"M0 0h5v5z\"/></svg>";
            string? result = null;
            // Refusing the document and leaving the entity out are both accepted. A refusal leaves
            // result null, which the check below reads as empty text.
            try { result = MapColourer.Colour(text, 1); }
            catch (FormatException) { }
            Assert.DoesNotContain("SECRET", result ?? "");
        }
        finally
        {
            File.Delete(secret);
        }
    }
}
