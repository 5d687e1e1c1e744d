/*
 * Covers the number handling behind path outlines: GetPathRect, which finds a whole-number
 * bounding box, ParseListPoint, which splits text into numbers, and NormalizePoints, which
 * rewrites an outline with its numbers divided. The rows record exact results for incomplete or
 * odd input, where these methods differ: the first two throw on a number they cannot read, while
 * NormalizePoints drops it and can log it.
 */
using System.Globalization;
using EboPaint.Authoring.Svg;

namespace EboPaint.Authoring.Tests.Svg;

public class SVGUtilPathTests
{
    [Theory]
    [InlineData("M10 10l5 0l0 5", 10, 10, 6, 6)]
    [InlineData("", 0, 0, 1, 1)]
    [InlineData("z", 0, 0, 1, 1)]
    [InlineData("M-5 -5L3.2 4.7", 0, 0, 5, 6)]
    [InlineData("M1.5 2.5L10.1 20.9z", 1, 2, 11, 20)]
    [InlineData("M0 0H10V20h-5v5", 0, 0, 11, 26)]
    [InlineData("M0 0C10 0 20 30 40 40", 0, 0, 41, 41)]
    [InlineData("M10 10c1 1 2 2 3 3 1 1 2 2 3 3", 10, 10, 7, 7)]
    [InlineData("M0 0L1 1 2", 0, 0, 1, 1)]
    [InlineData("M0 0C1 1 2 2", 0, 0, 1, 1)]
    [InlineData("M100 100A50 50 0 0 1 300 300Q400 400 500 500S1 1 2 2", 100, 100, 1, 1)]
    [InlineData("M10 10\r\nL20 20", 10, 10, 11, 11)]
    [InlineData("M1\t0 5L3 3", 3, 3, 8, 3)]
    [InlineData("M0,0 L10,5", 0, 0, 11, 6)]
    [InlineData("m5 5 5 5 5 5", 5, 5, 11, 11)]
    [InlineData("M10 10l5 5 3", 10, 10, 6, 6)]
    [InlineData("m4 4 9", 4, 4, 1, 1)]
    [InlineData("M10 10c1 1 2 2 3 3 4", 10, 10, 4, 4)]
    [InlineData("M10 10c1 1 2 2 3 3 1 1 2 2 3 3 9 9", 10, 10, 7, 7)]
    [InlineData("M10 10c1 1 2 2 3", 10, 10, 1, 1)]
    [InlineData("M0 0L1 1 2 2 3", 0, 0, 1, 1)]
    [InlineData("M0 0C1 1 2 2 3 3 4 4", 0, 0, 1, 1)]
    public void Get_path_rect_bounds_the_points(string path, int x, int y, int w, int h)
    {
        // The low edge is rounded down and held at 0 or above, the high edge is rounded up, and
        // the size counts both ends. For "M1.5 2.5L10.1 20.9z" x runs from 1 to 11, so the width
        // is 11, and y from 2 to 21, so the height is 20. An absolute L or C with leftover numbers
        // is ignored whole, while a relative l or c keeps its complete groups.
        var rect = SVGUtil.GetPathRect(path);
        Assert.Equal((x, y, w, h), (rect.X, rect.Y, rect.Width, rect.Height));
    }

    [Fact]
    public void Get_path_rect_fails_on_an_unreadable_number()
    {
        Assert.Throws<PathDataException>(() => SVGUtil.GetPathRect("M1.2.3 4L5 5"));
    }

    [Theory]
    [InlineData("05", "0 5")]
    [InlineData("0.5", "0.5")]
    [InlineData("00", "0 0")]
    [InlineData("-05", "-5")]
    [InlineData("1,2 -3.5", "1 2 -3.5")]
    [InlineData("1e-3", "0.001")]
    [InlineData("10-20", "10 -20")]
    [InlineData("", "")]
    [InlineData("0e-5", "0 0")]
    [InlineData("00e-2 7", "0 0 0 7")]
    [InlineData("05e-1", "0 0.5")]
    [InlineData("0.", "0")]
    public void Parse_list_point_reads_numbers_with_leading_zeros_apart(string text, string expected)
    {
        var numbers = SVGUtil.ParseListPoint(text);
        // A leading zero is a number of its own, so "05" gives 0 and 5, but "0.5" and "-05" stay
        // whole. A minus sign starts a new number without a separator. The invariant culture keeps
        // the decimal point the same on each machine.
        Assert.Equal(expected, string.Join(" ", numbers.Select(n => n.ToString(CultureInfo.InvariantCulture))));
    }

    [Theory]
    [InlineData("1.2.3")]
    [InlineData("-.")]
    [InlineData("01.2.3")]
    [InlineData("0.5.5")]
    public void Parse_list_point_fails_on_a_match_that_is_not_a_number(string text)
    {
        Assert.Throws<PathDataException>(() => SVGUtil.ParseListPoint(text));
    }

    [Theory]
    [InlineData("M20 40L60 80z", 20f, "M1 2 L3 4 z")]
    [InlineData("M0.0002 0", 20f, "M1e-5 0 ")]
    [InlineData("m10,20 c-20 0 +40 60 1e2 2E1", 10f, "m1 2 c-2 0 4 6 10 2 ")]
    [InlineData("M1 1 A 20 20 0 1 0 40 40", 20f, "M0.05 0.05 A1 1 0 0.05 0 2 2 ")]
    [InlineData("  12 M3 3", 3f, "M1 1 ")]
    [InlineData("M1 1e999", 1f, "M1 ")]
    [InlineData("M1 3", 3f, "M0.3333333 1 ")]
    public void Normalize_points_divides_every_number(string path, float devider, string expected)
    {
        // Text before the first command is dropped, and a command's numbers are followed by a
        // space, which a closing z does not get. Small results may come out in exponent form:
        // 0.0002 / 20 gives 1e-5.
        Assert.Equal(expected, SVGUtil.NormalizePoints(path, devider));
    }

    [Fact]
    public void Normalize_points_is_independent_of_the_current_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // InvariantCulture is read-only, so a clone is changed. With comma and point swapped,
            // code that used the current culture would write "0,5" here.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            comma.NumberFormat.NumberGroupSeparator = ".";
            CultureInfo.CurrentCulture = comma;
            Assert.Equal("M0.5 1.25 ", SVGUtil.NormalizePoints("M10 25", 20));
        }
        finally
        {
            // Restored even after a failure, so that later code on this thread does not inherit
            // the swapped separators.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Normalize_points_logs_a_number_it_cannot_read()
    {
        var logged = new List<string>();
        SVGUtil.NormalizePoints("M1 1e999", 1, logged.Add);
        // The readable 1 is not logged. The single entry stands for 1e999, which is too large to
        // be kept.
        Assert.Single(logged);
    }
}
