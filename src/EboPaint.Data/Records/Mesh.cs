namespace EboPaint.Data;

/// <summary>The mesh document, stored in "raw_2_{0}" as a compressed file: one <see cref="MD"/> per piece, in document order.</summary>
public class MDL
{
    public MD[] l = [];
}

/// <summary>
/// One piece's triangle mesh in fixed point: world units × 100000, truncated toward zero (see <see cref="MeshScale"/>).
/// World units are document units / 20 with y pointing up, relative to the document's top-left corner.
/// </summary>
public class MD
{
    /// <summary>Vertex x coordinates.</summary>
    public int[] x = [];

    /// <summary>Vertex y coordinates, same length as x.</summary>
    public int[] y = [];

    /// <summary>Triangle list: three vertex indexes per triangle.</summary>
    public int[] z = [];

    /// <summary>The pieceIndex of the piece.</summary>
    public int i;
}
