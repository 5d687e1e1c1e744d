/*
 * AddPolygon appends finished path elements to a shared body, and ToString wraps that body in the
 * svg header, title and closing tag. Later pieces cover earlier ones, so a background has to be
 * added first. ToString leaves the body unchanged.
 */
using System.Globalization;
using System.Text;

namespace EboPaint.Authoring.Procedural;

/// <summary>
/// Writes a generated pattern as a plain SVG file: one filled path per piece, in paint order, with
/// fixed two-decimal coordinates so the same shapes always give the same text.
/// </summary>
internal sealed class PatternSvgWriter
{
    private readonly StringBuilder _body = new();
    private readonly int _width;
    private readonly int _height;

    public PatternSvgWriter(int width, int height, string title)
    {
        _width = width;
        _height = height;
        Title = title;
    }

    public string Title { get; }

    public int ShapeCount { get; private set; }

    public void AddPolygon(IReadOnlyList<Point2> points, string fill)
    {
        // Fewer than three points enclose no area; such a piece is dropped and not counted in
        // ShapeCount.
        if (points.Count < 3)
            return;
        _body.Append("<path fill=\"").Append(fill).Append("\" d=\"M");
        for (var i = 0; i < points.Count; i++)
        {
            // One L serves all the points after the first, giving for example "M0 0L10 0 10 5Z".
            if (i == 1)
                _body.Append('L');
            else if (i > 1)
                _body.Append(' ');
            AppendNumber(points[i].X);
            _body.Append(' ');
            AppendNumber(points[i].Y);
        }
        _body.Append("Z\"/>\n");
        ShapeCount++;
    }

    public override string ToString()
    {
        var text = new StringBuilder(_body.Length + 256);
        text.Append("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"").Append(_width)
            .Append("\" height=\"").Append(_height)
            .Append("\" viewBox=\"0 0 ").Append(_width).Append(' ').Append(_height).Append("\">\n");
        text.Append("<title>").Append(System.Security.SecurityElement.Escape(Title)).Append("</title>\n");
        text.Append(_body);
        text.Append("</svg>\n");
        return text.ToString();
    }

    /// <summary>
    /// Halves round away from zero and trailing zeros are dropped: 0.125 becomes 0.13 and 3.50
    /// becomes 3.5.
    /// </summary>
    private void AppendNumber(double value) =>
        _body.Append(Math.Round(value, 2, MidpointRounding.AwayFromZero).ToString("0.##", CultureInfo.InvariantCulture));
}
