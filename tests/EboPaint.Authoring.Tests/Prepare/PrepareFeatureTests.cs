/*
 * Builds every drawing in a table into a package and checks what comes out. Each row joins a name,
 * an SVG body and its own check; the one theory builds the package, asserts that it is sound and
 * then runs that check. Checks look at palette colours, piece counts, the region map or the build
 * report, partly through the helpers at the end of the class. Most bodies use a 100 by 100 view
 * box, so expected values can be worked out by hand from the coordinates.
 */
using EboPaint.Authoring.Tests.Build;
using EboPaint.Data;
using SkiaSharp;

namespace EboPaint.Authoring.Tests.Prepare;

/// <summary>
/// Small drawings with the features of real emoji, flag and map files (translucent overlays, faded
/// groups, fading shines, gradients, masks, hairline slivers, dashes, entity declarations): each builds into a sound package
/// that keeps what the picture shows.
/// </summary>
public sealed class PrepareFeatureTests
{
    public sealed record Drawing(string Name, string Body, Action<BuiltPackage> Check)
    {
        /// <summary>
        /// The runner shows this text as the test's argument; a record's default would print every
        /// property, the whole SVG included.
        /// </summary>
        public override string ToString() => Name;

        /// <summary>
        /// A body that starts with an XML declaration is already a whole document and is used
        /// unchanged, because the declaration may stand only at the very start. Any other body is
        /// wrapped in an svg root.
        /// </summary>
        public string Svg => Body.StartsWith("<?xml", StringComparison.Ordinal)
            ? Body
            : $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 100 100\">{Body}</svg>";
    }

