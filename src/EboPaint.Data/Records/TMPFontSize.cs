namespace EboPaint.Data;

/// <summary>The label size table, the built-in text resource "fontsize".</summary>
public class TMPFontSizeDataList
{
    public List<TMPFontSize> arrayFontSize = new();
}

/// <summary>Measured width and height of a reference label at one size class. The game uses fontSize and width.</summary>
public class TMPFontSize
{
    public int fontSize;
    public int width;
    public int height;
}
