namespace EboPaint.Authoring.Svg;

/// <summary>Path data holds a number that cannot be read.</summary>
public class PathDataException : FormatException
{
    public PathDataException(string message) : base(message) { }
}
