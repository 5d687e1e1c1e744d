namespace EboPaint.Gallery.Credits;

/// <summary>One credited source as the credits panel shows it.</summary>
/// <param name="What">What the app takes from it, e.g. "41 artworks" or "Typeface".</param>
public sealed record CreditInfo(string Name, string Author, string License, string Url, string What)
{
    /// <summary>The artists named one by one where the set gathers many artists' work, in name order; empty otherwise.</summary>
    public IReadOnlyList<string> Artists { get; init; } = [];
}