    /// <summary>
    /// Translucent paint is expected as the colour finally seen. Black at 0.4 leaves 0.6 of each
    /// channel, 255 × 0.6 = 153 = 0x99, so red turns into #990000, blue into #000099 and the white
    /// page into #999999. The faded group must blend as a whole: fading its rectangles one by one
    /// would leave 255 × 0.36, about 92, where they overlap, and so a third colour.
    /// </summary>
    public static TheoryData<Drawing> Drawings => new(
        new Drawing("a translucent band over two shapes and the page",
            """
            <rect width="50" height="50" fill="#ff0000"/><rect x="50" width="50" height="50" fill="#0000ff"/>
            <rect y="25" width="100" height="50" fill="#000000" fill-opacity="0.4"/>
            """,
            p => AssertPalette(p, "#FF0000", "#0000FF", "#990000", "#000099", "#999999")),
        new Drawing("a faded group whose shapes overlap",
            """
            <rect width="100" height="100" fill="#fff"/>
            <g opacity="0.4" fill="#000"><rect x="10" y="10" width="50" height="50"/><rect x="40" y="40" width="50" height="50"/></g>
            """,
            p => AssertPalette(p, "#FFFFFF", "#999999")),
        new Drawing("strokes that are opaque all but in name",
            """
            <rect width="50" height="100" fill="#fff"/><rect x="50" width="50" height="100" fill="#0052b4"/>
            <line x1="0" y1="50" x2="100" y2="50" stroke="#512007" stroke-width="10" stroke-opacity="0.996"/>
            """,
            p =>
            {
                // The stroke's colour must come through unblended. Mixing at 0.996 would shift it
                // differently over each half: its red of 81 would be about 81.7 over white and
                // 80.7 over blue.
                AssertPalette(p, "#FFFFFF", "#0052B4", "#512007");
                // The line crosses both halves and parts each into a top and a bottom, yet a half
                // remains one piece, and so does the line.
                Assert.Equal(3, p.Result.GameData!.totalPieces);
            }),
        new Drawing("a shine that fades to transparent over a shape",
            """
            <linearGradient id="g"><stop offset="0" stop-color="#fff" stop-opacity="0"/><stop offset="1" stop-color="#fff" stop-opacity="0.03"/></linearGradient>
            <rect width="100" height="100" fill="#0000ff"/><rect x="10" y="10" width="80" height="80" fill="url(#g)"/>
            """,
            p =>
            {
                // At its strongest the shine would add 255 × 0.03, under 8 steps, to red and
                // green; it must leave neither a colour nor a piece behind.
                AssertPalette(p, "#0000FF");
                Assert.Equal(1, p.Result.GameData!.totalPieces);
            }),
        new Drawing("a gradient whose colour lies mostly in its first stop, cut into bands",
            """
            <linearGradient id="g"><stop offset="0" stop-color="#f00"/><stop offset="0.9" stop-color="#f00"/><stop offset="1" stop-color="#00f"/></linearGradient>
            <rect width="100" height="100" fill="url(#g)"/>
            """,
            p =>
            {
                Assert.InRange(p.Result.GameData!.totalPieces, 2, 5);
                // Reading the first entry as the largest band relies on palette numbers being
                // given out by area.
                var largest = SKColor.Parse(p.Colors().dataList[0].color);
                Assert.True(largest.Red >= 230 && largest.Blue <= 25, $"the largest band is nearly red, got {largest}");
                // Blue appears only in the last tenth. A single mean colour for the square would
                // have a blue of about 13, so 60 proves that the far end kept a band of its own.
                Assert.Contains(p.PaletteColors(), c => SKColor.Parse(c).Blue >= 60);
            }),
        new Drawing("a gentle gradient, one piece of its mean colour",
            """
            <linearGradient id="g"><stop offset="0" stop-color="#808080"/><stop offset="1" stop-color="#8c8c8c"/></linearGradient>
            <rect width="100" height="100" fill="url(#g)"/>
            """,
            p =>
            {
                Assert.Equal(1, p.Result.GameData!.totalPieces);
                // The mean of 0x80 and 0x8C is 0x86; the range allows 4 steps either way.
                Assert.InRange(SKColor.Parse(Assert.Single(p.PaletteColors())).Red, 0x82, 0x8A);
            }),
        new Drawing("a black to white gradient, five bands from dark to light",
            """
            <linearGradient id="g"><stop offset="0" stop-color="#000"/><stop offset="1" stop-color="#fff"/></linearGradient>
            <rect width="100" height="100" fill="url(#g)"/>
            """,
            p =>
            {
                Assert.Equal(5, p.Result.GameData!.totalPieces);
                // Samples at 0.1, 0.3, 0.5, 0.7 and 0.9 of the width, the middles of five equal
                // bands, to stay clear of the borders between them.
                var greys = Enumerable.Range(0, 5).Select(b => PieceColorAt(p, (2 * b + 1) / 10.0, 0.5).Red).ToList();
                // Equal to its sorted copy means never getting darker; with the distinct count
                // below, each band must be lighter than the one before.
                Assert.Equal(greys.Order(), greys);
                Assert.Equal(5, greys.Distinct().Count());
            }),
        new Drawing("a radial gradient, rings from its light centre to its dark edge",
            """
            <radialGradient id="g"><stop offset="0" stop-color="#fff"/><stop offset="1" stop-color="#000"/></radialGradient>
            <rect width="100" height="100" fill="url(#g)"/>
            """,
            p =>
            {
                Assert.InRange(p.Result.GameData!.totalPieces, 3, 5);
                // The points move outwards: the centre, then 0.3 away, then a corner beyond the
                // gradient's default radius of half the box, where the last stop's black
                // continues.
                Assert.True(PieceColorAt(p, 0.5, 0.5).Red > PieceColorAt(p, 0.5, 0.8).Red);
                Assert.True(PieceColorAt(p, 0.5, 0.8).Red > PieceColorAt(p, 0.02, 0.02).Red);
                // Both points lie 0.2 from the centre, above it and beside it, so a true ring
                // gives them one colour.
                Assert.Equal(PieceColorAt(p, 0.5, 0.3), PieceColorAt(p, 0.3, 0.5));
            }),
        new Drawing("a square flag under a circular mask",
            """
            <mask id="m"><circle cx="50" cy="50" r="50" fill="#fff"/></mask>
            <g mask="url(#m)"><rect width="100" height="50" fill="#d80027"/><rect y="50" width="100" height="50" fill="#0052b4"/></g>
            """,
            p =>
            {
                var map = p.Map();
                Assert.Equal(RegionCode.Background, map.CodeAtPixel(0, 0));
                Assert.Equal(RegionCode.Background, map.CodeAtPixel(map.Width - 1, map.Height - 1));
                // Counts the pixels that belong to any piece, to be compared with a circle whose
                // diameter is the map's width. The 2 percent margin allows for the stepped pixel
                // edge.
                double covered = map.Codes.Length - map.Codes.Count(RegionCode.Background);
                double circle = Math.PI * map.Width * map.Width / 4;
                Assert.InRange(covered / circle, 0.98, 1.02);
                Assert.Equal(2, p.Result.GameData!.totalPieces);
            }),
        new Drawing("a mask with a black disc that cuts a hole",
            """
            <mask id="m"><rect width="100" height="100" fill="#fff"/><circle cx="50" cy="50" r="20" fill="#000"/></mask>
            <rect width="100" height="100" fill="#6da544" mask="url(#m)"/>
            """,
            p =>
            {
                var map = p.Map();
                // A mask works by brightness: black hides and white shows, so the disc's centre
                // must be empty while the corner stays filled.
                Assert.Equal(RegionCode.Background, map.CodeAtPixel(map.Width / 2, map.Height / 2));
                Assert.NotEqual(RegionCode.Background, map.CodeAtPixel(0, 0));
                // The hole does not touch the border, so what remains is still one connected
                // piece.
                Assert.Equal(1, p.Result.GameData!.totalPieces);
            }),
        new Drawing("a hairline sliver beside a shape in one compound path",
            """
            <path fill="#333" d="M10 10H90V90H10Z M10 95L90 95L90 95.0002Z"/>
            """,
            p =>
            {
                // The second subpath is a triangle 80 long and 0.0002 high, an area of 0.008. It
                // must neither bring a report line about triangulation nor count as a piece.
                Assert.DoesNotContain(p.Result.Report, line => line.Contains("triangulated", StringComparison.Ordinal));
                Assert.Equal(1, p.Result.GameData!.totalPieces);
            }),
        new Drawing("a dashed stroke",
            """
            <line x1="0" y1="50" x2="100" y2="50" stroke="#000" stroke-width="4" stroke-dasharray="5 5"/>
            """,
            p => Assert.Equal(10, p.Result.GameData!.totalPieces)),
        new Drawing("groups nested two hundred deep, a use and a symbol",
            $"""
            <defs><symbol id="s" viewBox="0 0 10 10"><circle cx="5" cy="5" r="4" fill="#e00"/></symbol></defs>
            {string.Concat(Enumerable.Repeat("<g>", 200))}<use href="#s" width="50" height="50"/>{string.Concat(Enumerable.Repeat("</g>", 200))}
            <use href="#s" x="50" y="50" width="50" height="50"/>
            """,
            p => Assert.Equal(2, p.Result.GameData!.totalPieces)),
        new Drawing("entities declared in the file, as drawing programs write them",
            """
            <?xml version="1.0"?>
            <!DOCTYPE svg PUBLIC "-//W3C//DTD SVG 1.1//EN" "http://www.w3.org/Graphics/SVG/1.1/DTD/svg11.dtd" [
              <!ENTITY ns_svg "http://www.w3.org/2000/svg">
              <!ENTITY red "fill:#ff0000">
            ]>
            <svg xmlns="&ns_svg;" viewBox="0 0 100 100"><rect width="100" height="60" style="&red;"/></svg>
            """,
            p => AssertPalette(p, "#FF0000")));

