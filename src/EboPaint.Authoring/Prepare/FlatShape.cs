using SkiaSharp;

namespace EboPaint.Authoring.Prepare;

/// <summary>One filled outline in paint order: the area it covers (fill rule resolved by the path) and its opaque colour.</summary>
public sealed record FlatShape(SKPath Area, SKColor Color);
