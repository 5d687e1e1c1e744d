namespace EboPaint.Catalog;

/// <summary>One artwork of the built library as the gallery shows it: its record's id and title, its category and its thumbnail file.</summary>
public sealed record BuiltArtwork(int ItemID, string Title, string Category, int TotalPieces, int TotalColors, string ThumbnailPath);
