/*
 * Checks a package's decoded colour document, region map and meshes against each other, adding
 * each violation to a shared ProblemList so that one run can report many. PackageValidator calls
 * CheckDocument first, because the piece list it returns is the input of CheckRegionMap and
 * CheckMeshes. A piece is tied to its map pixels by its map code and to its mesh by its position
 * in that list. CheckMeshes ends in CheckCoverage, which groups the map's pixels by code and tests
 * each group against the piece's mesh through MeshCoverage.
 */
using System.Text.RegularExpressions;
using EboPaint.Authoring.Labels;
using EboPaint.Data;

namespace EboPaint.Authoring.Validation;

/// <summary>The rules over a package's decoded documents; see <see cref="PackageValidator"/>.</summary>
internal static partial class PackageRules
{
    /// <summary>Width of every prepared document, in document units.</summary>
    public const int DocumentWidth = 2048;

    /// <summary>How far (document units) a mesh vertex may stray outside the document before it counts as misplaced.</summary>
    private const double VertexSlack = 1;

    /// <summary>
    /// Wants # and six hex digits, so neither the short form #FFF nor a form with alpha such as
    /// #FF0000FF matches.
    /// </summary>
    [GeneratedRegex("^#[0-9A-Fa-f]{6}$")]
    private static partial Regex HtmlColor();

    /// <summary>Checks the colour document on its own; returns its pieces in document order.</summary>
    public static List<TexturePiece> CheckDocument(ColorNumberDataList colors, ProblemList problems)
    {
        if (colors.width != DocumentWidth)
            problems.Add("colour document", $"width {colors.width}, not {DocumentWidth}");
        // The region map has half the document's size, so an odd height could not be halved
        // evenly.
        if (colors.height <= 0 || colors.height % 2 != 0)
            problems.Add("colour document", $"height {colors.height} is not a positive even number");
        if (colors.dataList.Count == 0)
            problems.Add("colour document", "no palette number");

        var pieces = new List<TexturePiece>();
        // These sets live outside the loops because numbers, piece indexes and map codes must be
        // unique across the whole document, not just within one palette number.
        var numbers = new HashSet<int>();
        var pieceIndexes = new HashSet<int>();
        var maps = new HashSet<int>();
        foreach (var number in colors.dataList)
        {
            // HashSet.Add returns false for a value already present, so the later holder of a
            // number is reported, not the first. A value below 1 short-circuits and does not enter
            // the set.
            if (number.number < 1 || !numbers.Add(number.number))
                problems.Add("palette number", $"{number.number} is not a unique positive number");
            if (!HtmlColor().IsMatch(number.color))
                problems.Add("palette colour", $"number {number.number} has colour \"{number.color}\"");
            if (number.pieces.Count == 0)
                problems.Add("palette number", $"{number.number} has no piece");
            for (int k = 0; k < number.pieces.Count; k++)
            {
                var piece = number.pieces[k];
                // A piece with problems is still added: mesh k is later matched to piece k, and
                // leaving one out would shift all that follow.
                pieces.Add(piece);
                string name = $"piece {piece.pieceIndex}";
                if (piece.colorNumber != number.number)
                    problems.Add("piece number", $"{name} carries {piece.colorNumber} but is listed under {number.number}");
                if (piece.pieceIndex < 0 || !pieceIndexes.Add(piece.pieceIndex))
                    problems.Add("pieceIndex", $"{piece.pieceIndex} is negative or not unique");
                if (piece.pieceInnerIndex != k)
                    problems.Add("pieceInnerIndex", $"{name} has {piece.pieceInnerIndex}, its place in number {number.number} is {k}");
                if (piece.map is <= RegionCode.Background or > RegionCode.Max || !maps.Add(piece.map))
                    problems.Add("map code", $"{name} has {piece.map}, not a unique code in 1..{RegionCode.Max}");
                if (piece.path.Length > 0)
                    problems.Add("outline left in the package", name);
                foreach (var (field, value) in new[] { ("color", piece.color), ("gray", piece.gray), ("text", piece.text) })
                    if (!HtmlColor().IsMatch(value))
                        problems.Add("piece colour", $"{name} has {field} \"{value}\"");
                CheckLabelBox(piece, colors, problems);
            }
        }
        return pieces;
    }

