using System.Globalization;
using System.Text;
using EboPaint.Authoring.Budget;
using EboPaint.Authoring.Build;
using SkiaSharp;

namespace EboPaint.Authoring.Tests.Build;

/// <summary>
/// Files whose geometry would keep a build busy for minutes stop at once as "too complex", counted in work
/// so the verdict is the same on every machine and at any parallelism; dash patterns too fine to colour are
/// drawn solid. Real drawings keep building.
/// </summary>
public sealed class WorkBudgetTests
{
    private static string Svg(string body, int size = 100) =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{size}\" height=\"{size}\">{body}</svg>";

    /// <summary>A closed outline through <paramref name="points"/> random points of the page: it crosses itself everywhere.</summary>
    private static string Scribble(int points, int seed = 1)
    {
        var random = new Random(seed);
        var d = new StringBuilder("M0 0");
        for (int i = 0; i < points; i++)
            d.Append(CultureInfo.InvariantCulture, $"L{random.NextDouble() * 2048:0.#} {random.NextDouble() * 2048:0.#}");
        return Svg($"<path fill=\"#c00\" d=\"{d}z\"/>", 2048);
    }

    [Fact]
    public void A_stroke_dashed_every_ten_thousandth_of_a_unit_is_drawn_solid()
    {
        // The 195-byte file kept a build busy for over fifteen minutes.
        using var package = BuiltPackage.Of(Svg("<path d=\"M0 0L100 100\" stroke=\"#000\" stroke-width=\"5\" stroke-dasharray=\"0.0001\"/>"));
        Assert.True(package.Result.Ok, package.Result.Message);
        Assert.Equal(1, package.Result.GameData!.totalPieces);
        Assert.Contains("dash patterns too fine to colour, drawn solid: 1", package.Result.Report);
        package.AssertSound();
    }

    [Fact]
    public void A_real_dash_pattern_keeps_its_dashes()
    {
        using var package = BuiltPackage.Of(Svg("<rect width=\"100\" height=\"100\" fill=\"#fff\"/><path d=\"M0 50L100 50\" stroke=\"#000\" stroke-width=\"4\" stroke-dasharray=\"6 4\"/>"));
        Assert.True(package.Result.Ok, package.Result.Message);
        Assert.DoesNotContain(package.Result.Report, line => line.StartsWith("dash patterns", StringComparison.Ordinal));
        Assert.InRange(package.Result.GameData!.totalPieces, 10, 12);
    }

    [Fact]
    public void An_outline_of_2000_segments_crossing_itself_everywhere_is_too_complex()
    {
        using var package = BuiltPackage.Of(Scribble(2000));
        Assert.False(package.Result.Ok);
        Assert.Matches(@"too complex: its outlines (cross [\d,]+ times in one path operation|are too many or too long to compare)", package.Result.Message);
    }

    [Theory]
    // Cutting the overlay along each copy: Skia resolves segments lying on one another slowest of all.
    [InlineData("<g transform=\"rotate(10)\">{0}</g><rect width=\"100\" height=\"100\" fill=\"#fff\" fill-opacity=\"0.5\"/>", "<rect x=\"40\" width=\"20\" height=\"20\" fill=\"#06c\"/>", 300, "too complex: its outlines cross")]
    // Every copy is drawn whole into the region map, again in each pass of the playability repair.
    [InlineData("{0}", "<rect width=\"100\" height=\"100\" fill=\"#06c\"/>", 2_000, "too complex: one step of its region map drawing")]
    public void A_shape_stacked_on_its_own_copies_is_too_complex(string body, string shape, int copies, string reason)
    {
        using var package = BuiltPackage.Of(Svg(string.Format(CultureInfo.InvariantCulture, body, string.Concat(Enumerable.Repeat(shape, copies)))));
        Assert.False(package.Result.Ok);
        Assert.Contains(reason, package.Result.Message);
    }

    [Fact]
    public void The_work_is_the_same_at_any_parallelism_and_the_budget_draws_a_sharp_line()
    {
        string svg = Scribble(60) + "";
        long Spent(int parallelism, long units = WorkBudget.DefaultUnits)
        {
            using var package = BuiltPackage.Of(svg, new BuildOptions { MaxParallelism = parallelism, WorkUnits = units });
            return package.Result.Ok ? package.Result.WorkSpent : -1;
        }
        long spent = Spent(1);
        Assert.True(spent > 0);
        Assert.Equal(spent, Spent(8));
        Assert.Equal(spent, Spent(8, units: spent));

        using var starved = BuiltPackage.Of(svg, new BuildOptions { MaxParallelism = 8, WorkUnits = spent - 1 });
        Assert.False(starved.Result.Ok);
        Assert.Contains("too complex: its ", starved.Result.Message);
        Assert.Contains("units of geometry work a build may do", starved.Result.Message);
    }

    public static TheoryData<string, string, long> Outlines => new()
    {
        { "a square", "M0 0H10V10H0Z", 0 },
        { "a bow tie", "M0 0L10 10L10 0L0 10Z", 1 },
        { "a pentagram", "M50 0L79 90L2 35H98L21 90Z", 5 },
        { "two overlapping squares", "M0 0H10V10H0ZM5 5H15V15H5Z", 2 },
        // The curve counts by its control polygon, which the closing chords of both outlines cross; the chords
        // and the line lie on one another end to end, which counts as well.
        { "a curve across a line", "M0 5C3 -5 7 15 10 5ZM0 5H10", 6 },
        { "a square stacked on its copy", "M0 0H10V10H0ZM0 0H10V10H0Z", 4 },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Crossings_are_counted_between_every_pair_of_segments(string what, string pathData, long crossings)
    {
        using var path = SKPath.ParseSvgPathData(pathData);
        var count = SegmentCrossings.Among([path], long.MaxValue);
        Assert.True(count.Complete, what);
        Assert.Equal(crossings, count.Crossings);
    }

    [Fact]
    public void A_count_that_would_compare_too_much_gives_up()
    {
        using var path = SKPath.ParseSvgPathData("M0 0L10 10L10 0L0 10ZM0 0L10 10L10 0L0 10Z");
        Assert.False(SegmentCrossings.Among([path], maxComparisons: 3).Complete);
    }
}
