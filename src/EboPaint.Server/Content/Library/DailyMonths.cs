using System.Globalization;
using EboPaint.Data;
using EboPaint.Server.Content.Storage;

namespace EboPaint.Server.Content.Library;

/// <summary>
/// Places the daily months for a serving day: the month list is that day's month and the eleven before it,
/// newest first, and each library daily artwork goes to the month its offset names, on its day. A day its
/// month does not have (the 31st of a 30-day month) leaves the artwork out of every list until it fits again.
/// </summary>
public static class DailyMonths
{
    public const int MonthCount = 12;

    /// <summary>The month of an artwork that its month cannot hold.</summary>
    public const int Unplaced = -1;

    public static IReadOnlyList<MonthRow> For(DateOnly servingDay)
    {
        var first = new DateOnly(servingDay.Year, servingDay.Month, 1);
        return Enumerable.Range(0, MonthCount)
            .Select(back => first.AddMonths(-back))
            .Select(m => new MonthRow(ServingCalendar.MonthId(m), m.ToString("MMMM", CultureInfo.InvariantCulture), m.Year))
            .ToList();
    }

    /// <summary>Moves the months and the library's daily artworks to <paramref name="servingDay"/>'s month unless they are there already.</summary>
    public static async Task PlaceAsync(IContentStore store, DateOnly servingDay, CancellationToken cancel = default, bool force = false)
    {
        string month = ServingCalendar.MonthId(servingDay).ToString(CultureInfo.InvariantCulture);
        var settings = await store.GetSettingsAsync(cancel);
        if (!force && settings.TryGetValue(ContentSettings.ServingMonth, out string? placed) && placed == month) return;

        await store.ReplaceMonthsAsync(For(servingDay), cancel);
        foreach (var artwork in await store.ListAllArtworksAsync(ContentSource.Library, cancel))
        {
            if (artwork.MonthOffset < 0) continue;
            var moved = Place(artwork, servingDay);
            if (moved != artwork) await store.UpdatePlacementAsync(moved, cancel);
        }
        await store.SetSettingAsync(ContentSettings.ServingMonth, month, cancel);
    }

    /// <summary>A library daily artwork as placed on <paramref name="servingDay"/>.</summary>
    public static ArtworkRow Place(ArtworkRow artwork, DateOnly servingDay)
    {
        if (DailyPlacement.For(artwork.MonthOffset, artwork.DailyDay, servingDay) is not { } placement)
            return artwork with { CategoryId = 0, MonthId = Unplaced };
        return artwork with { CategoryId = 0, MonthId = placement.CategoryId, DailyDay = placement.DailyDay, DateCreated = placement.DateCreated };
    }
}