    private static void CheckLabelBox(TexturePiece piece, ColorNumberDataList colors, ProblemList problems)
    {
        // X and Y are held against the document size in whole units, while Width and Height count
        // hundredths of a unit.
        var rect = piece.rect;
        string name = $"piece {piece.pieceIndex}";
        if (piece.fontSize is < LabelBox.MinSizeClass or > LabelBox.MaxSizeClass)
            problems.Add("size class", $"{name} has fontSize {piece.fontSize}, not in {LabelBox.MinSizeClass}..{LabelBox.MaxSizeClass}");
        // The size class is the box height in whole units, clamped to the allowed range: a Height
        // of 1250 is 12.5 units and gives 12 before clamping. An empty box gets no such
        // comparison.
        if (rect.Width <= 0 || rect.Height <= 0)
            problems.Add("label box", $"{name} has an empty box {rect}");
        else if (piece.fontSize != Math.Clamp(rect.Height / 100, LabelBox.MinSizeClass, LabelBox.MaxSizeClass))
            problems.Add("size class", $"{name} has fontSize {piece.fontSize} for a box {rect.Height / 100.0} units high");
        if (rect.X < 0 || rect.Y < 0 || rect.X >= colors.width || rect.Y >= colors.height)
            problems.Add("label outside the document", $"{name} at ({rect.X}, {rect.Y})");
    }

    /// <summary>Size, opacity and codes of the region map, and every label on its own piece's pixels.</summary>
    public static void CheckRegionMap(ColorNumberDataList colors, List<TexturePiece> pieces, RegionMapImage image, ProblemList problems)
    {
        var map = image.Map;
        var (w, h) = RegionMap.SizeFor(colors.width, colors.height);
        // The label test below turns document positions into pixels by halving, which only holds
        // at this size, so a mismatch ends the map checks.
        if (map.Width != w || map.Height != h)
        {
            problems.Add("region map", $"{map.Width} x {map.Height}, not half the document's {colors.width} x {colors.height}");
            return;
        }
        if (image.NonOpaquePixels > 0)
            problems.Add("region map", $"{image.NonOpaquePixels} pixels are not opaque");

        var counts = map.CountPixels(RegionCode.Max);
        var known = pieces.Select(p => p.map).ToHashSet();
        // Starts at 1 because code 0 belongs to no piece and its pixels are not stray.
        for (int code = 1; code < counts.Length; code++)
            if (counts[code] > 0 && !known.Contains(code))
                problems.Add("stray code in the region map", $"{counts[code]} pixels carry {code}, the code of no piece");
        foreach (var piece in pieces)
        {
            string name = $"piece {piece.pieceIndex}";
            // The range test must come first, as it keeps an invalid code from indexing counts.
            if (piece.map is <= 0 or > RegionCode.Max || counts[piece.map] == 0)
            {
                problems.Add("piece missing from the region map", $"{name} (code {piece.map})");
                continue;
            }
            // One pixel spans two document units each way, so X values 300 and 301 both fall in
            // pixel column 150.
            int x = piece.rect.X / 2, y = piece.rect.Y / 2;
            if (x < 0 || y < 0 || x >= map.Width || y >= map.Height || map.CodeAtPixel(x, y) != piece.map)
                problems.Add("label off its piece", $"{name} at ({piece.rect.X}, {piece.rect.Y}) lies on code " +
                             (x >= 0 && y >= 0 && x < map.Width && y < map.Height ? map.CodeAtPixel(x, y).ToString() : "outside the map") +
                             $", not its own {piece.map}");
        }
    }

