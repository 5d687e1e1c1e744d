/*
 * Turns the final pieces and their region map into the two package documents, plus the gray of
 * each piece for the thumbnail. Visible pixels per colour decide the palette, then one pass in
 * paint order files each piece under its number, and the meshes are collected from those numbers.
 * Everything is tied together by the piece's position k, so pieces and map must come from the same
 * list in the same order.
 */
using System.Globalization;
using EboPaint.Authoring.Labels;
using EboPaint.Authoring.Palette;
using EboPaint.Data;
using SkiaSharp;

namespace EboPaint.Authoring.Build;

/// <summary>
/// Assembles the colour document and the mesh document from the final pieces: numbers in palette
/// order, their pieces in paint order; piece k (paint order) has pieceIndex k and map code k + 1.
/// Each label box takes the shape of its number as the app's font draws it.
/// </summary>
internal static class PackageDocuments
{
    public static (ColorNumberDataList Colors, MDL Meshes, List<SKColor> Grays, int SmallestPixels) Assemble(
        IReadOnlyList<Piece> pieces, RegionMap map, int width, int height, double mergeThreshold)
    {
        // Indexed by map code, so piece k is at k + 1.
        var visible = map.CountPixels(pieces.Count);
        var areas = new Dictionary<SKColor, long>();
        // Sums visible pixels over pieces of equal colour: two red pieces showing 30 and 50 pixels
        // give red 80.
        for (int k = 0; k < pieces.Count; k++)
            areas[pieces[k].Color] = areas.GetValueOrDefault(pieces[k].Color) + visible[k + 1];
        var (palette, numberOf) = PaletteNumbering.Build(areas, mergeThreshold);
        var labels = LabelPlacer.Place(map, pieces.Count);

        var document = new ColorNumberDataList { width = width, height = height };
        var numbers = palette.Select(p => new ColorNumber { number = p.Number, color = PaletteEntry.Html(p.Color) }).ToList();
        document.dataList = numbers;
        var grays = new List<SKColor>(pieces.Count);
        for (int k = 0; k < pieces.Count; k++)
        {
            // Numbers start at 1 and list positions at 0. Colours merged into one number share
            // this entry, so the piece takes the entry's colour and not its own.
            var entry = palette[numberOf[pieces[k].Color] - 1];
            var number = numbers[entry.Number - 1];
            // A piece without a label cannot be written; the exception ends the build as a
            // failure.
            var label = labels[k + 1] ?? throw new InvalidOperationException($"piece {k} has no visible pixel");
            var (boxWidth, boxHeight) = label.FitText(LabelFont.WidthPerHeight(entry.Number.ToString(CultureInfo.InvariantCulture)));
            grays.Add(entry.Gray);
            // The inner index is read before the piece is added, so a number's third piece gets 2.
            number.pieces.Add(new TexturePiece
            {
                path = pieces[k].Path,
                fontSize = LabelBox.SizeClassOf(boxHeight),
                rect = new RectangleI(label.X, label.Y, boxWidth, boxHeight),
                colorNumber = entry.Number,
                pieceIndex = k,
                pieceInnerIndex = number.pieces.Count,
                color = PaletteEntry.Html(entry.Color),
                gray = PaletteEntry.Html(entry.Gray),
                text = PaletteEntry.Html(entry.Text),
                map = k + 1,
                error = LabelBox.NeedsFixedSize(boxHeight),
            });
        }

        // Meshes follow number order, not paint order; each record carries its pieceIndex so that
        // it can still be matched to its piece.
        var meshes = new List<MD>(pieces.Count);
        foreach (var number in numbers)
            foreach (var piece in number.pieces)
                meshes.Add(ToRecord(pieces[piece.pieceIndex], piece.pieceIndex));
        // Min throws on an empty sequence, hence the separate case for no pieces.
        int smallest = pieces.Count == 0 ? 0 : Enumerable.Range(1, pieces.Count).Min(c => visible[c]);
        return (document, new MDL { l = meshes.ToArray() }, grays, smallest);
    }

    private static MD ToRecord(Piece piece, int pieceIndex)
    {
        var mesh = piece.Mesh;
        // The triangles are cloned so that the record does not share its array with the piece's
        // mesh.
        var record = new MD { i = pieceIndex, x = new int[mesh.VertexCount], y = new int[mesh.VertexCount], z = (int[])mesh.Triangles.Clone() };
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            record.x[v] = MeshScale.DocumentToFixedX(mesh.X[v]);
            // Y changes sign before conversion while X does not; without the minus the piece would
            // come out mirrored top to bottom.
            record.y[v] = MeshScale.DocumentToFixedY(-mesh.Y[v]);
        }
        return record;
    }
}
