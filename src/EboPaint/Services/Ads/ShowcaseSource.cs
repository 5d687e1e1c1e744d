using EboPaint.Data;
using EboPaint.Engine.Rendering;

namespace EboPaint.Services.Ads;

/// <summary>
/// Prepares a sponsored break's pictures from the artworks at hand (the built-in library's thumbnails and the
/// pictures the catalog store has on disk). Personalised breaks prefer the categories the player has played;
/// others pick at random. Thumbnails that are missing or do not decode are skipped.
/// </summary>
public sealed class ShowcaseSource
{
    /// <summary>Pictures are shrunk to at most this many pixels a side.</summary>
    public const int PictureSide = 256;

    private readonly Func<IReadOnlyList<ShowcaseCandidate>> candidates;
    private readonly Func<IReadOnlySet<int>> played;
    private readonly Random random;

    public ShowcaseSource(Func<IReadOnlyList<ShowcaseCandidate>> candidates, Func<IReadOnlySet<int>> played, int? seed = null)
    {
        this.candidates = candidates;
        this.played = played;
        random = seed is { } s ? new Random(s) : new Random();
    }

    /// <summary>Reads and prepares up to <see cref="Showcase.MaxItems"/> pictures; runs off the main thread.</summary>
    public Showcase Prepare(bool personalised)
    {
        var all = candidates();
        var items = new List<ShowcaseItem>();
        foreach (var candidate in Order(all, personalised))
        {
            if (items.Count >= Showcase.MaxItems) break;
            if (Load(candidate) is { } item) items.Add(item);
        }
        return new Showcase(items);
    }

    private IEnumerable<ShowcaseCandidate> Order(IReadOnlyList<ShowcaseCandidate> all, bool personalised)
    {
        var shuffled = all.OrderBy(_ => random.Next()).ToList();
        if (!personalised) return shuffled;
        var playedIds = played();
        var liked = all.Where(c => playedIds.Contains(c.ItemID)).Select(c => c.Category).ToHashSet(StringComparer.Ordinal);
        // The player's categories first, pictures they have not played before those they have.
        return shuffled.OrderBy(c => liked.Contains(c.Category) ? 0 : 1).ThenBy(c => playedIds.Contains(c.ItemID) ? 1 : 0);
    }

    private static ShowcaseItem? Load(ShowcaseCandidate candidate)
    {
        if (ImageCodec.TryDecodeFile(candidate.ThumbnailPath, ImageLimits.Picture, out _) is not { } image) return null;
        float scale = MathF.Min(1f, PictureSide / (float)Math.Max(image.Width, image.Height));
        if (scale < 1f) image = ImageScaler.Resize(image, Math.Max(1, (int)(image.Width * scale)), Math.Max(1, (int)(image.Height * scale)));
        if (candidate.PackageFolder is { } folder && ArtworkColours.Paint(new ArtworkPackageFiles(folder, candidate.ItemID), image) is { } coloured)
            return new ShowcaseItem(candidate.ItemID, candidate.Title, coloured, image);
        return new ShowcaseItem(candidate.ItemID, candidate.Title, image, Uncoloured(image));
    }

    /// <summary>The picture as an uncoloured page: light grey tones that keep its shapes readable.</summary>
    public static ImageData Uncoloured(ImageData image)
    {
        var grey = new ImageData(image.Width, image.Height);
        var src = image.Pixels;
        var dst = grey.Pixels;
        for (int i = 0; i < src.Length; i += 4)
        {
            float luma = (0.299f * src[i] + 0.587f * src[i + 1] + 0.114f * src[i + 2]) / 255f;
            byte v = (byte)(170 + luma * 80);
            dst[i] = dst[i + 1] = dst[i + 2] = v;
            dst[i + 3] = src[i + 3];
        }
        return grey;
    }
}
