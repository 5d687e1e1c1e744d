using System.Text.Json.Serialization;

namespace EboPaint.Authoring.Library;

/// <summary>
/// One artwork of the library. Daily artworks carry <see cref="MonthOffset"/> (0 = the serving month,
/// 1 = the month before, ...) and <see cref="Day"/> of that month. <see cref="Author"/> names the artist
/// where the credited set is a collection of many artists' work (the Open Clip Art Library).
/// </summary>
public sealed record LibraryArtwork(
    int Id,
    string Source,
    string Category,
    string Title,
    string Credit,
    int? MonthOffset = null,
    int? Day = null,
    ArtworkGenerator? Generator = null,
    string? Author = null)
{
    [JsonIgnore]
    public bool IsDaily => MonthOffset is not null;
}
