namespace EboPaint.Authoring.Tool;

/// <summary>What a row of the SVG editor's file list carries: the full path of the file it stands for.</summary>
public sealed class SVGFileItem
{
    public SVGFileItem(string filePath)
    {
        FilePath = filePath;
    }

    public string FilePath { get; }
}
