namespace EboPaint.Data;

/// <summary>The colour document, stored in "raw_{0}": the palette numbers and their pieces.</summary>
public class ColorNumberDataList
{
    /// <summary>Document width in document units.</summary>
    public int width;

    /// <summary>Document height in document units.</summary>
    public int height;

    /// <summary>The palette numbers, in palette order.</summary>
    public List<ColorNumber> dataList = new();
}

/// <summary>One palette number.</summary>
public class ColorNumber
{
    /// <summary>The number printed on the palette card and on its pieces' labels. Default -1.</summary>
    public int number = -1;

    /// <summary>HTML colour string, as a rule "#RRGGBB".</summary>
    public string color = string.Empty;

    /// <summary>The pieces painted in this number's colour.</summary>
    public List<TexturePiece> pieces = new();
}

/// <summary>One paintable piece.</summary>
public class TexturePiece
{
    /// <summary>Outline as SVG path data; "" in downloaded documents (the conversion empties it).</summary>
    public string path = string.Empty;

    /// <summary>Size class of the number label, 2 to 48.</summary>
    public int fontSize;

    /// <summary>Label box in document units, Y growing downwards; Width and Height scaled by 100.</summary>
    public RectangleI rect = new();

    /// <summary>The <see cref="ColorNumber.number"/> the piece belongs to.</summary>
    public int colorNumber;

    /// <summary>Index within the artwork, unique; key of the progress document and of the labels.</summary>
    public int pieceIndex;

    /// <summary>Index within its palette number; used in object names only.</summary>
    public int pieceInnerIndex;

    /// <summary>Final colour (HTML colour string).</summary>
    public string color = string.Empty;

    /// <summary>Colour while uncoloured (HTML colour string).</summary>
    public string gray = string.Empty;

    /// <summary>Label text colour (HTML colour string).</summary>
    public string text = string.Empty;

    /// <summary>Code in the region map: green × 256 + blue.</summary>
    public int map;

    /// <summary>With <see cref="fontSize"/> ≤ 2: the label is drawn at exactly fontSize instead of fitted.</summary>
    public bool error;
}
