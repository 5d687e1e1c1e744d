namespace EboPaint.Authoring.Procedural;

/// <summary>How one ring of a mandala is cut: its sectors whole, petals with the pieces between them, or a wave.</summary>
internal enum MandalaRingStyle
{
    /// <summary>One piece per sector.</summary>
    Plain,

    /// <summary>A pointed petal touching both edges of the ring, and the diamond-like piece between two petals.</summary>
    Lens,

    /// <summary>A petal rising from a point on the inner edge and opening onto the outer edge.</summary>
    Flame,

    /// <summary>A petal hanging from the outer edge, pointed towards the centre.</summary>
    Drop,

    /// <summary>A petal with straight sides, widest half-way.</summary>
    Diamond,

    /// <summary>The ring split across by a wave: an inner and an outer piece per sector.</summary>
    Wave,
}
