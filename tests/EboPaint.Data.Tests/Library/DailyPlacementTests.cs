/*
 * Checks how DailyPlacement.For turns a month offset, a day and a serving date into a yyyymm
 * category, a day and a midnight date text. It gives null when the date does not exist or the
 * artwork has no offset and day.
 */
namespace EboPaint.Data.Tests;

public sealed class DailyPlacementTests
{
    /// <summary>
    /// One month back from January 2027 is 202612, so the year must roll over too. 29 February is
    /// accepted in 2028, a leap year.
    /// </summary>
    [Theory]
    [InlineData("2026-12-23", 0, 5, 202612, "2026-12-05 00:00:00")]
    [InlineData("2026-12-23", 11, 31, 202601, "2026-01-31 00:00:00")]
    [InlineData("2027-01-01", 1, 31, 202612, "2026-12-31 00:00:00")]
    [InlineData("2028-03-10", 1, 29, 202802, "2028-02-29 00:00:00")]
    public void TheMonthCountsBackFromTheServingMonth(string serving, int offset, int day, int categoryId, string dateCreated)
    {
        var placement = DailyPlacement.For(offset, day, DateOnly.Parse(serving))!.Value;
        Assert.Equal(categoryId, placement.CategoryId);
        Assert.Equal(day, placement.DailyDay);
        Assert.Equal(dateCreated, placement.DateCreated);
    }

    /// <summary>
    /// November has no 31st, February 2027 has no 29th, and days start at 1.
    /// </summary>
    [Theory]
    [InlineData("2026-12-23", 1, 31)]
    [InlineData("2027-03-05", 1, 29)]
    [InlineData("2027-03-05", 0, 0)]
    public void ADayTheMonthLacksIsNotPlaced(string serving, int offset, int day)
    {
        Assert.Null(DailyPlacement.For(offset, day, DateOnly.Parse(serving)));
    }

    [Fact]
    public void ALibraryArtworkHasNoPlacement()
    {
        Assert.Null(DailyPlacement.For(null, null, new DateOnly(2026, 12, 23)));
    }

    /// <summary>
    /// Today itself counts as published. Day 24 still gets a placement; only IsPublishedBy turns it
    /// down.
    /// </summary>
    [Theory]
    [InlineData(22, true)]
    [InlineData(23, true)]
    [InlineData(24, false)]
    public void OnlyDaysUpToTodayArePublished(int day, bool published)
    {
        var placement = DailyPlacement.For(0, day, new DateOnly(2026, 12, 23))!.Value;
        Assert.Equal(published, placement.IsPublishedBy(new DateOnly(2026, 12, 23)));
    }
}
