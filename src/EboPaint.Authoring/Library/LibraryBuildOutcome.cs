namespace EboPaint.Authoring.Library;

/// <summary>The result for one artwork: its status, a one-line message and what the build reported on the way.</summary>
public sealed record LibraryBuildOutcome(
    LibraryArtwork Artwork,
    LibraryBuildStatus Status,
    string Message,
    IReadOnlyList<string> Report,
    TimeSpan Elapsed);
