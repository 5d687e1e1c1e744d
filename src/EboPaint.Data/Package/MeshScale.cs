namespace EboPaint.Data;

/// <summary>
/// The scale of the mesh document and of the game's world: a world unit is 20 document units, y points up,
/// and the mesh document stores world coordinates × 100000 as integers, truncated toward zero.
/// </summary>
public static class MeshScale
{
    /// <summary>Document units per world unit (the game's <c>SCALE_SVG_PATH</c>).</summary>
    public const int DocumentUnitsPerWorldUnit = 20;

    /// <summary>Fixed-point factor of the stored coordinates.</summary>
    public const int FixedPoint = 100000;

    /// <summary>A world-unit coordinate as stored: × 100000 in single precision, truncated toward zero.</summary>
    public static int ToFixed(float worldUnits) => (int)(worldUnits * FixedPoint);

    /// <summary>A stored coordinate back in world units.</summary>
    public static float FromFixed(int stored) => stored / (float)FixedPoint;

    /// <summary>Stored x of a document point: X / 20 world units.</summary>
    public static int DocumentToFixedX(float documentX) => ToFixed(documentX / DocumentUnitsPerWorldUnit);

    /// <summary>Stored y of a document point: −Y / 20 world units (y up).</summary>
    public static int DocumentToFixedY(float documentY) => ToFixed(-documentY / DocumentUnitsPerWorldUnit);
}
