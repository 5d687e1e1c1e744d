namespace EboPaint.Gallery.Drawing;

/// <summary>Space along the four edges of a rectangle, in reference units.</summary>
public readonly record struct Padding(float Left, float Top, float Right, float Bottom);
