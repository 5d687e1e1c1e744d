using System.Globalization;
using System.Text;
using SkiaSharp;

namespace EboPaint.Authoring.Prepare;

/// <summary>
/// An artwork resolved into flat filled outlines: width 2048 document units, an even height, y
/// down from the top-left corner, shapes in paint order. Each shape's area is a Skia path whose
/// fill rule is already resolved.
/// </summary>
public sealed class PreparedDocument(int width, int height, IReadOnlyList<FlatShape> shapes) : IDisposable
{
    public const int DocumentWidth = 2048;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public IReadOnlyList<FlatShape> Shapes { get; } = shapes;

    /// <summary>
    /// The SVG text of the document: root `width` and `height`, one path per shape with only
    /// M, L, C and Z and plain decimals, so the system's own SVG parse can read it.
    /// </summary>
    public string ToSvg()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture,
            $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{Width}\" height=\"{Height}\" viewBox=\"0 0 {Width} {Height}\">\n");
        foreach (var shape in Shapes)
        {
            string data = PathDataWriter.Write(shape.Area);
            if (data.Length == 0) continue;
            text.Append(CultureInfo.InvariantCulture,
                $"\t<path fill=\"#{shape.Color.Red:X2}{shape.Color.Green:X2}{shape.Color.Blue:X2}\" d=\"{data}\"/>\n");
        }
        text.Append("</svg>\n");
        return text.ToString();
    }

    public void Dispose()
    {
        foreach (var shape in Shapes) shape.Area.Dispose();
    }
}
