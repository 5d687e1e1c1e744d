namespace EboPaint.Authoring.Library;

/// <summary>What became of one generated source; <see cref="Error"/> says why it failed.</summary>
public sealed record GeneratedSource(LibraryArtwork Artwork, GeneratedSourceStatus Status, string? Error);