    /// <summary>
    /// Rows that check only a piece count can be worked out as well: a line of 100 with dashes and
    /// gaps of 5 shows 100 / 10 = 10 dashes, and the symbol used twice gives two discs.
    /// </summary>
    [Theory]
    [MemberData(nameof(Drawings))]
    public void BuildsASoundPackageThatKeepsWhatThePictureShows(Drawing drawing)
    {
        using var package = BuiltPackage.Of(drawing.Svg);
        package.AssertSound();
        drawing.Check(package);
    }

    /// <summary>The final colour of the piece under a point given as fractions of the picture's width and height.</summary>
    private static SKColor PieceColorAt(BuiltPackage package, double x, double y)
    {
        // Scaling by width - 1 and height - 1 keeps the fraction 1.0 on the last pixel instead of
        // one past it.
        var map = package.Map();
        int code = map.CodeAtPixel((int)(x * (map.Width - 1)), (int)(y * (map.Height - 1)));
        // Single throws unless exactly one piece carries the code, so a point over no piece fails
        // the test instead of yielding a colour.
        var piece = package.Colors().dataList.SelectMany(n => n.pieces).Single(piece => piece.map == code);
        return SKColor.Parse(piece.color);
    }

    /// <summary>
    /// Compares as sets: order does not matter, but an extra colour fails just as a missing one
    /// does. Both lists are sorted in the message to make the difference easy to spot.
    /// </summary>
    private static void AssertPalette(BuiltPackage package, params string[] expected)
    {
        var actual = package.PaletteColors();
        Assert.True(actual.SetEquals(expected), $"palette {string.Join(" ", actual.Order())}, expected {string.Join(" ", expected.Order())}");
    }
}
