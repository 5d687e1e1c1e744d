using EboPaint.Data;

namespace EboPaint.Authoring.Svg;

/// <summary>The outcome of a document parse: the pieces, the document size and the rebuilt tree.</summary>
public class ProcessSVGResult
{
    /// <summary>Empty unless the parse failed.</summary>
    public string ErrorCode = string.Empty;

    public bool Success;

    public SVGDataList dataList = new();

    public SizeI documentSize = SizeI.Empty;

    /// <summary>The rebuilt root element; set on success.</summary>
    public SVGElement? svgNode;
}
