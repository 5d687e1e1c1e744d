/*
 * Compares the font size table with what LabelFont measures, from the embedded resource through
 * the box calculations to the "fontsize" command. The built sample library then shows that the
 * same proportions reach the label boxes inside a real package. The sample comes in through the
 * constructor and is shared by the test collection, so these tests only read it.
 */
using EboPaint.Assets;
using EboPaint.Author;
using EboPaint.Authoring.Labels;
using EboPaint.Authoring.Tests.Library;
using EboPaint.Data;

namespace EboPaint.Authoring.Tests.Labels;

/// <summary>The "fontsize" table measured in the app's font, the resource the app carries, and label boxes shaped by the font.</summary>
[Collection(LibrarySampleCollection.Name)]
public sealed class FontSizeTableTests(LibrarySample sample)
{
    [Fact]
    public void TheAppCarriesTheTableTheFontMeasures()
    {
        // The text must match exactly, so a change of font or of the JSON layout also needs a new
        // resource; "fontsize --out" writes the same text.
        Assert.Equal(FontSizeTable.MeasureJson(), EmbeddedTexts.FontSize);
        Assert.Same(EmbeddedTexts.FontSize, EmbeddedTexts.Find("fontsize"));
    }

    [Fact]
    public void TheTableListsEveryClassInOrderWithWidthsInProportionToOnePercent()
    {
        var table = Json.Parse<TMPFontSizeDataList>(EmbeddedTexts.FontSize).arrayFontSize;

        // Range takes a start and a count, so the classes run from 2 to 48 without gaps.
        Assert.Equal(Enumerable.Range(2, 47), table.Select(e => e.fontSize));
        var largest = table[^1];
        Assert.All(table, e =>
        {
            // Class 24, for example, is half of 48, so its width must lie between 0.495 and 0.505
            // of the largest.
            double ratio = (double)e.width / largest.width, expected = (double)e.fontSize / largest.fontSize;
            Assert.InRange(ratio / expected, 0.99, 1.01);
            Assert.Equal(e.fontSize * FontSizeTable.Scale, e.height);
        });
    }

    [Fact]
    public void DigitsAreMeasuredNarrowerThanHighAndTwoDigitsTwiceAsWideAsOne()
    {
        double one = LabelFont.WidthPerHeight("8"), two = LabelFont.WidthPerHeight("88");
        Assert.InRange(one, 0.3, 0.7);
        Assert.Equal(2 * one, two, 3);
        // Four digits are wider than high, so the width and not the height limits their box.
        Assert.True(LabelFont.WidthPerHeight("1000") > 1);
    }

    /// <summary>
    /// A side counts 100 units per cell. Below a ratio of 1 the height fills the square and the
    /// width shrinks: side 2 at 0.44 gives 200 high and 88 wide. Above 1 the width fills it: side 1
    /// at 4.0 gives 100 wide and 25 high.
    /// </summary>
    [Theory]
    [InlineData(10, 0.5, 500, 1000)]
    [InlineData(10, 2.0, 1000, 500)]
    [InlineData(10, 1.0, 1000, 1000)]
    [InlineData(2, 0.44, 88, 200)]
    [InlineData(1, 4.0, 100, 25)]
    public void ALabelBoxTakesTheShapeOfItsTextInsideTheSquare(int side, double widthPerHeight, int width, int height)
    {
        Assert.Equal((width, height), new LabelBox(0, 0, side).FitText(widthPerHeight));
    }

    /// <summary>
    /// The class is the height divided by 100, rounded down and held between 2 and 48: 1250 gives
    /// 12, 25 is raised to 2 and 90000 lowered to 48. Heights under 300 need the fixed size.
    /// </summary>
    [Theory]
    [InlineData(25, 2, true)]
    [InlineData(299, 2, true)]
    [InlineData(300, 3, false)]
    [InlineData(1250, 12, false)]
    [InlineData(4800, 48, false)]
    [InlineData(90000, 48, false)]
    public void TheSizeClassIsTheBoxHeightClamped(int scaledHeight, int sizeClass, bool fixedSize)
    {
        Assert.Equal(sizeClass, LabelBox.SizeClassOf(scaledHeight));
        Assert.Equal(fixedSize, LabelBox.NeedsFixedSize(scaledHeight));
    }

    [Fact]
    public void BuiltLabelBoxesHaveTheShapeOfTheirNumbers()
    {
        int id = sample.IdOf("sources/flag-icons/br.svg");
        var colors = ZipUtil.ReadDocument<ColorNumberDataList>(Path.Combine(sample.PackageOf(id), GameData.GetRawUrl(id)), Constant.Password);

        Assert.All(colors.dataList.SelectMany(n => n.pieces), piece =>
        {
            // The box follows its own number, so "12" gets a wider shape than "8"; two units of
            // deviation are allowed.
            double expected = piece.rect.Height * LabelFont.WidthPerHeight(piece.colorNumber.ToString());
            Assert.InRange(piece.rect.Width, expected - 2, expected + 2);
            // The error flag marks exactly the boxes in the smallest class that are under 300
            // high.
            Assert.Equal(piece.fontSize <= 2 && piece.rect.Height < 300, piece.error);
        });
    }

    [Fact]
    public void TheCommandChecksAFileAgainstTheFont()
    {
        var file = Path.GetTempFileName();
        try
        {
            Assert.Equal(CommandLine.ExitOk, CommandLine.Run(["fontsize", "--out", file], new StringWriter(), new StringWriter()));
            Assert.Equal(FontSizeTable.MeasureJson(), File.ReadAllText(file).Trim());
            Assert.Equal(CommandLine.ExitOk, CommandLine.Run(["fontsize", "--check", file], new StringWriter(), new StringWriter()));

            // This is still valid JSON, so the failure must come from comparing the contents, not
            // from parsing.
            File.WriteAllText(file, "{\"arrayFontSize\":[]}");
            var error = new StringWriter();
            Assert.Equal(CommandLine.ExitFailed, CommandLine.Run(["fontsize", "--check", file], new StringWriter(), error));
            Assert.Contains("differs", error.ToString());
        }
        finally
        {
            File.Delete(file);
        }
    }
}
