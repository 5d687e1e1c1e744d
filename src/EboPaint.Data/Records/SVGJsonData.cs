namespace EboPaint.Data;

/// <summary>One shape of an SVG file as the authoring tool sees it; in memory only.</summary>
public class SVGJsonData
{
    /// <summary>SVG path data.</summary>
    public string path = string.Empty;

    /// <summary>The fill.</summary>
    public string color = string.Empty;

    public int id;
}

/// <summary>The shapes of one SVG file.</summary>
public class SVGDataList
{
    public List<SVGJsonData> svgDatas = new();
}
