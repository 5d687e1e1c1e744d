namespace EboPaint.Data;

/// <summary>
/// The colour document and the mesh document of one artwork, checked against each other: one mesh record
/// per piece, each with matching vertex lists and triangles that name only its own vertices.
/// </summary>
public sealed class ArtworkDocuments
{
    internal ArtworkDocuments(ColorNumberDataList colors, MDL meshes)
    {
        Colors = colors;
        Meshes = meshes;
    }

    public ColorNumberDataList Colors { get; }

    public MDL Meshes { get; }

    public int PieceCount => Meshes.l.Length;

    /// <summary>
    /// Every piece in document order (the pieces of the first palette number, then of the second, ...)
    /// with its number and its mesh: the k-th mesh record belongs to the k-th piece in that order.
    /// </summary>
    public IEnumerable<PackagePiece> Pieces()
    {
        int k = 0;
        foreach (var number in Colors.dataList)
            foreach (var piece in number.pieces)
                yield return new PackagePiece(number, piece, Meshes.l[k++]);
    }
}

/// <summary>One piece of a package: its palette number, its record in the colour document and its mesh.</summary>
public readonly record struct PackagePiece(ColorNumber Number, TexturePiece Piece, MD Mesh);
