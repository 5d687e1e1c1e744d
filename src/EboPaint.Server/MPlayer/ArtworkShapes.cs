using System.Collections.Concurrent;
using EboPaint.Data;
using EboPaint.Server.Content.Storage;

namespace EboPaint.Server.MPlayer;

/// <summary>What a session's messages are checked against: an artwork's piece indexes and its palette numbers' pieces.</summary>
public sealed class ArtworkShape(int articleId, IReadOnlySet<int> pieces, IReadOnlyDictionary<int, IReadOnlyList<int>> numbers)
{
    public int ArticleId { get; } = articleId;
    public IReadOnlySet<int> Pieces { get; } = pieces;

    /// <summary>Each palette number's pieces.</summary>
    public IReadOnlyDictionary<int, IReadOnlyList<int>> Numbers { get; } = numbers;

    public int PieceCount => Pieces.Count;

    public static ArtworkShape Of(int articleId, ColorNumberDataList colors)
    {
        var numbers = new Dictionary<int, IReadOnlyList<int>>();
        foreach (var number in colors.dataList)
            if (!numbers.ContainsKey(number.number)) numbers[number.number] = number.pieces.Select(p => p.pieceIndex).ToList();
        var pieces = colors.dataList.SelectMany(n => n.pieces).Select(p => p.pieceIndex).ToHashSet();
        return new ArtworkShape(articleId, pieces, numbers);
    }
}

/// <summary>
/// The shapes of the catalog's artworks, read from the content store's colour documents (sealed with the content
/// password) once per artwork and kept. An artwork the catalog does not have, or whose document does not open,
/// has no shape: nobody can play it together.
/// </summary>
public sealed class ArtworkShapes(IContentStore content)
{
    private readonly ConcurrentDictionary<int, Lazy<Task<ArtworkShape?>>> _shapes = new();

    public Task<ArtworkShape?> GetAsync(int articleId) =>
        _shapes.GetOrAdd(articleId, id => new Lazy<Task<ArtworkShape?>>(() => LoadAsync(id))).Value;

    private async Task<ArtworkShape?> LoadAsync(int articleId)
    {
        var bytes = await content.GetFileAsync(articleId, PackageFileKind.ColorDocument);
        var colors = bytes is { Length: > 0 } ? ZipUtil.TryReadDocument<ColorNumberDataList>(bytes, Constant.Password, $"raw_{articleId}") : null;
        var shape = colors is null ? null : ArtworkShape.Of(articleId, colors);
        // A missing artwork is asked again later (it may be imported meanwhile); a found one is kept.
        if (shape is null) _shapes.TryRemove(articleId, out _);
        return shape;
    }
}