    /// <summary>One mesh per piece in document order, well formed, inside the document, covering the piece's visible pixels.</summary>
    public static void CheckMeshes(ColorNumberDataList colors, List<TexturePiece> pieces, MDL meshes, RegionMapImage? image, ProblemList problems)
    {
        // A differing count is only reported; the loops then compare the pairs both lists have.
        if (meshes.l.Length != pieces.Count)
            problems.Add("mesh document", $"{meshes.l.Length} meshes for {pieces.Count} pieces");
        int fixedWidth = MeshScale.DocumentToFixedX((float)(colors.width + VertexSlack));
        // Stored y runs downwards from 0 into negative values, so this is the lower limit for y,
        // and fixedSlack the upper one.
        int fixedDepth = MeshScale.DocumentToFixedY((float)(colors.height + VertexSlack));
        int fixedSlack = MeshScale.DocumentToFixedX((float)VertexSlack);
        for (int k = 0; k < Math.Min(meshes.l.Length, pieces.Count); k++)
        {
            var mesh = meshes.l[k];
            if (mesh.i != pieces[k].pieceIndex)
                problems.Add("mesh order", $"mesh {k} is for piece {mesh.i}, the {k}th piece in document order is {pieces[k].pieceIndex}");
            string name = $"mesh of piece {mesh.i}";
            if (mesh.x.Length == 0 || mesh.x.Length != mesh.y.Length)
                problems.Add("mesh vertices", $"{name} has {mesh.x.Length} x and {mesh.y.Length} y coordinates");
            if (mesh.z.Length == 0 || mesh.z.Length % 3 != 0)
                problems.Add("mesh triangles", $"{name} has {mesh.z.Length} triangle indexes");
            // Both lengths are tested because the x and y arrays may differ. MeshCoverage skips
            // such a triangle, so its area may also show up as missed pixels.
            if (mesh.z.Any(v => v < 0 || v >= mesh.x.Length || v >= mesh.y.Length))
                problems.Add("mesh triangles", $"{name} refers to a vertex it does not have");
            if (mesh.x.Any(v => v < -fixedSlack || v > fixedWidth) || mesh.y.Any(v => v > fixedSlack || v < fixedDepth))
                problems.Add("mesh outside the document", name);
        }
        // The image is null when the map is missing or could not be decoded. Coverage places pixel
        // centres at 2x + 1 document units, which presumes a half-width map.
        if (image is not null && image.Map.Width == RegionMap.SizeFor(colors.width, colors.height).Width)
            CheckCoverage(pieces, meshes, image.Map, problems);
    }

    private static void CheckCoverage(List<TexturePiece> pieces, MDL meshes, RegionMap map, ProblemList problems)
    {
        var (start, pixels) = PixelsByCode(map);
        // One instance serves all meshes: Cover gives each mesh a new stamp value, so nothing
        // needs clearing, but it must run before the IsCovered calls for that mesh.
        var coverage = new MeshCoverage(map.Width, map.Height);
        for (int k = 0; k < Math.Min(meshes.l.Length, pieces.Count); k++)
        {
            int code = pieces[k].map;
            // A code out of range would index outside start, and equal bounds mean the piece has
            // no pixel to test.
            if (code is <= RegionCode.Background or > RegionCode.Max || start[code] == start[code + 1]) continue;
            coverage.Cover(meshes.l[k]);
            // Only uncovered pixels count; a mesh reaching beyond its piece's visible pixels is
            // not reported here.
            int missed = 0;
            for (int i = start[code]; i < start[code + 1]; i++)
                if (!coverage.IsCovered(pixels[i])) missed++;
            if (missed > 0)
                problems.Add("mesh short of its piece", $"piece {pieces[k].pieceIndex}: {missed} of its {start[code + 1] - start[code]} visible pixels lie outside its mesh");
        }
    }

    /// <summary>The map's pixels grouped by code: those of code c are pixels[start[c]..start[c + 1]).</summary>
    private static (int[] Start, int[] Pixels) PixelsByCode(RegionMap map)
    {
        var codes = map.Codes;
        // A counting sort. Counts go one slot up so that the running sum turns them into start
        // positions; the extra slot gives code Max an end. Codes 2, 0, 2, 1 give start 0, 1, 2, 4
        // and pixels 1, 3, 0, 2.
        var start = new int[RegionCode.Max + 2];
        foreach (int code in codes) start[code + 1]++;
        for (int c = 1; c < start.Length; c++) start[c] += start[c - 1];
        // The write positions advance in a copy, because callers still need start unchanged as the
        // group bounds.
        var next = (int[])start.Clone();
        var pixels = new int[codes.Length];
        for (int i = 0; i < codes.Length; i++) pixels[next[codes[i]]++] = i;
        return (start, pixels);
    }
}
