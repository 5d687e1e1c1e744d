using EboPaint.Engine.Rendering;

namespace EboPaint.Services.Ads;

/// <summary>One artwork of a sponsored break: its title, its picture and the same picture uncoloured.</summary>
public sealed record ShowcaseItem(int ItemID, string Title, ImageData Colour, ImageData Grey);

/// <summary>The pictures one sponsored break shows, prepared before it may be offered.</summary>
public sealed record Showcase(IReadOnlyList<ShowcaseItem> Items)
{
    /// <summary>A break needs at least this many pictures at hand.</summary>
    public const int MinItems = 3;

    public const int MaxItems = 6;

    public bool IsReady => Items.Count >= MinItems;
}

/// <summary>
/// An artwork the showcase may pick: its id, title, category and thumbnail file, and the folder of its package when
/// it has one at hand (its colours then paint the thumbnail, which shows the artwork uncoloured).
/// </summary>
public sealed record ShowcaseCandidate(int ItemID, string Title, string Category, string ThumbnailPath, string? PackageFolder = null);

/// <summary>What the advertising component reports when a break has been shown.</summary>
public sealed record AdImpression(string AdPlatform, string AdSource, string AdUnitName, string AdFormat, double Revenue);
