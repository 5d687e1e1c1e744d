namespace EboPaint.Data;

/// <summary>The mesh document, stored in "raw_2_{0}" as a compressed file: one <see cref="MD"/> per piece, in document order.</summary>
public class MDL
{
    public MD[] l = [];
}

/// <summary>
/// One piece's triangle mesh in fixed point: world units × 100000, truncated toward zero.
/// World units are document units / 20 with y pointing up, relative to the document's top-left corner.
/// </summary>
public class MD
{
    /// <summary>Fixed-point factor of the stored coordinates.</summary>
    public const int FIXED_POINT = 100000;

    /// <summary>Document units per world unit.</summary>
    public const int SCALE_SVG_PATH = 20;

    /// <summary>Vertex x coordinates.</summary>
    public int[] x = [];

    /// <summary>Vertex y coordinates, same length as x.</summary>
    public int[] y = [];

    /// <summary>Triangle list: three vertex indexes per triangle.</summary>
    public int[] z = [];

    /// <summary>The pieceIndex of the piece.</summary>
    public int i;

    /// <summary>A world-unit coordinate as stored: × 100000 in single precision, truncated toward zero.</summary>
    public static int ToFixed(float worldUnits) => (int)(worldUnits * FIXED_POINT);

    /// <summary>A stored coordinate back in world units.</summary>
    public static float FromFixed(int stored) => stored / (float)FIXED_POINT;

    /// <summary>Stored x of a document point: X / 20 world units.</summary>
    public static int DocumentToFixedX(float documentX) => ToFixed(documentX / SCALE_SVG_PATH);

    /// <summary>Stored y of a document point: −Y / 20 world units (y up).</summary>
    public static int DocumentToFixedY(float documentY) => ToFixed(-documentY / SCALE_SVG_PATH);
}
