using System.Globalization;
using System.Xml.Linq;
using SkiaSharp;

namespace EboPaint.Authoring.Tests.Procedural;

/// <summary>A generated SVG read back: its filled paths, and a hard-edged drawing of them for coverage checks.</summary>
internal sealed class GeneratedSvg
{
    private GeneratedSvg(XElement root, List<(string Fill, string PathData)> shapes)
    {
        Root = root;
        Shapes = shapes;
    }

    public XElement Root { get; }

    public List<(string Fill, string PathData)> Shapes { get; }

    public IEnumerable<string> Fills => Shapes.Select(s => s.Fill);

    public static GeneratedSvg Parse(string text)
    {
        var root = XDocument.Parse(text).Root!;
        var shapes = root.Descendants()
            .Where(e => e.Name.LocalName is "path" or "rect")
            .Select(e => (e.Attribute("fill")!.Value, e.Attribute("d")?.Value ?? ""))
            .ToList();
        return new GeneratedSvg(root, shapes);
    }

    /// <summary>
    /// Pixels of a <paramref name="size"/>-square drawing that no path covers: each path is drawn
    /// without anti-aliasing onto a transparent canvas scaled from <paramref name="documentSize"/>.
    /// </summary>
    public int UncoveredPixels(int documentSize, int size)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale((float)size / documentSize);
            using var paint = new SKPaint { IsAntialias = false, Color = SKColors.Black };
            foreach (var (_, data) in Shapes.Where(s => s.PathData.Length > 0))
            {
                using var path = SKPath.ParseSvgPathData(data);
                canvas.DrawPath(path, paint);
            }
        }
        return bitmap.Pixels.Count(p => p.Alpha == 0);
    }

    /// <summary>Every coordinate of every path; the writer emits only M, L and Z with plain numbers.</summary>
    public IEnumerable<double> Coordinates() =>
        Shapes.SelectMany(s => s.PathData.Split([' ', 'M', 'L', 'Z'], StringSplitOptions.RemoveEmptyEntries))
            .Select(v => double.Parse(v, NumberStyles.Float, CultureInfo.InvariantCulture));
}
