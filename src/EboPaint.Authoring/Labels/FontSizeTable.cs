using EboPaint.Data;

namespace EboPaint.Authoring.Labels;

/// <summary>
/// The "fontsize" resource: for every size class from 2 to 48, the measured width and height of one reference
/// label drawn at that class. The game compares widths to decide at which zoom a class of labels appears, so
/// they are measured <see cref="Scale"/> times larger than the class, which keeps their ratios exact to well
/// within 1% after rounding to whole numbers.
/// </summary>
public static class FontSizeTable
{
    /// <summary>The label measured: two digits, as wide as most numbers on a palette.</summary>
    public const string ReferenceLabel = "00";

    /// <summary>Measuring units per document unit of label height.</summary>
    public const int Scale = 100;

    public static TMPFontSizeDataList Measure()
    {
        var table = new TMPFontSizeDataList();
        for (int size = LabelBox.MinSizeClass; size <= LabelBox.MaxSizeClass; size++)
        {
            int height = size * Scale;
            table.arrayFontSize.Add(new TMPFontSize
            {
                fontSize = size,
                width = (int)Math.Round(LabelFont.Width(ReferenceLabel, height), MidpointRounding.AwayFromZero),
                height = height,
            });
        }
        return table;
    }

    /// <summary>The table as the JSON text of the resource.</summary>
    public static string MeasureJson() => Json.ToJson(Measure());
}
